namespace Game.Services.Ads;

/// <summary>The screen edge (or side) an ad is placed at.</summary>
public enum AdAnchor { Bottom = 0, Top = 1, Left = 2, Right = 3 }

/// <summary>How the game is held; picks the full-screen native layout.</summary>
public enum GameOrient { Portrait = 0, Landscape = 1 }

/// <summary>What a full-screen ad request wants to hear: <see cref="OnClose"/> runs once, when the ad (or what stood in for it) is over.</summary>
public class InterstitialListeners
{
    public Action OnClose;
}

/// <summary>What a rewarded video request wants to hear: <see cref="OnClose"/> gets true only when the reward was earned.</summary>
public class RewardListeners
{
    public Action<bool> OnClose;
}

/// <summary>The ad layer's diagnostic lines, in the game's debug log. Expected conditions (nothing ready yet) are warnings, never errors.</summary>
public static class AdLog
{
    public static void Info(string message) => Engine.Log.Info("[Ads] " + message);
    public static void Warn(string message) => Engine.Log.Warning("[Ads] " + message);
}
