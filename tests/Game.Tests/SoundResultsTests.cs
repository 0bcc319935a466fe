/*
 * Drives a car over the finish and samples the effects source once per frame while the complete
 * panel counts up, noting the jingle, the start of each coin tick and the closing chime.
 */
using Engine;
using Engine.Audio;
using Game.Common;
using Game.Results;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>What the complete panel sounds like: the jingle, a count-up that ticks, a closing chime.</summary>
public class SoundResultsTests
{
    [Fact]
    public void The_complete_panel_plays_the_jingle_then_coin_ticks_at_least_60_ms_apart_and_a_closing_chime()
    {
        using var game = LevelRunTests.Play(0);
        LevelCompleteListner.FixedDraws = (499, 299);
        var sm = Toolbox.Soundmanager;
        var heardJingle = false;
        var ticks = new List<float>();
        bool chimed = false;
        int coins = 0;

        LevelRunTests.Place(LevelRunTests.FinishAt() - 10f, 50f);
        game.StepUntil(() => Toolbox.HUDListner.CompletePanel.activeSelf, 400, "the complete panel");
        for (int i = 0; i < 300 && !chimed; i++)
        {
            var playing = sm.soundSource.playingOneShots.ToList();
            heardJingle |= playing.Contains(sm.levelComplete);
            // Coins may overlap, so a tick is a rise in the number playing. The count is stored
            // even when it falls, so that the next coin shows as a rise again.
            int now = playing.Count(c => c == sm.singleCoinsSound);
            // Unscaled time keeps the gaps in real seconds whatever timeScale is.
            if (now > coins) ticks.Add(Time.unscaledTime);
            coins = now;
            chimed = playing.Contains(sm.On_PressMoreGameRateus);
            game.Step();
        }
        Assert.True(heardJingle, "the level-complete jingle plays as the panel opens");
        Assert.True(chimed, "a chime closes the count");
        // Also guarantees there are gaps to measure, as Min throws on an empty list.
        Assert.True(ticks.Count >= 5, $"the count ticks ({ticks.Count} coins)");
        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Min() >= 0.06f, $"coins {gaps.Min() * 1000:0} ms apart");
    }
}
