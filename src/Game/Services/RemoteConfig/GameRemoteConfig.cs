namespace Game.Services.RemoteConfig;

/// <summary>Marks a typed record of the remote settings.</summary>
public interface IRemoteConfig { }

/// <summary>The game's remote settings. A member missing from the remote text keeps the default here.</summary>
public class GameRemoteConfig : IRemoteConfig
{
    /// <summary>Level starts between full-screen ads (carried for the ad pacing; nothing reads it yet).</summary>
    public int intervalShowInterstitial = 2;
    /// <summary>True turns full-screen ads and banners off.</summary>
    public bool isDisableAd;
}

/// <summary>Where the remote settings text in force came from.</summary>
public enum RemoteConfigOrigin
{
    /// <summary>Nothing fetched yet (the defaults apply).</summary>
    None,
    /// <summary>Fetched now.</summary>
    Remote,
    /// <summary>The last good fetch, kept in the store.</summary>
    Cached,
    /// <summary>Nothing fetched or kept: the defaults.</summary>
    Default,
}
