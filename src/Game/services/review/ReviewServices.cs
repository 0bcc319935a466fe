using System.Collections;
using Engine;
using Engine.UI;
using Game.Modules;
using Game.Shell;

namespace Game.Services.Review;

/// <summary>
/// The review prompt of the desktop build: a dialog in the game's look asking the player to rate
/// the game. Rate opens the game's store page and remembers that the player rated; Later just
/// closes it. Either way the review flow that opened it finishes.
/// </summary>
public class ReviewDialogListner : Behaviour
{
    static ReviewDialogListner current;
    static ReviewDialogListner() => EngineStatics.RegisterReset(() => current = null);

    /// <summary>The dialog of the scene (it waits switched off, so it is looked up rather than registered).</summary>
    public static ReviewDialogListner Instance
    {
        get
        {
            if (!current.IsAlive()) current = EngineObject.FindObjectOfType<ReviewDialogListner>(includeInactive: true);
            return current;
        }
    }

    Action onClosed;

    public bool IsOpen => gameObject.activeSelf;

    public void Open(Action closed)
    {
        onClosed = closed;
        gameObject.SetActive(true);
        Game.Menus.MenuSounds.Event("InAppRate_Shown");
    }

    public void OnPress_Rate()
    {
        Toolbox.Soundmanager?.PlaySound(Toolbox.Soundmanager.buttonPress);
        if (Toolbox.DB != null) Toolbox.DB.prefs.appRated = true;
        if (Toolbox.GameManager != null) Platform.OpenUrl(Toolbox.GameManager.Get_RateUsLink());
        Close();
    }

    public void OnPress_Later()
    {
        Toolbox.Soundmanager?.PlaySound(Toolbox.Soundmanager.buttonPress);
        Close();
    }

    void Close()
    {
        gameObject.SetActive(false);
        var done = onClosed;
        onClosed = null;
        done?.Invoke();
    }
}

/// <summary>Opens the privacy policy page when its button is pressed.</summary>
public class ButtonPrivacy : Behaviour
{
    public string url = "";

    public override void Start() => GetComponent<Button>()?.onClick.AddListener(() => Platform.OpenUrl(url));
}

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
