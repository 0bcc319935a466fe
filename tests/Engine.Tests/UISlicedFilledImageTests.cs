/*
 * Checks the mesh, the sizes and the hit testing of SlicedFilledImage, a nine-sliced image that
 * shows only part of itself according to fillAmount. Bar puts one on a new canvas with a given
 * size, sprite, fill and direction, and most tests then read GetMesh and compare vertex counts,
 * positions or texture coordinates. Others send points through UITest.HitAt, or register atlases
 * and watch whether the image is still tracked. An EngineHost must be running before Bar is
 * called, since Bar creates scene objects.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests;

public class UISlicedFilledImageTests
{
    // A 64 x 64 texture: left half transparent, right half opaque.
    static Texture HalfTexture(bool readable = true)
    {
        // The readable flag is only carried along here: the pixels are filled in either way, and
        // the image under test decides what to do when it is false.
        var t = new Texture(64, 64, "half") { readable = readable };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, new Color(1, 1, 1, x < 32 ? 0f : 1f));
        return t;
    }

    /// <summary>
    /// The rectangle is centred on its origin, so a size of 200 x 64 gives mesh positions from -100
    /// to 100 and from -32 to 32.
    /// </summary>
    static SlicedFilledImage Bar(Vector2 size, Sprite sprite, float fill, FillDirection dir = FillDirection.Right)
    {
        var c = UIFactory.Canvas("UI");
        var img = UIFactory.Rect(c, "Bar").gameObject.AddComponent<SlicedFilledImage>();
        img.rectTransform.sizeDelta = size;
        img.sprite = sprite;
        img.fillDirection = dir;
        img.fillAmount = fill;
        return img;
    }

    /// <summary>
    /// Smallest rectangle around the points, used for texture coordinates. It needs at least one
    /// point, as Min and Max throw on an empty sequence.
    /// </summary>
    static Rect Bounds(IEnumerable<Vector2> ps) =>
        Rect.MinMax(ps.Min(p => p.X), ps.Min(p => p.Y), ps.Max(p => p.X), ps.Max(p => p.Y));

    /// <summary>
    /// Borders of 16 on each side of a 64 pixel texture leave a stretchable middle of 32 x 32.
    /// </summary>
    static Sprite Bordered() => Sprite.Create(HalfTexture(), new Vector4(16, 16, 16, 16));

    [Fact]
    public void Fill_amount_cuts_whole_cells_and_the_cell_at_the_edge()
    {
        using var host = EngineHost.WithScene(_ => { });
        var img = Bar(new(200, 64), Bordered(), 1f);

        // Nine cells with four vertices of their own make 36. Leaving out the centre below takes
        // away one cell, so 32 remain.
        Assert.Equal(9 * 4, img.GetMesh().VertexCount); // the whole nine-sliced image
        Assert.Equal(Rect.MinMax(-100, -32, 100, 32), img.GetMesh().Bounds());
        img.fillCenter = false;
        Assert.Equal(8 * 4, img.GetMesh().VertexCount);
        img.fillCenter = true;

        // A fill this small, 0.1 of 200 units, counts as empty and must give no vertices at all,
        // not a sliver.
        img.fillAmount = 0.0005f;
        Assert.Equal(0, img.GetMesh().VertexCount);

        // half: the left column whole, the middle column cut at the bar's centre, the right column left out
        img.fillAmount = 0.5f;
        var m = img.GetMesh();
        // Two of the three columns remain, each with three cells: 6 x 4 = 24 vertices.
        Assert.Equal(6 * 4, m.VertexCount);
        Assert.Equal(0f, m.Bounds().xMax, 3);
        var inner = img.sprite.innerUV;
        // The right column is gone, so the largest horizontal texture coordinate left in the mesh
        // belongs to the cut edge.
        float uCut = m.vertices.Max(v => v.uv.X);
        Assert.Equal(inner.X + (inner.Z - inner.X) * 0.5f, uCut, 4); // the middle column's texture is cut in proportion
        // corners keep their size: the left cells are 16 units wide
        Assert.Contains(m.vertices, v => MathF.Abs(v.position.X - (-84f)) < 1e-3f);
    }

    [Fact]
    public void Borders_wider_than_half_the_bar_shrink_until_they_meet()
    {
        using var host = EngineHost.WithScene(_ => { });
        var img = Bar(new(20, 64), Bordered(), 1f);
        // The distinct x positions are the column edges. Normally there are four; here the two
        // inner edges fall together at 0, so three remain.
        var xs = img.GetMesh().vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        // 16 + 16 > 20: both scale by 20 / 32 to 10 and meet in the middle
        Assert.Equal(new[] { -10f, 0f, 10f }, xs.Select(x => MathF.Round(x, 3)));
        // vertically the bar is tall enough: the borders keep 16
        var ys = img.GetMesh().vertices.Select(v => MathF.Round(v.position.Y, 3)).Distinct().OrderBy(y => y);
        Assert.Equal(new[] { -32f, -16f, 16f, 32f }, ys);
    }

    /// <summary>
    /// The last four numbers are the visible part as fractions of the whole, from lower left to
    /// upper right. For Left, x0 = 0.5 gives -100 + 200 x 0.5 = 0, so the right half shows: the
    /// fill starts at the right end and grows to the left.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Right, 0f, 0f, 0.5f, 1f)]
    [InlineData(FillDirection.Left, 0.5f, 0f, 1f, 1f)]
    [InlineData(FillDirection.Up, 0f, 0f, 1f, 0.5f)]
    [InlineData(FillDirection.Down, 0f, 0.5f, 1f, 1f)]
    public void Half_fill_without_border_shows_the_matching_half(FillDirection dir, float x0, float y0, float x1, float y1)
    {
        using var host = EngineHost.WithScene(_ => { });
        var img = Bar(new(200, 100), Sprite.Create(HalfTexture()), 0.5f, dir);
        var m = img.GetMesh();
        // Without borders the image is a single cell, so cutting it moves its edges and adds no
        // vertices.
        Assert.Equal(4, m.VertexCount);
        // positions: the rect spans -100..100 x -50..50; texture coordinates span the same fractions
        Assert.Equal(Rect.MinMax(-100 + 200 * x0, -50 + 100 * y0, -100 + 200 * x1, -50 + 100 * y1), m.Bounds());
        Assert.Equal(Rect.MinMax(x0, y0, x1, y1), Bounds(m.vertices.Select(v => v.uv)));
        Assert.All(m.vertices, v => Assert.Equal(img.color, v.color));
    }

    [Fact]
    public void Setters_clamp_and_density_follows_sprite_and_canvas()
    {
        using var host = EngineHost.WithScene(_ => { });
        var img = Bar(new(200, 64), Bordered(), 1f);
        // Zero is raised to 0.01, which keeps the density above zero.
        img.pixelsPerUnitMultiplier = 0f;
        Assert.Equal(0.01f, img.pixelsPerUnitMultiplier);
        img.fillAmount = 3f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -1f;
        Assert.Equal(0f, img.fillAmount);

        img.pixelsPerUnitMultiplier = 2f;
        img.sprite.pixelsPerUnit = 50f;
        Assert.Equal(1f, img.pixelsPerUnit); // 50 x 2 / 100
        Assert.Equal(32f, img.preferredWidth); // border 16 + 16 at one pixel per unit
        img.sprite = null;
        Assert.Equal(0f, img.preferredWidth);
        // With no sprite the density falls back to 100, so the multiplier of 2 gives 100 x 2 / 100
        // = 2.
        Assert.Equal(2f, img.pixelsPerUnit); // 100 without a sprite
        Assert.Equal(4, img.GetMesh().VertexCount); // a plain rectangle without a sprite
    }

    [Fact]
    public void Alpha_threshold_decides_presses()
    {
        using var host = EngineHost.WithScene(_ => { });
        var img = Bar(new(64, 64), Sprite.Create(HalfTexture()), 1f);
        img.gameObject.AddComponent<Button>();
        var centre = new Vector2(960, 540);
        // The bar covers x from 928 to 992. The left point, 940, falls at 12 / 64 of the texture,
        // in the transparent half; the right one, 980, falls at 52 / 64, in the opaque half.
        Vector2 left = centre - new Vector2(20, 0), right = centre + new Vector2(20, 0);

        Assert.Equal("Bar", UITest.HitAt(left)?.name); // threshold 0: the whole rectangle
        img.alphaHitTestMinimumThreshold = 0.5f;
        Assert.Null(UITest.HitAt(left));                // transparent there
        Assert.Equal("Bar", UITest.HitAt(right)?.name);
        // The fill now ends at 928 + 0.6 x 64 = 966.4, so the point at 990 misses although the
        // texture is opaque there.
        img.fillAmount = 0.6f;
        Assert.Null(UITest.HitAt(right + new Vector2(10, 0))); // past the fill
        img.alphaHitTestMinimumThreshold = 1.5f;
        Assert.Null(UITest.HitAt(right));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Unreadable_texture_counts_as_a_hit_and_logs()
    {
        using var host = EngineHost.WithScene(_ => { });
        var img = Bar(new(64, 64), Sprite.Create(HalfTexture(readable: false)), 1f);
        img.alphaHitTestMinimumThreshold = 0.5f;
        // This point lies over the transparent half and would miss if the alpha could be read.
        // When it cannot, the image stays pressable and the log gets the reason.
        Assert.Equal("Bar", UITest.HitAt(new Vector2(960 - 20, 540))?.name);
        var error = Assert.Single(host.Errors);
        Assert.StartsWith("Using alphaHitTestMinimumThreshold greater than 0 on Image whose sprite texture cannot be read. ", error);
        Assert.EndsWith(" Also make sure to disable sprite packing for this sprite.", error);
    }

    [Fact]
    public void Image_waiting_for_its_atlas_is_rebuilt_when_it_registers()
    {
        using var host = EngineHost.WithScene(_ => { });
        // The sprite has an atlas tag but no texture, so the image has to wait until an atlas with
        // that tag is registered.
        var sprite = new Sprite { name = "bar", rect = new Rect(0, 0, 64, 64), border = new Vector4(16, 16, 16, 16), atlasTag = "hud" };
        var img = Bar(new(200, 64), sprite, 1f);
        Assert.True(img.IsTracked);
        Assert.Equal(4, img.GetMesh().VertexCount); // untextured stand-in

        // An atlas with a different tag must not end the wait.
        SpriteAtlases.Register(new SpriteAtlas("other", HalfTexture()));
        Assert.True(img.IsTracked);
        // The matching tag gives the sprite its texture, takes the image off the waiting list and
        // rebuilds it as nine cells, 9 x 4 = 36 vertices.
        SpriteAtlases.Register(new SpriteAtlas("hud", HalfTexture()));
        Assert.False(img.IsTracked);
        Assert.NotNull(sprite.texture);
        Assert.Equal(36, img.GetMesh().VertexCount);

        // disabling leaves the list
        var waiting = Bar(new(200, 64), new Sprite { rect = new Rect(0, 0, 8, 8), atlasTag = "later" }, 1f);
        // The count is shared by all images. The first one left the list when its atlas arrived,
        // so only the new one is counted.
        Assert.Equal(1, SlicedFilledImage.TrackedCount);
        waiting.enabled = false;
        Assert.Equal(0, SlicedFilledImage.TrackedCount);
    }
}
