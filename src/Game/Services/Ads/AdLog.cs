

namespace Game.Services.Ads;

/// <summary>The ad layer's diagnostic lines, in the game's debug log. Expected conditions (nothing ready yet) are warnings, never errors.</summary>
public static class AdLog
{
    public static void Info(string message) => Engine.Log.Info("[Ads] " + message);
    public static void Warn(string message) => Engine.Log.Warning("[Ads] " + message);
}
