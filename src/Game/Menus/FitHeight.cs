using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Menus;

/// <summary>
/// Keeps a block of a screen (the mode or level tiles) between the screen's heading and the buttons
/// at its foot: centred in the room left between <see cref="top"/> and <see cref="bottom"/>, and
/// shrunk as far as needed when the canvas is too short for <see cref="height"/> (a wide window at a
/// large UI size), so no tile or its focus ring reaches the heading.
/// </summary>
public sealed class FitHeight : Behaviour
{
    /// <summary>Canvas units kept clear above and below the block.</summary>
    public float top, bottom;
    /// <summary>The block's height at full size, its tiles' focus rings included.</summary>
    public float height = 1f;
    /// <summary>The smallest the block is ever drawn.</summary>
    public float smallest = 0.6f;

    public override void Update()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (rt == null || canvas == null || height <= 0f) return;
        float room = canvas.canvasSize.Y - top - bottom;
        float s = Math.Clamp(room / height, smallest, 1f);
        if (transform.localScale.X != s) transform.localScale = new Vector3(s, s, 1f);
        var at = new Vector2(rt.anchoredPosition.X, (bottom - top) / 2f);
        if (rt.anchoredPosition != at) rt.anchoredPosition = at;
    }
}
