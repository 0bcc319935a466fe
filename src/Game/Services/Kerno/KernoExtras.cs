

namespace Game.Services.Kerno;

/// <summary>The extras a load passes along (banner sizes and such); most loads pass none.</summary>
public sealed class KernoExtras : Dictionary<string, object>
{
    public const string BannerSize = "banner_size";
    public const string BannerSizeInPixels = "banner_size_pixel";
    public const string AdaptiveWidth = "adaptive_width";
    public const string AdaptiveOrientation = "adaptive_orientation";
}
