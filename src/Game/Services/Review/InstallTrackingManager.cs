using Engine;
using Game.Modules;

namespace Game.Services.Review;

/// <summary>
/// Install attribution: the install, and every return to the foreground (the window regaining
/// focus on the desktop), are reported as a connect. The desktop tracker keeps a count and the
/// time of the last connect in the store, which is all an attribution service needs from us.
/// </summary>
public class InstallTrackingManager : SingletonDontDestroyMono<InstallTrackingManager>
{
    public const string ConnectsKey = "install_tracking.connects";
    public const string FirstConnectKey = "install_tracking.first";
    public string key = "stuntline-desktop";

    /// <summary>Connects made in this run.</summary>
    public int Connects { get; private set; }

    protected override void PostStart() => WexaConnect();

    public override void OnApplicationPause(bool paused)
    {
        if (!paused && !DuplicateWasDestroyed) WexaConnect();
    }

    public void WexaConnect()
    {
        Log.Info("Wexa Install Tracking is connecting...");
        var tracker = WexaTracker.GetInstance(key);
        tracker.appStore = WexaTracker.AppStore.GooglePlay;
        tracker.Connect();
        Connects++;
    }
}
