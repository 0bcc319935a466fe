/*
 * Exercises two sound players in a booted game: SoundManager, whose volumes live in KeyValueStore,
 * and Toolbox.Soundmanager, whose switches and volumes live in the player record,
 * Toolbox.DB.prefs. The settings screen's effects switch has to keep both in step, although each
 * has its own stored state. Tests of persistence boot the game twice on one data folder, with the
 * first run ended before the second opens it. Whether an effect sounded is read from the source's
 * list of playing one-shots.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Common;
using Game.Modules;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

public class SoundTests
{
    /// <summary>
    /// Looked up on each use, because a test that boots twice must not hold on to the first run's
    /// instance.
    /// </summary>
    static SoundManager Manager => SoundManager.Instance;

    [Fact]
    public void Volumes_clamp_persist_and_the_cache_follows_the_store_across_scene_changes()
    {
        var dir = GameHost.NewDataDir();
        try
        {
            using (var game = GameHost.Boot(dir))
            {
                Assert.Equal(1f, Manager.GetSoundVolume());          // nothing stored: full volume
                game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt", 400);
                Manager.SetSoundVolume(1.7f);
                // The value is clamped before it is stored: 1.7 is saved as 1, and -2 below as 0.
                Assert.Equal(1f, KeyValueStore.GetFloat(SoundManager.SOUND_VOLUME_KEY));
                Manager.SetMusicVolume(0.25f);
                Assert.Equal(0.25f, Manager.GetMusicVolume());        // the listener survived the first scene unload
                Manager.SetSoundVolume(-2f);
                Assert.Equal(0f, KeyValueStore.GetFloat(SoundManager.SOUND_VOLUME_KEY));
                // There is no separate mute flag to set here: a volume of zero already counts as
                // muted.
                Assert.True(Manager.IsMute());
            }
            using (var again = GameHost.Boot(dir))
            {
                // Read in a second run, so these values can come only from the data folder.
                Assert.Equal(0.25f, Manager.GetMusicVolume());
                Assert.Equal(0f, Manager.GetSoundVolume());
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Mute_silences_and_enable_brings_sound_back()
    {
        using var game = GameHost.Boot();
        game.Step();
        var click = new AudioClip("click", Synth.Tone(800, 0.05f));
        // The default tune and the tune being played are the same clip, so the test does not
        // depend on which of them EnableSound resumes.
        Manager.musicDefault = new AudioClip("tune", Synth.Tone(300, 2f));
        Manager.PlayMusic(Manager.musicDefault);
        Assert.True(Manager.musicSource.isPlaying);

        Manager.Mute();
        Assert.False(Manager.musicSource.isPlaying);
        Assert.True(Manager.IsMute());
        Manager.PlaySound(click);
        // A muted effect is not started at all, as opposed to playing at zero volume.
        Assert.Empty(Manager.soundSource.playingOneShots);

        Manager.EnableSound();
        Assert.False(Manager.IsMute());
        // The music runs again without another call to PlayMusic.
        Assert.True(Manager.musicSource.isPlaying);
        Manager.PlaySound(click);
        Assert.NotEmpty(Manager.soundSource.playingOneShots);
    }

    [Fact]
    public void Unknown_groups_and_clips_play_nothing_and_log_nothing()
    {
        using var game = GameHost.Boot();
        game.Step();
        // Three ways to miss: an unknown group, an unknown clip with no group given, and an
        // unknown clip in the default group.
        Manager.PlaySound("NoSuchGroup", "buttonPress");
        Manager.PlaySound("NoSuchClip");
        Manager.PlaySound(SoundManager.DefaultGroup, "NoSuchClip");
        Assert.Empty(Manager.soundSource.playingOneShots);
        // A known name does play, which shows that the silence above came from the names and not
        // from a muted or missing source.
        Manager.PlaySound("buttonPress");
        Assert.NotEmpty(Manager.soundSource.playingOneShots);
        Assert.Empty(game.Errors);

        // The cast picks the AudioClip overload. Unlike an unknown name, a null clip is logged as
        // an error, so the check for no errors has to come before it.
        Manager.PlaySound((AudioClip)null);
        Assert.Contains("Sound clip is null!", game.Errors);
    }

    [Fact]
    public void A_button_with_a_click_sound_and_no_clip_plays_the_default()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt", 400);
        var button = EngineHost.Find("PlayButton").GetComponent<Button>();
        // No clip is assigned, so the click has to fall back to the default sound.
        button.gameObject.AddComponent<ButtonSound>();
        game.Step();
        button.SimulateClick();
        Assert.NotEmpty(Manager.soundSource.playingOneShots);
    }

    [Fact]
    public void Music_and_sound_switches_are_recorded_and_applied_at_the_next_start()
    {
        var dir = GameHost.NewDataDir();
        try
        {
            using (var game = GameHost.Boot(dir))
            {
                game.Step();
                var sm = Toolbox.Soundmanager;
                Assert.True(sm.musicSource.isPlaying);                 // the menu music runs from the start
                Assert.Same(sm.menuBG, sm.musicSource.clip);
                Assert.Equal(0.4f, sm.musicSource.volume);              // the record's music volume
                sm.Set_MusicStatus(false);
                Assert.Equal(0f, sm.musicSource.volume);
                // In the record gameAudio is the music switch and gameSound the effects switch.
                Assert.False(Toolbox.DB.prefs.gameAudio);
                // Quitting saves the record, which the second run depends on.
                game.QuitGame();
            }
            using (var again = GameHost.Boot(dir))
            {
                again.Step();
                var sm = Toolbox.Soundmanager;
                Assert.False(Toolbox.DB.prefs.gameAudio);
                Assert.Equal(0f, sm.musicSource.volume);                // switched off stays off
                // The two switches are independent: music off leaves the effects at full volume.
                Assert.Equal(1f, sm.soundSource.volume);
                sm.PlayMusic_Game(99);                                  // no such track: reported, nothing else
                Assert.Single(again.Errors);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    static Toggle EffectsSwitch => EngineHost.Widget<Toggle>("SoundSwitch");

    /// <summary>Whether the effects switch shows on: its lit track and its knob at the right end.</summary>
    static bool SwitchShowsOn()
    {
        var sw = EffectsSwitch;
        bool knobRight = sw.transform.Find("Knob Area/Knob").GetComponent<RectTransform>().anchorMin.X == 1f;
        // The lit track, the knob and isOn must agree, so a switch drawn in a half-changed state
        // fails here and the returned value speaks for all three.
        Assert.Equal(sw.graphic.enabled, knobRight);
        Assert.Equal(sw.isOn, knobRight);
        return knobRight;
    }

    /// <summary>The framework's default click, as a popup's button plays it: whether it sounded.</summary>
    static bool DefaultClickSounds()
    {
        // Earlier clicks may still be playing, so the count is compared before and after. No frame
        // is stepped in between, so none of them can drop out.
        int before = Manager.soundSource.playingOneShots.Count();
        Manager.PlaySoundButtonDefault();
        return Manager.soundSource.playingOneShots.Count() > before;
    }

    [Fact]
    public void The_settings_effects_switch_mutes_and_enables_both_sound_players_and_a_restart_keeps_it()
    {
        var dir = GameHost.NewDataDir();
        try
        {
            using (var game = MenuPath.BootToMenu(dir))
            {
                Assert.True(game.Click("SettingsButton"));
                game.Step();
                Assert.True(SwitchShowsOn());                           // nothing stored: on, and showing it muted nothing
                Assert.False(Manager.IsMute());
                Assert.True(DefaultClickSounds());

                Assert.True(game.Click("SoundSwitch"));
                Assert.False(SwitchShowsOn());
                Assert.True(Manager.IsMute());
                // The fallback of 1 makes a missing key fail; a zero must really have been stored.
                Assert.Equal(0f, KeyValueStore.GetFloat(SoundManager.SOUND_VOLUME_KEY, 1f));
                Assert.False(Toolbox.DB.prefs.gameSound);
                Assert.Equal(0f, Toolbox.Soundmanager.soundSource.volume);
                Assert.False(DefaultClickSounds());

                Assert.True(game.Click("SoundSwitch"));
                Assert.True(SwitchShowsOn());
                Assert.False(Manager.IsMute());
                Assert.True(Toolbox.DB.prefs.gameSound);
                Assert.Equal(Toolbox.DB.prefs.soundVolume, Toolbox.Soundmanager.soundSource.volume);
                Assert.True(DefaultClickSounds());

                // Switched off a second time so that the saved record says off for the next run.
                Assert.True(game.Click("SoundSwitch"));
                Assert.True(game.Click("SettingsCloseButton"));
                game.QuitGame();
            }
            // as a save from before the switch muted both: the record says off, the store says nothing
            using (var again = MenuPath.BootToMenu(dir, () => KeyValueStore.DeleteKey(SoundManager.SOUND_VOLUME_KEY)))
            {
                // With the stored volume deleted, SoundManager alone would start at full volume,
                // so the mute can come only from the record.
                Assert.True(Manager.IsMute());                          // the record's switch wins at start
                Assert.False(DefaultClickSounds());
                Assert.True(again.Click("SettingsButton"));
                again.Step();
                Assert.False(SwitchShowsOn());
                // Opening the settings sets the toggle to match the record, and that must not
                // count as the player changing it.
                Assert.False(Toolbox.DB.prefs.gameSound);               // showing the switch turned nothing on
                Assert.Equal(0f, Toolbox.Soundmanager.soundSource.volume);
                Assert.Empty(again.Errors);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
