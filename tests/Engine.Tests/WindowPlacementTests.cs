/*
 * Sends window rectangles through a round trip in a key-value store kept in a temporary directory,
 * then asks WindowPlacement.Restore where the window should open. The store is closed and reopened
 * between saving and loading, so what is compared has come back through the store's path and not
 * from the session that wrote it. Rectangles are x, y, width, height.
 */
using Engine;
using Engine.RaylibBackend;
using Xunit;

namespace Engine.Tests;

/// <summary>The window opens where it was left, read back from the store, but always on a monitor and at a usable size.</summary>
public class WindowPlacementTests
{
    static readonly WindowRect Screen = new(0, 0, 1920, 1080);
    static readonly WindowRect Opened = new(320, 180, 1280, 720); // where a 1280 x 720 window opens, centred

    /// <summary>
    /// Columns are a label, the stored rectangle, the monitors, whether a size was asked for, and
    /// the expected result. A position is pulled back just far enough to fit: x 3000 with width
    /// 1280 on a 1920 wide screen becomes 1920 - 1280 = 640, and y 700 with height 720 becomes 1080
    /// - 720 = 360. Sizes rise to 960 x 540 at least, but the monitor's own size wins when it is
    /// smaller.
    /// </summary>
    public static TheoryData<string, WindowRect?, WindowRect[], bool, WindowRect> Cases => new()
    {
        { "as left", new WindowRect(100, 80, 1600, 900), new[] { Screen }, false, new WindowRect(100, 80, 1600, 900) },
        { "nothing stored", null, new[] { Screen }, false, Opened },
        { "too large", new WindowRect(50, 40, 2560, 1440), new[] { Screen }, false, new WindowRect(0, 0, 1920, 1080) },
        { "off to the right and above", new WindowRect(3000, -400, 1280, 720), new[] { Screen }, false, new WindowRect(640, 0, 1280, 720) },
        { "hanging over the bottom-left", new WindowRect(-200, 700, 1280, 720), new[] { Screen }, false, new WindowRect(0, 360, 1280, 720) },
        { "below the minimum", new WindowRect(10, 10, 400, 300), new[] { Screen }, false, new WindowRect(10, 10, 960, 540) },
        { "on the second monitor", new WindowRect(2200, 100, 1600, 900), new[] { Screen, new WindowRect(1920, 0, 2560, 1440) }, false, new WindowRect(2200, 100, 1600, 900) },
        { "second monitor gone", new WindowRect(2200, 100, 1600, 900), new[] { Screen }, false, new WindowRect(320, 100, 1600, 900) },
        { "monitor smaller than the minimum", new WindowRect(0, 0, 1280, 720), new[] { new WindowRect(0, 0, 800, 600) }, false, new WindowRect(0, 0, 800, 600) },
        // a size asked for on the command line wins for the run: only the place comes from the store
        { "size asked for", new WindowRect(100, 80, 1600, 900), new[] { Screen }, true, new WindowRect(100, 80, 1280, 720) },
        { "size asked for, larger than the monitor", new WindowRect(100, 80, 1600, 900), new[] { new WindowRect(0, 0, 1024, 600) }, true, new WindowRect(0, 0, 1024, 600) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stored_placement_is_read_back_and_kept_on_a_monitor(string _, WindowRect? stored, WindowRect[] monitors, bool sizeGiven, WindowRect expected)
    {
        var dir = Directory.CreateTempSubdirectory("window-place-").FullName;
        var path = Path.Combine(dir, "prefs.db");
        try
        {
            KeyValueStore.Open(path);
            // With nothing stored neither key is written, so both loads below must give null, not
            // a zero rectangle or false.
            if (stored is { } s) { WindowPlacement.SaveRect(s); WindowPlacement.SaveFullscreen(true); }
            KeyValueStore.Close();

            KeyValueStore.Open(path);
            var back = WindowPlacement.LoadRect();
            Assert.Equal(stored, back);
            Assert.Equal(stored != null ? true : null, WindowPlacement.LoadFullscreen());
            // Opened supplies the whole result when back is null, and only its 1280 x 720 size
            // when sizeGiven is true.
            Assert.Equal(expected, WindowPlacement.Restore(back, Opened, monitors, currentMonitor: 0, sizeGiven));
        }
        finally { KeyValueStore.Close(); Directory.Delete(dir, true); }
    }
}
