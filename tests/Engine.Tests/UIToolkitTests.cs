using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests;

public class UIToolkitTests
{
    [Fact]
    public void Anchors_pivot_and_size_place_elements_in_the_parent()
    {
        using var host = EngineHost.WithScene(_ => { });
        var c = UIFactory.Canvas("UI");
        var panel = UIFactory.Rect(c, "Panel").Place(new(1, 1), new(-50, -50), new(400, 300)); // top-right, pivot there too
        var child = UIFactory.Rect(panel, "Child").Stretch(10, 20, 30, 40);
        var half = UIFactory.Rect(panel, "Half").Anchor(new(0, 0), new(0.5f, 1));

        Assert.Equal(new Vector2(1870, 1030), panel.position);
        Assert.Equal(Rect.MinMax(1470, 730, 1870, 1030), panel.CanvasBounds());
        Assert.Equal(Rect.MinMax(1480, 750, 1840, 990), child.CanvasBounds());
        Assert.Equal(Rect.MinMax(1470, 730, 1670, 1030), half.CanvasBounds());

        // scale and rotation apply about the pivot
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(Rect.MinMax(1670, 880, 1870, 1030), panel.CanvasBounds());
        panel.transform.localScale = Vector3.One;
        child.transform.localRotation = MathUtil.Euler(0, 0, 90);
        var b = child.CanvasBounds();
        Assert.Equal(240f, b.width, 2);
        Assert.Equal(360f, b.height, 2);

        // setting a canvas position moves the anchored position to match
        panel.position = new Vector2(1000, 500);
        Assert.Equal(new Vector2(1000 - 1920, 500 - 1080), panel.anchoredPosition);
    }

    [Fact]
    public void Text_wraps_aligns_and_formats_numbers()
    {
        using var host = EngineHost.WithScene(_ => { });
        var c = UIFactory.Canvas("UI");
        var t = UIFactory.Text(c, "Label", "one two three four", 20, Color.white, TextAnchor.UpperLeft);
        t.rectTransform.sizeDelta = new(130, 200); // the stand-in font: 0.55 em a letter, 0.3 em a space
        t.GetMesh();
        Assert.Equal(new[] { "one two", "three four" }, t.drawnLines);

        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.GetMesh();
        Assert.Single(t.drawnLines);

        t.text = "aaaaaaaaaaaaaaaaaaaa"; // one long word is cut
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.GetMesh();
        Assert.Equal(2, t.drawnLines.Count);

        t.text = "shrinks to fit";
        t.rectTransform.sizeDelta = new(100, 30);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 6;
        t.resizeTextMaxSize = 40;
        t.GetMesh();
        Assert.True(t.drawnFontSize < 20 && t.drawnFontSize >= 6);
        Assert.Single(t.drawnLines);

        // the programs run with invariant globalization: a number reads the same on every machine
        Assert.Equal("", System.Globalization.CultureInfo.CurrentCulture.Name);
        t.SetNumber(57.26, "N1");
        Assert.Equal("57.3", t.text);
        t.SetNumber(12345, "#,0");
        Assert.Equal("12,345", t.text);

        // right alignment ends every line at the rectangle's right edge
        t.resizeTextForBestFit = false;
        t.text = "ab";
        t.alignment = TextAnchor.MiddleRight;
        Assert.InRange(t.GetMesh().Bounds().xMax, t.rectTransform.rect.xMax - 2f, t.rectTransform.rect.xMax);
    }

    [Fact]
    public void Image_fills_horizontally_vertically_and_radially()
    {
        using var host = EngineHost.WithScene(_ => { });
        var c = UIFactory.Canvas("UI");
        var img = UIFactory.Image(c, "Fill", UiSprites.Circle, Color.white, ImageType.Filled);
        img.rectTransform.sizeDelta = new(100, 100);
        img.fillAmount = 0.25f;
        Assert.Equal(Rect.MinMax(-50, -50, -25, 50), img.GetMesh().Bounds());
        img.fillOrigin = FillOrigin.Right;
        Assert.Equal(Rect.MinMax(25, -50, 50, 50), img.GetMesh().Bounds());
        img.fillMethod = FillMethod.Vertical;
        img.fillOrigin = FillOrigin.Top;
        Assert.Equal(Rect.MinMax(-50, 25, 50, 50), img.GetMesh().Bounds());

        // clockwise from the top, a quarter covers the upper-right quadrant
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = FillOrigin.Top;
        Assert.Equal(Rect.MinMax(0, 0, 50, 50), Round(img.GetMesh().Bounds()));
        Assert.Equal(2, img.GetMesh().TriangleCount); // a fan from the centre through the top-right corner
        img.fillAmount = 0.625f; // past the bottom-left corner
        Assert.Equal(Rect.MinMax(-50, -50, 50, 50), Round(img.GetMesh().Bounds()));
        img.fillAmount = 0f;
        Assert.Equal(0, img.GetMesh().VertexCount);

        // nine-slice keeps the corners
        var panel = UIFactory.Image(c, "Panel", UiSprites.RoundedPanel, Color.white);
        panel.rectTransform.sizeDelta = new(400, 200);
        var xs = panel.GetMesh().vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -200f, -168f, 168f, 200f }, xs);
    }

    static Rect Round(Rect r) => Rect.MinMax(MathF.Round(r.xMin, 3) + 0f, MathF.Round(r.yMin, 3) + 0f, MathF.Round(r.xMax, 3) + 0f, MathF.Round(r.yMax, 3) + 0f);

    [Fact]
    public void Draw_list_batches_by_texture_and_keeps_overlaps_in_order()
    {
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            for (int i = 0; i < 8; i++)
            {
                var b = UIFactory.Button(c, "B" + i, "Go " + i, Color.gray, new(200, 80));
                b.rectTransform.anchoredPosition = new(-800 + i * 220, 0);
            }
            // a panel over the buttons' row: it must stay above what it covers
            var over = UIFactory.Image(c, "Over", null, Color.red);
            over.rectTransform.anchoredPosition = new(-800, 0);
        });
        // headless the stand-in glyphs share the white sprite sheet: one texture, one batch
        var list = new UIDrawList();
        UISystem.BuildDrawList(list);
        Assert.Equal(17, list.ItemCount);
        Assert.Single(list.batches);

        // with a second texture for text, buttons batch together and labels together, and the
        // overlapping panel still comes after the first button and its label
        var fake = new FakeFont();
        foreach (var t in EngineObject.FindObjectsOfType<Text>()) t.font = fake;
        UISystem.BuildDrawList(list);
        Assert.True(list.batches.Count <= 3, $"{list.batches.Count} batches");
        var lastRed = list.indices.FindLastIndex(i => list.vertices[i].color == Color.red);
        var firstButton = list.indices.FindIndex(i => list.vertices[i].color != Color.red);
        Assert.True(lastRed > firstButton);
        Assert.Equal(list.indices.Count - 1, lastRed); // nothing it overlaps draws after it
    }

    sealed class FakeFont : UIFont
    {
        public readonly object page = new();
        public override float Advance(int cp, bool bold) => 0.5f;
        public override bool TryGetGlyph(int cp, bool bold, float px, out FontGlyph g)
        {
            g = new FontGlyph { advance = 0.5f, width = 0.4f, height = 0.6f, offsetY = 0.2f, texture = page, uv = new Rect(0, 0, 0.1f, 0.1f) };
            return true;
        }
    }

    [Fact]
    public void Fade_and_fill_tweens_drive_groups_and_images()
    {
        using var host = EngineHost.WithScene(_ => { });
        var c = UIFactory.Canvas("UI");
        var group = c.gameObject.AddComponent<CanvasGroup>();
        var bar = UIFactory.ProgressBar(c, "Bar", new(400, 40), Color.gray, Color.green);
        Tweens.Fade(group, 0f, 1f).SetEase(Ease.Linear);
        Tweens.Fill(bar, 1f, 0.5f).SetEase(Ease.Linear);
        host.StepSeconds(0.25f);
        Assert.Equal(0.75f, group.alpha, 1);
        Assert.Equal(0.5f, bar.fillAmount, 1);
        host.StepSeconds(1f);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(1f, bar.fillAmount);
        // a destroyed target ends its tween quietly
        Tweens.Fade(group, 1f, 1f);
        EngineObject.Destroy(c.gameObject);
        host.Step(3);
        Assert.Empty(host.Errors);
    }
}
