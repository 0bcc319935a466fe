

namespace Game.Services.Ads;

/// <summary>The screen edge (or side) an ad is placed at.</summary>
public enum AdAnchor { Bottom = 0, Top = 1, Left = 2, Right = 3 }
