#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Modules;

namespace Game.Services.Kerno;

/// <summary>
/// What the stand-in mediation SDK draws its ads on: a full-screen ad with its countdown, a banner
/// at the top or the bottom, and a native card placed where its layout says (the layout is in
/// screen pixels from the top left; the canvas is 1920 x 1080 from the bottom left). The SDK calls
/// in from its own thread; every change is handed to the main thread.
/// </summary>
public class KernoAdSurfaceView : Behaviour, IKernoAdSurface
{
    public GameObject fullScreen;
    public Text fullScreenLabel, countdownTxt;
    public GameObject bannerTop, bannerBottom;
    public RectTransform nativeCard;
    public Text nativeTitle;

    ThreadDispatcher dispatcher;
    float endsAt;
    GameObject lastBanner;

    public override void Awake() => dispatcher = ThreadDispatcher.Instance;

    public override void Update()
    {
        if (countdownTxt != null && fullScreen.IsAlive() && fullScreen.activeSelf)
            countdownTxt.text = $"{MathF.Max(0f, MathF.Ceiling(endsAt - Time.unscaledTime)):0}";
    }

    void Main(Action a)
    {
        if (dispatcher.IsAlive()) dispatcher.Enqueue(a);
    }

    public void ShowFullScreen(string placement, bool rewarded, float seconds) => Main(() =>
    {
        endsAt = Time.unscaledTime + seconds;
        if (fullScreenLabel != null) fullScreenLabel.text = rewarded ? "REWARDED VIDEO" : "SPONSORED";
        Set(fullScreen, true);
    });

    public void HideFullScreen(string placement) => Main(() => Set(fullScreen, false));

    public void ShowBanner(string placement, KernoBannerPosition position) => Main(() =>
    {
        lastBanner = position == KernoBannerPosition.Top ? bannerTop : bannerBottom;
        Set(bannerTop, position == KernoBannerPosition.Top);
        Set(bannerBottom, position == KernoBannerPosition.Bottom);
    });

    public void ShowBannerAgain(string placement) => Main(() => Set(lastBanner, true));

    public void HideBanner(string placement) => Main(() => { Set(bannerTop, false); Set(bannerBottom, false); });

    public void ShowNative(KernoNativeView view) => Main(() =>
    {
        if (nativeCard == null) return;
        var f = view.layout.frame;
        float s = 1920f / MathF.Max(1f, Input.screenSize.X);
        nativeCard.Place(new Vector2(0f, 1f), new Vector2(f.x * s, -f.y * s), new Vector2(f.width * s, f.height * s), new Vector2(0f, 1f));
        if (nativeTitle != null) nativeTitle.fontSize = Math.Max(18, (int)(view.layout.title.textSize * s));
        Set(nativeCard.gameObject, true);
    });

    public void HideNative(KernoNativeView view) => Main(() => { if (nativeCard != null) Set(nativeCard.gameObject, false); });

    static void Set(GameObject go, bool on) { if (go.IsAlive()) go.SetActive(on); }
}
