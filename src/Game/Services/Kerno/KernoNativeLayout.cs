

namespace Game.Services.Kerno;

/// <summary>One box of a native ad view, in the SDK's screen coordinates (pixels, y down from the frame's top).</summary>
public sealed record KernoNativeElement(int x, int y, int width, int height, string backgroundColor, string textColor, int textSize, bool usePixels = false);

/// <summary>The boxes a native ad is drawn in: the frame on the screen, and six elements inside it.</summary>
public sealed record KernoNativeLayout(
    KernoNativeElement frame, KernoNativeElement mainImage, KernoNativeElement appIcon, KernoNativeElement title,
    KernoNativeElement description, KernoNativeElement button, KernoNativeElement adLogo)
{
    public IEnumerable<(string name, KernoNativeElement box)> Elements()
    {
        yield return ("frame", frame);
        yield return ("main image", mainImage);
        yield return ("app icon", appIcon);
        yield return ("title", title);
        yield return ("description", description);
        yield return ("button", button);
        yield return ("ad logo", adLogo);
    }
}

/// <summary>A native ad as handed to the SDK to draw: its placement and its layout.</summary>
public sealed class KernoNativeView
{
    public readonly string placement;
    public readonly KernoNativeLayout layout;
    public KernoNativeView(string placement, KernoNativeLayout layout) { this.placement = placement; this.layout = layout; }
}
