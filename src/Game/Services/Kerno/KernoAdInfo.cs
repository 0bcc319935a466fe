

namespace Game.Services.Kerno;

/// <summary>What an ad event tells about the ad it concerns: the placement, and for failures a code and a message.</summary>
public readonly record struct KernoAdInfo(string placement, int code = 0, string message = "");
