/*
 * Boots the game to its menu on a pretended machine and checks which rendering settings the start
 * leaves behind. BootOn puts the pretended answers in place before the first scene, because the
 * tuning happens during the start and would otherwise judge the machine running the tests. The
 * tests then compare the tuple from Settings and the lines in game.Lines. QualitySettings is
 * static, so the values belong to the game booted last and are read while its host is alive.
 */
using Engine;
using Engine.Rendering;
using Game.Common;
using Game.Menus;
using Game.Services.Tuning;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>Device tuning at start: a weak machine gets lower rendering settings (and the log says which), a normal one keeps them, and the player's own choices stay.</summary>
public class DeviceTuningTests
{
    /// <summary>
    /// The optional action runs after the pretended answers and still before the first scene, so
    /// choices stored there are found when the tuning decides.
    /// </summary>
    static GameHost BootOn(DeviceQueries.Answers machine, Action more = null) =>
        MenuPath.BootToMenu(beforeFirstScene: () => { DeviceQueries.Pretend(machine); more?.Invoke(); });

    static (int, AnisotropicFiltering, int) Settings() => (QualitySettings.masterTextureLimit, QualitySettings.anisotropicFiltering, QualitySettings.vSyncCount);

    [Theory]
    [InlineData(2800, false, true)]     // scores 2.8
    [InlineData(3000, false, true)]     // exactly the weak mark counts as weak
    [InlineData(4000, false, false)]
    [InlineData(16000, true, true)]     // plenty of memory, but drawn in software
    public void A_weak_machine_is_tuned_down_at_start_and_a_normal_one_keeps_its_settings(int memoryMB, bool software, bool weak)
    {
        // The flag only picks the renderer's name; the weak verdict for 16000 MB must come from
        // that name, since its score of 16 is far above the mark of 3.
        using var game = BootOn(new DeviceQueries.Answers(memoryMB, "Test Machine", software ? "llvmpipe (LLVM 15.0.7, 256 bits)" : "Test GPU", 512));
        var manager = RenderSettingsManager.instance;
        Assert.Equal(weak, manager.isLowEndDevice);
        Assert.Contains("DeviceModel :Test Machine", game.Lines);
        // The score is printed as a plain float: 2800 gives "2.8", and 3000 gives "3" with no
        // decimals.
        Assert.Contains("Total MemoryScore: " + (memoryMB / 1000f), game.Lines);
        // the High preset's full-screen smoothing runs only where a graphics card draws
        Assert.Equal(!software, QualitySettings.fullScreenPass);
        Assert.Equal(software, game.Lines.Contains("Renderer: the full-screen smoothing pass is off (drawn in software)"));
        if (weak)
        {
            Assert.Equal((3, AnisotropicFiltering.Disable, 0), Settings());
            Assert.Contains("Device tuning for a weak machine: texture limit 0 -> 3, anisotropic filtering off, vertical sync off", game.Lines);
        }
        else
        {
            var preset = QualitySettings.Levels[QualitySettings.DefaultLevel];
            Assert.Equal((0, preset.anisotropic, 1), Settings());                // as the settings left them
            Assert.DoesNotContain(game.Lines, l => l.StartsWith("Device tuning"));
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_players_own_vertical_sync_and_quality_stay_on_a_weak_machine()
    {
        using var game = BootOn(new DeviceQueries.Answers(memoryMB: 2000), () =>
        {
            KeyValueStore.SetInt(DesktopSettings.KeyVSync, 1);
            KeyValueStore.SetInt(DesktopSettings.KeyQuality, 2);
        });
        // The texture limit has no stored choice here and still goes to 3; the filtering expected
        // is that of level 2, the quality stored above.
        Assert.Equal((3, QualitySettings.Levels[2].anisotropic, 1), Settings());
        Assert.Contains(game.Lines, l => l.StartsWith("Device tuning") && l.Contains("vertical sync kept") && l.Contains("anisotropic filtering kept"));
    }

    [Fact]
    public void Lowering_again_leaves_the_lowest_texture_limit_but_still_drops_filtering_and_vertical_sync_and_says_so_once()
    {
        using var game = BootOn(new DeviceQueries.Answers(memoryMB: 1500));
        var manager = RenderSettingsManager.instance;
        // The start has already lowered all three settings, so these two are raised by hand to
        // give the next call something to drop.
        QualitySettings.anisotropicFiltering = AnisotropicFiltering.Enable;
        QualitySettings.vSyncCount = 1;
        manager.LowerTextureLimit();
        Assert.Equal((3, AnisotropicFiltering.Disable, 0), Settings());
        manager.OnLowMemory();
        Assert.Equal(1, game.Lines.Count(l => l == "Splash:LowSpecsDevice:DeviceMemory:1.5"));

        // a step at a time from full resolution
        QualitySettings.masterTextureLimit = 0;
        // One call moves the limit from 0 to 1, while the tuning at start goes from 0 to 3 at
        // once.
        manager.ChangesForLowFPS();
        Assert.Equal(1, QualitySettings.masterTextureLimit);
    }

    [Fact]
    public void The_real_machine_is_asked_when_nothing_is_pretended()
    {
        // No answers are pretended here, so the check fails if those of an earlier test are still
        // in force.
        using var game = MenuPath.BootToMenu();
        Assert.Equal(Platform.SystemMemoryMB, DeviceQueries.SystemMemoryMB);
        Assert.False(DeviceQueries.SoftwareRendering);                            // headless: nothing draws
        Assert.True(DeviceQueries.NamesSoftware("llvmpipe (LLVM 15.0.7, 256 bits)"));
        Assert.False(DeviceQueries.NamesSoftware("OpenGL 3.3 (raylib)"));
        Assert.Contains(game.Lines, l => l.StartsWith("Total Ram: "));
    }
}
