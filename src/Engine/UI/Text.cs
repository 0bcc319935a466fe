using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label: the string, its size in reference units, colour, alignment in the rectangle,
/// wrapping, an optional shrink-to-fit, and an optional outline or drop shadow.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    int size = 36;
    TextAnchor align = TextAnchor.UpperLeft;
    FontStyle style = FontStyle.Normal;
    HorizontalWrapMode hWrap = HorizontalWrapMode.Wrap;
    VerticalWrapMode vWrap = VerticalWrapMode.Overflow;
    float spacing = 1f;
    bool bestFit;
    int minSize = 10, maxSize = 72;
    UIFont? fontRef;
    Color outlineCol = new(0, 0, 0, 0.6f), shadowCol = new(0, 0, 0, 0.5f);
    float outline, shadow;

    public Text() => raycastTarget = false;

    [AllowNull]   // null reads back as ""
    public string text { get => value; set { value ??= ""; if (this.value != value) { this.value = value; SetVerticesDirty(); } } }
    public int fontSize { get => size; set { value = Math.Max(1, value); if (size != value) { size = value; SetVerticesDirty(); } } }
    public TextAnchor alignment { get => align; set { if (align != value) { align = value; SetVerticesDirty(); } } }
    public FontStyle fontStyle { get => style; set { if (style != value) { style = value; SetVerticesDirty(); } } }
    public HorizontalWrapMode horizontalOverflow { get => hWrap; set { if (hWrap != value) { hWrap = value; SetVerticesDirty(); } } }
    public VerticalWrapMode verticalOverflow { get => vWrap; set { if (vWrap != value) { vWrap = value; SetVerticesDirty(); } } }
    public float lineSpacing { get => spacing; set { if (spacing != value) { spacing = value; SetVerticesDirty(); } } }
    /// <summary>Shrinks the size (down to <see cref="resizeTextMinSize"/>) until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; SetVerticesDirty(); } } }
    public int resizeTextMinSize { get => minSize; set { if (minSize != value) { minSize = value; SetVerticesDirty(); } } }
    public int resizeTextMaxSize { get => maxSize; set { if (maxSize != value) { maxSize = value; SetVerticesDirty(); } } }
    [AllowNull]   // null: the default font
    public UIFont font { get => fontRef ?? UIFont.Default; set { if (fontRef != value) { fontRef = value; SetVerticesDirty(); } } }
    /// <summary>Outline thickness in reference units (0: none).</summary>
    public float outlineWidth { get => outline; set { if (outline != value) { outline = value; SetVerticesDirty(); } } }
    public Color outlineColor { get => outlineCol; set { if (outlineCol != value) { outlineCol = value; SetVerticesDirty(); } } }
    /// <summary>Drop shadow offset down and right in reference units (0: none).</summary>
    public float shadowDistance { get => shadow; set { if (shadow != value) { shadow = value; SetVerticesDirty(); } } }
    public Color shadowColor { get => shadowCol; set { if (shadowCol != value) { shadowCol = value; SetVerticesDirty(); } } }

    /// <summary>The size actually drawn (after shrink-to-fit), as of the last mesh build.</summary>
    public float drawnFontSize { get; private set; }

    /// <summary>The smallest text on screen, in window pixels, for every text (0: no floor).</summary>
    public static float minimumPixelSize { get; set; }
    /// <summary>Where the letters were drawn (their union, shadow and outline left out), in the rectangle's own units, as of the last mesh build; empty when nothing was drawn.</summary>
    public Rect drawnBounds { get; private set; }

    /// <summary>The lines drawn, as of the last mesh build.</summary>
    public IReadOnlyList<string> drawnLines => lastLines;
    readonly List<string> lastLines = new();

    internal override object? BatchTexture => firstTexture ?? UiSprites.White.texture;
    object? firstTexture;

    protected override bool DependsOnScale => true;

    /// <summary>Shows a number in a .NET format ("0", "N1", "F0", "#,0") of the current culture.</summary>
    public void SetNumber(double number, string format = "0") => text = number.ToString(format, CultureInfo.CurrentCulture);

    /// <summary>Width the text needs on one line at its size, in reference units.</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0f;
            foreach (var l in TextLayout.Lines(font, value, size, style == FontStyle.Bold, 0f)) w = MathF.Max(w, l.width);
            return w;
        }
    }

    public float preferredHeight => TextLayout.Lines(font, value, size, style == FontStyle.Bold, hWrap == HorizontalWrapMode.Wrap ? rectTransform.rect.width : 0f).Count * size * font.LineHeight * spacing;

    /// <summary>Whether a line of <paramref name="lines"/> ends inside a word (a word too long for the line was cut).</summary>
    bool CutsAWord(List<TextLayout.Line> lines)
    {
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            int end = lines[i].start + lines[i].length;
            if (end < value.Length && value[end] != ' ' && value[end] != '\n' && value[end] != '\r') return true;
        }
        return false;
    }

    protected override void OnPopulateMesh(UIMesh vh)
    {
        lastLines.Clear();
        firstTexture = null;
        drawnBounds = default;
        if (string.IsNullOrEmpty(value)) { drawnFontSize = size; return; }
        var r = rectTransform.rect;
        var f = font;
        bool bold = style == FontStyle.Bold;
        float wrap = hWrap == HorizontalWrapMode.Wrap ? r.width : 0f;
        float s = size;
        var lines = TextLayout.Lines(f, value, s, bold, wrap);
        if (bestFit)
        {
            s = Math.Min(maxSize, Math.Max(size, minSize));
            for (; s > minSize; s -= 1f)
            {
                lines = TextLayout.Lines(f, value, s, bold, wrap);
                float h = lines.Count * s * f.LineHeight * spacing;
                float w = lines.Count == 0 ? 0f : lines.Max(l => l.width);
                if (h <= r.height + 0.5f && w <= r.width + 0.5f && !CutsAWord(lines)) break;
            }
            lines = TextLayout.Lines(f, value, s, bold, wrap);
        }
        float scale = canvas?.scaleFactor ?? 1f;
        if (minimumPixelSize > 0f && scale > 0f && s * scale < minimumPixelSize)
        {
            // never smaller on screen than the game allows, however small the window or the UI size
            s = minimumPixelSize / scale;
            lines = TextLayout.Lines(f, value, s, bold, wrap);
        }
        drawnFontSize = s;

        float lineH = s * f.LineHeight * spacing;
        float blockH = lines.Count * lineH - (lineH - s * 1.05f);
        int row = (int)align / 3, col = (int)align % 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.y + r.height / 2f + blockH / 2f,
            _ => r.yMin + blockH,
        };
        float pixelSize = s * scale;

        int maxLines = lines.Count;
        if (vWrap == VerticalWrapMode.Truncate && lineH > 0f)
            maxLines = Math.Max(1, Math.Min(lines.Count, (int)MathF.Floor((r.height + lineH - s * 1.05f + 0.5f) / lineH)));

        // layers: shadow, outline, then the text itself
        var layers = new List<(Vector2 offset, Color c)>();
        if (shadow > 0f && shadowCol.a > 0f) layers.Add((new Vector2(shadow, -shadow), shadowCol.WithAlpha(shadowCol.a * color.a)));
        if (outline > 0f && outlineCol.a > 0f)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                layers.Add((new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, outlineCol.WithAlpha(outlineCol.a * color.a)));
            }
        layers.Add((Vector2.Zero, color));

        for (int li = 0; li < maxLines; li++) lastLines.Add(value.Substring(lines[li].start, lines[li].length));

        var ink = default(Rect);
        foreach (var (offset, c) in layers)
        {
            float y = top;
            for (int li = 0; li < maxLines; li++)
            {
                var line = lines[li];
                float x = col switch
                {
                    0 => r.xMin,
                    1 => r.x + (r.width - line.width) / 2f,
                    _ => r.xMax - line.width,
                };
                for (int i = line.start; i < line.start + line.length; i++)
                {
                    int cp = value[i];
                    if (char.IsHighSurrogate(value[i]) && i + 1 < line.start + line.length) { cp = char.ConvertToUtf32(value[i], value[i + 1]); i++; }
                    if (f.TryGetGlyph(cp, bold, pixelSize, out var g) && g.width > 0f)
                    {
                        firstTexture ??= g.texture;
                        var q = Rect.MinMax(x + g.offsetX * s + offset.X, y - (g.offsetY + g.height) * s + offset.Y,
                                            x + (g.offsetX + g.width) * s + offset.X, y - g.offsetY * s + offset.Y);
                        var uv = g.texture == null ? WhiteUV : g.uv;
                        vh.AddQuad(q, uv, c);
                        if (offset == Vector2.Zero) ink = ink.width <= 0f ? q : Rect.MinMax(MathF.Min(ink.xMin, q.xMin), MathF.Min(ink.yMin, q.yMin), MathF.Max(ink.xMax, q.xMax), MathF.Max(ink.yMax, q.yMax));
                    }
                    x += f.Advance(cp, bold) * s;
                }
                y -= lineH;
            }
        }
        drawnBounds = ink;
    }
}
