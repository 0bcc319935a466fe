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
                Assert.Equal(1f, KeyValueStore.GetFloat(SoundManager.SOUND_VOLUME_KEY));
                Manager.SetMusicVolume(0.25f);
                Assert.Equal(0.25f, Manager.GetMusicVolume());        // the listener survived the first scene unload
                Manager.SetSoundVolume(-2f);
                Assert.Equal(0f, KeyValueStore.GetFloat(SoundManager.SOUND_VOLUME_KEY));
                Assert.True(Manager.IsMute());
            }
            using (var again = GameHost.Boot(dir))
            {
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
        Manager.musicDefault = new AudioClip("tune", Synth.Tone(300, 2f));
        Manager.PlayMusic(Manager.musicDefault);
        Assert.True(Manager.musicSource.isPlaying);

        Manager.Mute();
        Assert.False(Manager.musicSource.isPlaying);
        Assert.True(Manager.IsMute());
        Manager.PlaySound(click);
        Assert.Empty(Manager.soundSource.playingOneShots);

        Manager.EnableSound();
        Assert.False(Manager.IsMute());
        Assert.True(Manager.musicSource.isPlaying);
        Manager.PlaySound(click);
        Assert.NotEmpty(Manager.soundSource.playingOneShots);
    }

    [Fact]
    public void Unknown_groups_and_clips_play_nothing_and_log_nothing()
    {
        using var game = GameHost.Boot();
        game.Step();
        Manager.PlaySound("NoSuchGroup", "buttonPress");
        Manager.PlaySound("NoSuchClip");
        Manager.PlaySound(SoundManager.DefaultGroup, "NoSuchClip");
        Assert.Empty(Manager.soundSource.playingOneShots);
        Manager.PlaySound("buttonPress");
        Assert.NotEmpty(Manager.soundSource.playingOneShots);
        Assert.Empty(game.Errors);

        Manager.PlaySound((AudioClip)null);
        Assert.Contains("Sound clip is null!", game.Errors);
    }

    [Fact]
    public void A_button_with_a_click_sound_and_no_clip_plays_the_default()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt", 400);
        var button = EngineHost.Find("PlayButton").GetComponent<Button>();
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
                Assert.False(Toolbox.DB.prefs.gameAudio);
                game.QuitGame();
            }
            using (var again = GameHost.Boot(dir))
            {
                again.Step();
                var sm = Toolbox.Soundmanager;
                Assert.False(Toolbox.DB.prefs.gameAudio);
                Assert.Equal(0f, sm.musicSource.volume);                // switched off stays off
                Assert.Equal(1f, sm.soundSource.volume);
                sm.PlayMusic_Game(99);                                  // no such track: reported, nothing else
                Assert.Single(again.Errors);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
