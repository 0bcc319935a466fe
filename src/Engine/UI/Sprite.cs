using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A region of a texture used by UI images: its rectangle in texture pixels (origin at the
/// texture's lower-left corner), its nine-slice border (left, bottom, right, top in pixels) and its
/// pixel density. A sprite whose texture lives in an atlas that is not loaded yet has no texture
/// until the atlas registers (<see cref="SpriteAtlases"/>).
/// </summary>
public sealed class Sprite
{
    public string name = "Sprite";
    /// <summary>None while the sprite waits for its atlas.</summary>
    public Texture? texture;
    public Rect rect;
    /// <summary>Left, bottom, right, top border sizes in pixels.</summary>
    public Vector4 border;
    /// <summary>Transparent margins left out of the rectangle (left, bottom, right, top), in pixels.</summary>
    public Vector4 padding;
    public float pixelsPerUnit = 100f;
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Name of the atlas that serves this sprite's texture, when it comes from one.</summary>
    public string? atlasTag;

    public static Sprite Create(Texture? texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null)
        => new() { texture = texture, rect = rect, border = border, pixelsPerUnit = pixelsPerUnit, name = name ?? texture?.name ?? "Sprite" };

    /// <summary>The whole texture as a sprite.</summary>
    public static Sprite Create(Texture texture, Vector4 border = default, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0, 0, texture.width, texture.height), border, pixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle: (uMin, vMin, uMax, vMax).</summary>
    public Vector4 outerUV
    {
        get
        {
            if (texture == null || texture.width == 0 || texture.height == 0) return new(0, 0, 1, 1);
            return new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);
        }
    }

    /// <summary>Texture coordinates of the rectangle without its border.</summary>
    public Vector4 innerUV
    {
        get
        {
            if (texture == null || texture.width == 0 || texture.height == 0) return new(0, 0, 1, 1);
            return new((rect.xMin + border.X) / texture.width, (rect.yMin + border.Y) / texture.height,
                       (rect.xMax - border.Z) / texture.width, (rect.yMax - border.W) / texture.height);
        }
    }

    /// <summary>The smallest size that shows the whole border: (left + right, bottom + top) pixels.</summary>
    public Vector2 minSize => new(border.X + border.Z, border.Y + border.W);

    public bool HasBorder => border != Vector4.Zero;

    public override string ToString() => $"Sprite {name}";
}

/// <summary>A texture that serves the sprites tagged with its name.</summary>
public sealed class SpriteAtlas
{
    public string name;
    public Texture texture;

    public SpriteAtlas(string name, Texture texture) { this.name = name; this.texture = texture; }

    public bool CanBindTo([NotNullWhen(true)] Sprite? sprite) => sprite != null && sprite.atlasTag == name;
}

/// <summary>Atlases registered at run time; sprites waiting for one get their texture when it arrives.</summary>
public static class SpriteAtlases
{
    static readonly List<SpriteAtlas> atlases = new();

    /// <summary>Raised after an atlas registered and bound the waiting sprites it serves.</summary>
    public static event Action<SpriteAtlas>? atlasRegistered;

    static SpriteAtlases() => EngineStatics.RegisterReset(() => { atlases.Clear(); atlasRegistered = null; });

    public static void Register(SpriteAtlas atlas, IEnumerable<Sprite>? sprites = null)
    {
        if (atlas == null) return;
        atlases.Add(atlas);
        if (sprites != null)
            foreach (var s in sprites)
                if (atlas.CanBindTo(s)) s.texture = atlas.texture;
        atlasRegistered?.Invoke(atlas);
    }

    /// <summary>The atlas that serves <paramref name="sprite"/>, if one registered.</summary>
    public static SpriteAtlas? Find(Sprite? sprite)
    {
        foreach (var a in atlases) if (a.CanBindTo(sprite)) return a;
        return null;
    }
}
