/*
 * Builds the scene loader's object with its overlay canvas beneath it, then hands the loader the
 * bar, the label and the canvas group it works with. The canvas starts switched off and the loader
 * is returned to the caller.
 */
using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Shell;

namespace Content.Scenes;

/// <summary>The loading overlay of the scene loader: the game's title, a progress bar and its percentage.</summary>
public static class LoadingOverlay
{
    public static SceneLoader Build()
    {
        var root = new GameObject("SceneLoader");
        // The loader sits on the root and not on the canvas, so hiding the canvas leaves the
        // loader's own object active.
        var loader = root.AddComponent<SceneLoader>();

        var canvas = UIFactory.Canvas("LoadingCanvas", 1000, root.transform);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();

        UIFactory.Image(canvas, "Backdrop", UiSprites.White, Palette.Deep).rectTransform.Stretch();
        UIFactory.Image(canvas, "Glow", UiSprites.GradientDown, Color.Hex("#2C6BD666")).rectTransform.Stretch();
        Palette.Title(canvas, "Title", "STUNTLINE", 150, Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(1600, 200));
        UIFactory.Text(canvas, "Tagline", "flip it. spin it. land it.", 44, Palette.Accent)
            .rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 55), new Vector2(1200, 60));

        var bar = UIFactory.ProgressBar(canvas, "Bar", new Vector2(1100, 44), Color.Hex("#FFFFFF22"), Palette.Accent, 0f, 6f);
        // The returned image is the moving fill inside a frame, so the frame, its parent, is what
        // gets placed; placing the fill itself would shift it within the frame.
        bar.rectTransform.parentRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(1100, 44));
        bar.fillDirection = FillDirection.Right;

        var label = UIFactory.Text(canvas, "LoadingLabel", "Loading...0%", 40, Palette.Ink);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -240), new Vector2(800, 60));

        loader.progress = bar;
        loader.labelLoading = label;
        loader._canvasGroup = group;
        canvas.gameObject.SetActive(false);
        return loader;
    }
}
