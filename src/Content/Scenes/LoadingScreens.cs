using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Shell;

namespace Content.Scenes;

/// <summary>
/// The highway's two loading screens, in the loading overlay's look: the way in from the menu, with
/// its own bar loading the scene in the background, and the restart's cover, which loads the scene
/// at once, fades and goes.
/// </summary>
public static class LoadingScreens
{
    /// <summary>Drawn over the game, under the shared loading overlay.</summary>
    public const int Order = 990;

    public static void Register()
    {
        Resources.RegisterTemplate(GameManager.HighwayLoadingScreen, BuildLoading);
        Resources.RegisterTemplate(GameManager.HighwayReloadScreen, BuildReload);
    }

    static Canvas Cover(string name, out CanvasGroup group)
    {
        var canvas = UIFactory.Canvas(name, Order);
        group = canvas.gameObject.AddComponent<CanvasGroup>();
        UIFactory.Image(canvas, "Backdrop", UiSprites.White, Palette.Deep).rectTransform.Stretch();
        UIFactory.Image(canvas, "Glow", UiSprites.GradientDown, Color.Hex("#2C6BD666")).rectTransform.Stretch();
        Palette.Title(canvas, "Title", "HIGHWAY", 150, Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(1600, 200));
        UIFactory.Text(canvas, "Tagline", "traffic ahead. keep it flat out.", 44, Palette.Accent)
            .rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 55), new Vector2(1200, 60));
        return canvas;
    }

    static GameObject BuildLoading()
    {
        var canvas = Cover("HighwayLoading", out _);
        UIFactory.Image(canvas, "BarBack", UiSprites.Pill, Color.Hex("#FFFFFF22"), ImageType.Sliced)
            .rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(1100, 44));
        var bar = UIFactory.Image(canvas, "Bar", UiSprites.White, Palette.Accent, ImageType.Filled);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(1088, 32));
        var label = UIFactory.Text(canvas, "HighwayLoadingLabel", "0%", 40, Palette.Ink);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -240), new Vector2(800, 60));
        var loading = canvas.gameObject.AddComponent<Async_Loading>();
        loading.loadingSlider = bar;
        loading.loadingText = label;
        loading.LoadTime = 2f;
        return canvas.gameObject;
    }

    static GameObject BuildReload()
    {
        var canvas = Cover("HighwayReload", out var group);
        canvas.gameObject.AddComponent<ScreenLoader>().canvasGroup = group;
        return canvas.gameObject;
    }
}
