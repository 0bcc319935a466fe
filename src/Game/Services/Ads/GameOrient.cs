

namespace Game.Services.Ads;

/// <summary>How the game is held; picks the full-screen native layout.</summary>
public enum GameOrient { Portrait = 0, Landscape = 1 }
