using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Shell;

namespace Content.Scenes;

/// <summary>The loading overlay of the scene loader: the game's title, a progress bar and its percentage.</summary>
public static class LoadingOverlay
{
    public static SceneLoader Build()
    {
        var root = new GameObject("SceneLoader");
        var loader = root.AddComponent<SceneLoader>();

        var canvas = UiFactory.Canvas("LoadingCanvas", 1000, root.transform);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        var t = canvas.transform;

        UiFactory.Image(t, "Backdrop", UiSprites.White, UiFactory.Deep).rectTransform.Stretch();
        var glow = UiFactory.Image(t, "Glow", UiSprites.GradientDown, Color.Hex("#2C6BD666"));
        glow.rectTransform.Stretch();

        var title = UiFactory.Label(t, "Title", "STUNTLINE", 150, UiFactory.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(1600, 200));
        title.shadowDistance = 6f;
        title.shadowColor = new Color(0, 0, 0, 0.5f);
        var tagline = UiFactory.Label(t, "Tagline", "flip it. spin it. land it.", 44, UiFactory.Accent, TextAnchor.MiddleCenter);
        tagline.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 55), new Vector2(1200, 60));

        var track = UiFactory.Image(t, "BarTrack", UiSprites.Pill, Color.Hex("#FFFFFF22"), ImageType.Sliced);
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(1100, 44));
        var barNode = UiFactory.Node("Bar", track.transform);
        barNode.Stretch(6, 6, 6, 6);
        var bar = barNode.gameObject.AddComponent<SlicedFilledImage>();
        bar.sprite = UiSprites.Pill;
        bar.color = UiFactory.Accent;
        bar.fillDirection = FillDirection.Right;
        bar.fillAmount = 0f;

        var label = UiFactory.Label(t, "LoadingLabel", "Loading...0%", 40, UiFactory.Ink);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -240), new Vector2(800, 60));

        loader.progress = bar;
        loader.labelLoading = label;
        loader._canvasGroup = group;
        canvas.gameObject.SetActive(false);
        return loader;
    }
}
