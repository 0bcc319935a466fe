using Engine;

namespace Game.Services.Review;

/// <summary>The attribution tracker of the desktop build: each connect is counted in the store; the first one is the install.</summary>
public sealed class WexaTracker
{
    public enum AppStore { GooglePlay }

    public readonly string apiKey;
    public AppStore appStore;

    WexaTracker(string apiKey) => this.apiKey = apiKey;

    public static WexaTracker GetInstance(string apiKey) => new(apiKey);

    public void Connect()
    {
        bool install = !KeyValueStore.HasKey(InstallTrackingManager.FirstConnectKey);
        if (install) KeyValueStore.SetString(InstallTrackingManager.FirstConnectKey, DateTime.UtcNow.ToString("o"));
        KeyValueStore.SetInt(InstallTrackingManager.ConnectsKey, KeyValueStore.GetInt(InstallTrackingManager.ConnectsKey, 0) + 1);
        Log.Info(install ? "Install tracking: install recorded" : "Install tracking: app open recorded");
    }
}
