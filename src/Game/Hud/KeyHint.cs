#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;

namespace Game.Hud;

/// <summary>
/// A strip of the driving keys along the bottom of the screen: it comes up as the first level
/// starts, stays a few seconds and fades. The keys are the player's own bindings.
/// </summary>
public class KeyHint : Behaviour
{
    public Text label;
    public CanvasGroup group;
    /// <summary>Seconds the strip stays at full strength before it fades.</summary>
    public float holdSeconds = 7f;
    public float fadeSeconds = 1f;

    float shownFor = -1f;

    public bool Showing => gameObject.activeSelf && shownFor >= 0f;

    public override void Update()
    {
        if (shownFor < 0f) return;
        shownFor += Time.deltaTime;
        float fade = (shownFor - holdSeconds) / MathF.Max(0.01f, fadeSeconds);
        if (group != null) group.alpha = 1f - Math.Clamp(fade, 0f, 1f);
        if (fade >= 1f) Hide();
    }

    public void Show(string text)
    {
        if (label != null) label.text = text;
        if (group != null) group.alpha = 1f;
        shownFor = 0f;
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        shownFor = -1f;
        gameObject.SetActive(false);
    }

    static string First(DriveAction a)
    {
        var keys = DesktopSettings.KeysOf(a);
        return keys.Length > 0 ? DesktopSettings.KeyName(keys[0]) : "-";
    }

    /// <summary>The hint's line for the keys bound now.</summary>
    public static string Describe() =>
        $"{First(DriveAction.Gas)} {First(DriveAction.Brake)}  gas, brake     {First(DriveAction.Left)} {First(DriveAction.Right)}  steer     "
        + $"{First(DriveAction.Nitro)}  nitrous     ESC  pause\n"
        + $"{First(DriveAction.Handbrake)}  handbrake     {First(DriveAction.Reset)}  save point     {DesktopSettings.KeyName(Key.Backspace)}  restart";
}
