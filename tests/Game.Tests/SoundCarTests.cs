using System.Numerics;
using Engine;
using Game.Common;
using TestSupport;
using VehicleKit;
using Xunit;
using Ear = Game.Tests.SoundMixTests.Ear;

namespace Game.Tests;

/// <summary>The car's sounds in a real run: under the effects switch and volume, and each one where it belongs.</summary>
public class SoundCarTests
{
    static VehicleController Car => LevelRunTests.Car;

    /// <summary>What the car alone sounds like for half a second, after half a second to settle.</summary>
    static float Heard(GameHost game)
    {
        game.StepSeconds(0.5f);
        var ear = new Ear();
        for (int i = 0; i < 30; i++) ear.Frame(1f / 60f);
        return ear.Rms();
    }

    [Fact]
    public void The_engine_follows_the_effects_volume_and_switch_is_silent_in_pause_and_after_the_finish_and_revs_like_a_four_cylinder()
    {
        using var game = LevelRunTests.Play(0);
        var sm = Toolbox.Soundmanager;
        sm.Set_MusicStatus(false);
        var engine = Car.GetComponent<EngineSound>();
        Assert.NotNull(engine.Source);

        float full = Heard(game);
        Assert.True(full > 0.01f, $"the idling engine is heard ({full})");
        sm.Set_SoundVolume(0.5f);
        Assert.InRange(Heard(game) / full, 0.45f, 0.55f);
        sm.Set_SoundStatus(false);
        Assert.True(Heard(game) < 1e-4f, "silent with the effects switched off");
        sm.Set_SoundStatus(true);
        Assert.InRange(Heard(game) / full, 0.9f, 1.1f);

        Time.timeScale = 0f;                                     // paused
        Assert.True(Heard(game) < 1e-4f, "silent in pause");
        Time.timeScale = 1f;
        Toolbox.GameplayController.levelComplete = true;        // the complete panel is up
        Assert.True(Heard(game) < 1e-4f, "silent under the result panel");
        Toolbox.GameplayController.levelComplete = false;

        // flat out on the road, the note climbs to a four-cylinder's revs; lifting off pops the exhaust
        float idle = engine.Firings;
        Input.PressKey(Key.W);
        float top = 0f;
        for (int i = 0; i < 180; i++) { game.Step(); top = Math.Max(top, engine.Firings); }
        Input.ReleaseKey(Key.W);
        game.Step(5);
        Assert.True(idle < 40f && top > 150f, $"the note goes from {idle:0} to {top:0} firings a second");
        Assert.True(engine.Pops > 0, "lifting off at high revs pops the exhaust");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_skid_a_landing_and_the_nitrous_each_start_their_sound()
    {
        using var game = LevelRunTests.Play(0);
        var sounds = Car.GetComponent<CarSounds>();
        game.StepSeconds(0.5f);
        Assert.True(sounds.Skid < 0.05f, "no squeal standing still");

        // sliding sideways across the road
        LevelRunTests.Place(60f, 0f);
        game.StepSeconds(0.5f);
        Car.Rigid.velocity = Car.transform.right * 12f;
        game.Step(6);
        Assert.True(sounds.Skid > 0.3f && sounds.SquealSource.volume > 0.1f, $"the tyres squeal in a slide ({sounds.Skid})");

        // dropped from 4 m: a hard landing
        LevelRunTests.Place(80f, 0f);
        Car.transform.position += Car.transform.up * 4f;
        int landings = sounds.Landings;
        game.StepUntil(() => sounds.Landings > landings, 120, "the landing");
        Assert.Contains(sounds.ShotSource.playingOneShots, c => c.name == "Impact");
        Assert.True(sounds.LastLandingSpeed > 6f, $"the landing is heard at its speed ({sounds.LastLandingSpeed})");

        // the nitrous lights with a whoosh and roars while it burns
        int whooshes = sounds.Whooshes;
        RunEvents.Raise(new RunNitrous { on = true, withThrottle = true });
        game.StepUntil(() => sounds.Whooshes > whooshes, 60, "the nitrous lighting");
        Assert.Contains(sounds.ShotSource.playingOneShots, c => c.name == "Whoosh");
        game.Step(20);
        Assert.True(sounds.Burn > 0.5f && sounds.BoostSource.volume > 0.1f, $"the nitrous roars ({sounds.Burn})");
        RunEvents.Raise(new RunNitrous { on = false });
        game.StepSeconds(1f);
        Assert.True(sounds.Burn < 0.05f, "and stops when it is released");
        Assert.Empty(game.Errors);
    }
}
