using Engine;

namespace Game.Services.RemoteConfig;

/// <summary>A source of the remote settings text. <see cref="Init"/> starts it and returns at once.</summary>
public abstract class BaseRemoteConfigProvider : Behaviour
{
    public abstract void Init();

    /// <summary>The latest settings text; empty means the defaults apply.</summary>
    public abstract string GetConfigJson();
}
