/*
 * Runs the real window with a probe object that looks at the shared UI sheet on two chosen frames.
 * On frame 40 it notes whether the pixels are gone, then defines a new sprite, which brings them
 * back, and records where the old and new sprites lie. On frame 50 it looks at the pixels again
 * and quits. The test reads the probe's fields once the window loop has returned.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Engine.UI;
using Xunit;

namespace Window.Tests;

/// <summary>The UI sheet is held once, on the GPU: its pixels go after the upload and come back only to paint a new sprite.</summary>
public sealed class UiSheetMemoryTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntline-sheet-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    sealed class Probe : Behaviour
    {
        public int frame;
        /// <summary>
        /// Both held flags start as true, the failing value, so a probe that never reaches its
        /// frames cannot pass the test.
        /// </summary>
        public bool heldAfterUpload = true, heldAgain = true, paintedNew;
        public Rect panelBefore, panelAfter, newRect;
        public override void Update()
        {
            frame++;
            if (frame == 40)
            {
                heldAfterUpload = UiSprites.Sheet.HasPixels;
                panelBefore = UiSprites.RoundedPanel.rect;
                // a sprite defined once the sheet is on the GPU: painted again whole, the old sprites where they were
                UiSprites.Define("sheet_probe", 24, 24, default, (x, y) => new Color(1f, 0f, 0f, 1f));
                var s = UiSprites.Get("sheet_probe");
                newRect = s.rect;
                var sheet = UiSprites.Sheet;
                // The sprite's rect and GetPixel count y from opposite edges of the sheet, hence
                // the flip. Adding 12 lands in the middle of the 24 by 24 sprite, away from its
                // borders.
                paintedNew = s.name == "sheet_probe" && sheet.GetPixel((int)(s.rect.x + 12), sheet.height - 1 - (int)(s.rect.y + 12)).r > 0.99f;
                panelAfter = UiSprites.RoundedPanel.rect;
            }
            // The ten frames in between give the repainted sheet time to be drawn from and
            // uploaded again.
            if (frame == 50)
            {
                heldAgain = UiSprites.Sheet.HasPixels;
                Platform.Quit();
            }
        }
    }

    [DisplayFact]
    public void The_sheet_lets_its_pixels_go_after_the_upload_and_paints_a_later_sprite_in_place()
    {
        Probe probe = null;
        var errors = new List<string>();
        int rc = WindowHost.Run(new WindowOptions
        {
            Width = 960, Height = 540,
            Boot = WindowBoot.With(dir, "MainStunt", errors, afterBoot: () =>
            {
                var go = new GameObject("SheetProbe");
                // The probe must outlive any scene change before frame 50, or nothing would quit
                // the window.
                EngineObject.DontDestroyOnLoad(go);
                probe = go.AddComponent<Probe>();
            }),
        });
        Assert.Equal(0, rc);
        Assert.Empty(errors);
        Assert.Equal(50, probe.frame);
        Assert.False(probe.heldAfterUpload, "the sheet's pixels stay in main memory after the upload");
        Assert.True(probe.paintedNew, "a sprite defined after the upload is not painted");
        Assert.Equal((probe.panelBefore.x, probe.panelBefore.y, probe.panelBefore.width), (probe.panelAfter.x, probe.panelAfter.y, probe.panelAfter.width));
        Assert.True(probe.newRect.width == 24 && probe.newRect.y >= probe.panelBefore.y);
        Assert.False(probe.heldAgain, "the repainted sheet keeps its pixels after its upload");
    }
}
