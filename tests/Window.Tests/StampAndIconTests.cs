/*
 * Checks the version stamp and the icons through the program's own entry points. The version is
 * compared in the command line's output, on the main menu of a headless run and in the first line
 * of that run's log. The icons are written by Main into a temporary folder, then each PNG is
 * decoded and compared with freshly painted pixels, and the .ico file is taken apart byte by byte.
 */
using System.Buffers.Binary;
using App;
using Engine;
using Engine.UI;
using Raylib_cs;
using TestSupport;
using Xunit;

namespace Window.Tests;

/// <summary>What a downloaded copy tells about itself: the version it was stamped with, and the icons it carries.</summary>
public class StampAndIconTests
{
    [Fact]
    public void The_stamped_version_is_what_version_prints_what_the_log_begins_with_and_what_the_main_menu_shows()
    {
        var output = new StringWriter();
        Assert.Null(CommandLine.Parse(new[] { "--version" }, output, new StringWriter(), out _));
        Assert.Matches(@"^\d+\.\d+\.\d+$", Program.Version);
        Assert.Equal(Program.Version, output.ToString().Trim());

        var dir = Directory.CreateTempSubdirectory("stuntline-version-").FullName;
        try
        {
            var errors = new List<string>();
            var boot = Program.BootOptionsFor(new Options { DataDir = dir }, headless: true);
            boot.EchoLog = false;
            // The privacy question is marked as answered before the first scene loads, so that it
            // does not stand between the boot and the menu that carries the label.
            boot.BeforeFirstScene = () => KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
            boot.LogListener = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
            Assert.True(Program.Boot(boot));
            GameObject label = null;
            // Steps at most 900 frames of 1/60 s, which is 15 seconds of game time, and stops as
            // soon as the label exists. If it never appears, label stays null and the next assert
            // fails.
            for (int frame = 0; frame < 900 && (label = EngineHost.FindAny("VersionText")) == null; frame++) Runtime.Frame(1f / 60f);
            Assert.NotNull(label);
            Assert.Equal("v" + Program.Version, label.GetComponent<Text>().text);
            // Quitting before the errors are checked makes errors logged on the way out count too.
            Runtime.Quit();
            Assert.Empty(errors);
            var first = File.ReadLines(Path.Combine(dir, Game.Common.GameIdentity.LogFileName)).First();
            Assert.Contains($"Stuntline {Program.Version} on ", first);
        }
        finally
        {
            // Also reached when an assert fails before Quit, so a booted runtime is not left
            // behind for the next test.
            Runtime.Shutdown();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_icons_are_painted_at_every_size_as_png_files_and_gathered_into_one_windows_icon()
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-icons-").FullName;
        try
        {
            var console = Console.Out;
            Console.SetOut(new StringWriter());
            try { Assert.Equal(0, Program.Main(new[] { "--write-icons", dir })); }
            finally { Console.SetOut(console); }

            foreach (int size in Content.Ui.GameIcon.Sizes)
            {
                // read back by the window library's own decoder: the painted pixels, a clear corner, an opaque middle
                var file = Path.Combine(dir, $"stuntline-{size}.png");
                var image = Raylib.LoadImage(file);
                try
                {
                    Assert.Equal((size, size), (image.Width, image.Height));
                    var painted = Content.Ui.GameIcon.Paint(size);
                    foreach (var (x, y) in new[] { (0, 0), (size / 2, size / 2), (size / 3, size * 3 / 4), (size - 1, size / 2) })
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        // Painted pixels are four bytes each, in R, G, B, A order, row by row from
                        // the top. At size 16 the point (5, 12) starts at byte (12 * 16 + 5) * 4 =
                        // 788.
                        int i = (y * size + x) * 4;
                        Assert.Equal((painted[i], painted[i + 1], painted[i + 2], painted[i + 3]), (c.R, c.G, c.B, c.A));
                    }
                    Assert.Equal(0, Raylib.GetImageColor(image, 0, 0).A);
                    Assert.Equal(255, Raylib.GetImageColor(image, size / 2, size / 2).A);
                }
                finally { Raylib.UnloadImage(image); }
            }

            // the Windows icon: a directory of 16 to 256 px, each entry pointing at a whole PNG of its size
            var ico = File.ReadAllBytes(Path.Combine(dir, "stuntline.ico"));
            Assert.Equal((0, 1), (BinaryPrimitives.ReadInt16LittleEndian(ico), BinaryPrimitives.ReadInt16LittleEndian(ico.AsSpan(2))));
            int count = BinaryPrimitives.ReadInt16LittleEndian(ico.AsSpan(4));
            Assert.Equal(IconFiles.WindowsSizes, Enumerable.Range(0, count).Select(n =>
            {
                // The directory has a 6-byte header followed by 16-byte entries, so entry 2 starts
                // at byte 38.
                var entry = ico.AsSpan(6 + 16 * n, 16);
                // The width is a single byte and cannot hold 256, so the icon format writes that
                // size as 0.
                int size = entry[0] == 0 ? 256 : entry[0];
                int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                var png = ico.AsSpan(offset, length);
                Assert.True(png[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }));
                // A PNG's width follows the 8-byte signature and the 4-byte length and 4-byte type
                // of its first chunk, and is big-endian, unlike the numbers in the icon directory.
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png[16..]));
                // A PNG closes with a 12-byte chunk of length, type and checksum, so its type name
                // lies 8 to 4 bytes before the end. A wrong offset or length in the entry would
                // miss it.
                Assert.True(png[^8..^4].SequenceEqual("IEND"u8), $"the {size} px picture ends where its entry says");
                return size;
            }));
            Assert.Equal(256, IconFiles.WindowsSizes.Max());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
