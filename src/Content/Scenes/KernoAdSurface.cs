/*
 * Builds one canvas that shows ads on the desktop and returns it behind the ad service's surface
 * interface. Build lays out a full-screen card, two banner strips and a native card, leaves each
 * of them switched off, and wires them into a KernoAdSurfaceView on the same canvas. That view is
 * what the caller holds. Nothing here shows an ad or runs the countdown; this code only sets the
 * starting layout and the view's references.
 */
using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Services.Kerno;

namespace Content.Scenes;

/// <summary>What the mediation SDK's ads look like on the desktop: a dark full-screen card with a countdown, banner strips and a native card, above everything and kept across scene loads.</summary>
public static class KernoAdSurface
{
    /// <summary>
    /// A higher order draws on top: 1460 puts ads above the loading overlay at 1000 and the highway
    /// loading screens at 990.
    /// </summary>
    const int Order = 1460;
    static readonly Color Backdrop = Color.Hex("#05080E"), CardColor = Color.Hex("#FFFFFF"), Green = Color.Hex("#00BA5A");

    /// <summary>
    /// Each call makes a new canvas that outlives scene loads, so a second call would leave two
    /// surfaces alive. Keep the returned view and reuse it.
    /// </summary>
    public static IKernoAdSurface Build()
    {
        var canvas = UIFactory.Canvas("KernoAdSurface", Order);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var view = canvas.gameObject.AddComponent<KernoAdSurfaceView>();

        var full = UIFactory.Rect(canvas, "KernoFullScreen");
        full.Stretch();
        UIFactory.Image(full, "Back", UiSprites.White, Backdrop).rectTransform.Stretch(); // takes every press while the ad runs
        var stage = UIFactory.Image(full, "KernoFullScreenStage", UiSprites.RoundedPanel, Color.Hex("#2A3C5A"));
        // The stage and what stands on it let presses through, so a press on the INSTALL pill
        // lands on the backdrop like one beside it.
        stage.raycastTarget = false;
        stage.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(760, 320));
        var game = UIFactory.Text(stage, "KernoFullScreenGame", "STUNT MASTERS 2", 64, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        game.raycastTarget = false;
        game.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -75), new Vector2(700, 90));
        var install = UIFactory.Image(stage, "KernoFullScreenInstall", UiSprites.Pill, Green);
        install.raycastTarget = false;
        install.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(340, 90));
        var installTxt = UIFactory.Text(install, "Label", "INSTALL", 40, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        installTxt.raycastTarget = false;
        installTxt.rectTransform.Stretch();
        var label = UIFactory.Text(full, "KernoFullScreenLabel", "SPONSORED", 84, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1400, 120));
        var sub = UIFactory.Text(full, "KernoFullScreenSub", "An ad from the mediation network", 36, Color.Hex("#8894A8"));
        sub.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(1400, 60));
        var count = UIFactory.Text(full, "KernoCountdown", "", 48, Palette.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        count.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-90, -80), new Vector2(120, 80));
        // Switching off the parent takes the backdrop with it, so the hidden card does not hold
        // back presses meant for the game.
        full.gameObject.SetActive(false);

        view.fullScreen = full.gameObject;
        view.fullScreenLabel = label;
        view.countdownTxt = count;
        view.bannerTop = Banner(canvas, "KernoBannerTop", top: true);
        view.bannerBottom = Banner(canvas, "KernoBannerBottom", top: false);

        // No size or position is set for this card here. The view gets its RectTransform, not just
        // its game object, so it can place the card as well as show it.
        var card = UIFactory.Rect(canvas, "KernoNative");
        UIFactory.Panel(card, "Card", CardColor, 0f, shadow: true);
        var title = UIFactory.Text(card, "KernoNativeTitle", "STUNT MASTERS 2", 30, Color.Hex("#000000"), TextAnchor.UpperLeft, FontStyle.Bold);
        title.raycastTarget = false;
        title.rectTransform.Stretch(30, 30, 30, 30);
        var cta = UIFactory.Image(card, "KernoNativeButton", UiSprites.Pill, Green);
        cta.raycastTarget = false;
        cta.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(300, 80));
        var ad = UIFactory.Text(card, "KernoNativeAdLogo", "AD", 24, Color.Hex("#888888"), TextAnchor.MiddleRight, FontStyle.Bold);
        ad.raycastTarget = false;
        ad.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40, -25), new Vector2(60, 40));
        card.gameObject.SetActive(false);
        view.nativeCard = card;
        view.nativeTitle = title;
        return view;
    }

    /// <summary>
    /// The offset is half the strip's height of 100, pointing into the screen, so the strip sits
    /// flush with its edge: -50 from the top edge covers the top 100 units, +50 the bottom 100.
    /// Change height and offset together.
    /// </summary>
    static GameObject Banner(Canvas canvas, string name, bool top)
    {
        var strip = UIFactory.Image(canvas, name, UiSprites.White, CardColor);
        strip.rectTransform.Place(new Vector2(0.5f, top ? 1f : 0f), new Vector2(0, top ? -50 : 50), new Vector2(960, 100));
        var t = UIFactory.Text(strip, "Label", "KERNO BANNER - PLAY STUNT MASTERS 2", 32, Color.Hex("#000000"), TextAnchor.MiddleCenter, FontStyle.Bold);
        t.raycastTarget = false;
        t.rectTransform.Stretch();
        strip.gameObject.SetActive(false);
        return strip.gameObject;
    }
}
