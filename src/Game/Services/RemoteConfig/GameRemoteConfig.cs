namespace Game.Services.RemoteConfig;

/// <summary>Marks a typed record of the remote settings.</summary>
public interface IRemoteConfig { }

/// <summary>
/// The values a number field of a remote settings record may take (both ends included); a text
/// with a value outside them is not used.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RemoteRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>
/// The game's remote settings. A member missing from the remote text keeps the default here; a
/// member of the wrong type or out of its range makes the whole text unusable.
/// </summary>
public class GameRemoteConfig : IRemoteConfig
{
    /// <summary>Level starts between full-screen ads (carried for the ad pacing; nothing reads it yet).</summary>
    [RemoteRange(0, 100)]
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
