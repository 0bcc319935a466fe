using System.Numerics;

namespace Engine.UI;

/// <summary>One glyph of a font at a given pixel size; lengths are in ems (multiples of the font size).</summary>
public struct FontGlyph
{
    /// <summary>Pen advance after the glyph.</summary>
    public float advance;
    /// <summary>Offset of the glyph image's top-left corner from the pen at the top of the line (x right, y down).</summary>
    public float offsetX, offsetY;
    public float width, height;
    /// <summary>Texture rectangle of the glyph image (v grows upwards).</summary>
    public Rect uv;
    /// <summary>The texture the glyph lives in (the backend's own handle); null means untextured.</summary>
    public object? texture;
}

/// <summary>
/// A font the UI lays out and draws text with. The window backend supplies a real one; headless,
/// <see cref="Fallback"/> gives every character a fixed width so that layout stays testable.
/// </summary>
public abstract class UIFont
{
    /// <summary>Distance between the baselines of two lines, in ems.</summary>
    public virtual float LineHeight => 1.2f;

    /// <summary>Looks up a glyph for drawing at <paramref name="pixelSize"/> window pixels.</summary>
    public abstract bool TryGetGlyph(int codepoint, bool bold, float pixelSize, out FontGlyph glyph);

    /// <summary>Pen advance of a character in ems (independent of the drawing size).</summary>
    public abstract float Advance(int codepoint, bool bold);

    /// <summary>The font the UI uses by default; the window backend replaces it with a TrueType one.</summary>
    public static UIFont Default { get; set; } = Fallback.Instance;

    static UIFont() => EngineStatics.RegisterReset(() => { if (Default == null) Default = Fallback.Instance; });

    /// <summary>A stand-in with fixed metrics: 0.55 em per character, 0.6 for bold, 0.3 for a space.</summary>
    public sealed class Fallback : UIFont
    {
        public static readonly Fallback Instance = new();

        public override float Advance(int codepoint, bool bold) => codepoint == ' ' ? 0.3f : bold ? 0.6f : 0.55f;

        public override bool TryGetGlyph(int codepoint, bool bold, float pixelSize, out FontGlyph glyph)
        {
            float a = Advance(codepoint, bold);
            glyph = new FontGlyph { advance = a, offsetX = 0.05f, offsetY = 0.2f, width = a - 0.1f, height = 0.7f, uv = default, texture = null };
            return codepoint != ' ';
        }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }

/// <summary>Splits text into lines that fit a width.</summary>
public static class TextLayout
{
    public readonly struct Line
    {
        public readonly int start, length;
        public readonly float width;
        public Line(int start, int length, float width) { this.start = start; this.length = length; this.width = width; }
    }

    public static float Measure(UIFont font, string s, int start, int length, float size, bool bold)
    {
        float w = 0f;
        for (int i = start; i < start + length; i++) w += font.Advance(s[i], bold);
        return w * size;
    }

    /// <summary>Breaks <paramref name="text"/> at line breaks and, when <paramref name="wrapWidth"/> is positive, between words (a word longer than a line is cut).</summary>
    public static List<Line> Lines(UIFont font, string text, float size, bool bold, float wrapWidth)
    {
        var lines = new List<Line>();
        text ??= "";
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
            Wrap(font, text, lineStart, end - lineStart, size, bold, wrapWidth, lines);
            lineStart = i + 1;
        }
        return lines;
    }

    static void Wrap(UIFont font, string s, int start, int length, float size, bool bold, float maxWidth, List<Line> lines)
    {
        if (maxWidth <= 0f || Measure(font, s, start, length, size, bold) <= maxWidth + 0.01f)
        {
            lines.Add(new Line(start, length, Measure(font, s, start, length, size, bold)));
            return;
        }
        int end = start + length;
        int lineStart = start;
        while (lineStart < end)
        {
            float w = 0f;
            int lastBreak = -1;
            int i = lineStart;
            for (; i < end; i++)
            {
                float a = font.Advance(s[i], bold) * size;
                if (s[i] == ' ') lastBreak = i;
                if (w + a > maxWidth + 0.01f && i > lineStart) break;
                w += a;
            }
            if (i >= end) { lines.Add(new Line(lineStart, end - lineStart, w)); break; }
            int cut = lastBreak > lineStart ? lastBreak : i;
            int len = cut - lineStart;
            lines.Add(new Line(lineStart, len, Measure(font, s, lineStart, len, size, bold)));
            lineStart = cut;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }
}
