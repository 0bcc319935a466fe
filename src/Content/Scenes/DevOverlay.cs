using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Modules;
using Game.Tools;

namespace Content.Scenes;

/// <summary>
/// The development overlay: a small frame-rate and scene read-out in the top left corner, above
/// the game and its loading overlay (the ads alone draw higher) and kept across scene loads. Only a development run (<c>--dev</c>) shows it: in every
/// other run its development switch hides it at the first frame.
/// </summary>
public static class DevOverlay
{
    public const string Name = "DevOverlay", Readout = "DevFrameRate";

    /// <summary>This run is a development run; the boot sets it from its options.</summary>
    public static bool DevelopmentRun { get; set; }

    public static GameObject Build()
    {
        var canvas = UIFactory.Canvas(Name, 1050); // above the loading overlay, under the ads
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var back = UIFactory.Image(canvas, "Back", UiSprites.White, new Color(0f, 0f, 0f, 0.45f));
        back.raycastTarget = false;
        back.rectTransform.Place(new Vector2(0f, 1f), new Vector2(16, -16), new Vector2(330, 44), new Vector2(0f, 1f));
        var text = UIFactory.Text(back, Readout, "", 26, Palette.Ink, TextAnchor.MiddleLeft);
        text.raycastTarget = false;
        text.rectTransform.Stretch(12, 0, 8, 0);
        canvas.gameObject.AddComponent<FrameRateLabel>().label = text;

        var hider = canvas.gameObject.AddComponent<EnableOnDevelopment>();
        hider._objects.Add(canvas.gameObject);
        hider.enabled = !DevelopmentRun; // a development run keeps its development objects
        return canvas.gameObject;
    }
}
