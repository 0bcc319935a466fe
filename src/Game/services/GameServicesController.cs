using Engine;
using Game.Modules;
using Game.Shell;

namespace Game.Services;

/// <summary>The game's doorway to advertising. Until the ad layer is in, every request closes at once.</summary>
public class GameServicesController : SingletonDontDestroyMono<GameServicesController>
{
    /// <summary>Full-screen ads asked for since start-up.</summary>
    public int InterstitialRequests { get; private set; }

    public void ShowInterstitial(Action onClose = null)
    {
        InterstitialRequests++;
        onClose?.Invoke();
    }
    /// <summary>Native ads asked for since start-up.</summary>
    public int NativeRequests { get; private set; }

    public void ShowBanner() { }
    public void ShowNative() => NativeRequests++;
    public void HideNative() { }
    public void ShowReward(Action<bool> onClose) { }
}

/// <summary>The splash step of the first scene: loads its scene behind the overlay and asks for a full-screen ad as the overlay hides.</summary>
public class ShowSplashAds : Behaviour
{
    public SceneReference scene = new();
    public float duration = 2f;

    static readonly Action ShowInterstitialOnHide = () => GameServicesController.Instance?.ShowInterstitial();

    public override void Start() => SceneLoader.Instance?.LoadScene(scene, duration, ShowInterstitialOnHide);
}
