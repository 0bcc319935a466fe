#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Audio;
using Game.Common;

namespace Game.Shell;

/// <summary>The game's own sound player: its clip catalogue, an effects source and a music source.</summary>
public partial class SoundsManager : Behaviour
{
    public float defaultSoundSourceVolume = 1.0f;
    public float defaultMusicSourceVolume = 1.0f;
    public AudioSource soundSource;
    public AudioSource musicSource;
    public AudioClip menuBG;
    public AudioClip[] gameBG = Array.Empty<AudioClip>();

    public AudioClip buttonPress, On_PressMoreGameRateus, PrivacyPolicyPress, Quit, okyesNo, levelpress,
        OnPressCompaignMode, OnPresslockedbutton, OnAnyPopupAppear, lockedlevelpopupokclick, settingpopup,
        settingpopupOkclick, PlayButtonMainMenuclick, BackButtonAnySelectionclick, PlayButtonGunselectionclick,
        OnPressNextGun, OnPressPreviousGun, GamePLayPopup, GameUIclicks, levelComplete, levelFail,
        AudienceAppreciation, singleCoinsSound, Savepointclip;

    public override void Start()
    {
        var p = Toolbox.DB?.prefs;
        if (p == null) return;
        Set_MusicStatus(p.gameAudio);
        Set_SoundStatus(p.gameSound);
        // The recorded volumes apply on top of the switches: music switched off stays silent.
        if (soundSource != null) soundSource.volume = p.gameSound ? p.soundVolume : 0f;
        if (musicSource != null) musicSource.volume = p.gameAudio ? p.musicVolume : 0f;
        FollowEffectsSwitch(p.gameSound);
    }

    /// <summary>
    /// The framework's dialogs click through the shared sound manager, which keeps its own on/off in
    /// the store; the settings' effects switch sets both. Where the two disagree at start (a save from
    /// before the switch set both, or a repaired record), the player record's switch wins.
    /// </summary>
    static void FollowEffectsSwitch(bool on)
    {
        var shared = Game.Modules.SoundManager.Instance;
        if (shared != null && shared.IsMute() == on) shared.SetSoundVolume(on ? 1f : 0f);
    }

    public void PlaySound(AudioClip clip)
    {
        if (clip != null) soundSource?.PlayOneShot(clip, 1f);
    }

    public void PlaySoundAfterStop(AudioClip clip)
    {
        soundSource?.Stop();
        PlaySound(clip);
    }

    public void Stop_PlayingSound() => soundSource?.Stop();
    public void Stop_PlayingMusic() => musicSource?.Stop();

    public void PlayMusic_Menu()
    {
        if (musicSource == null) return;
        musicSource.clip = menuBG;
        musicSource.Play();
    }

    public void PlayMusic_Game(int index)
    {
        if (musicSource == null) return;
        if (index < 0 || index >= gameBG.Length)
        {
            Engine.Log.Error($"There is no game music track {index}; there are {gameBG.Length}.");
            return;
        }
        musicSource.clip = gameBG[index];
        musicSource.Play();
    }

    public void Pause()
    {
        soundSource?.Pause();
        musicSource?.Pause();
    }

    public void UnPause()
    {
        soundSource?.UnPause();
        musicSource?.UnPause();
    }

    public void Set_MusicStatus(bool val)
    {
        if (musicSource != null) musicSource.volume = val ? defaultMusicSourceVolume : 0f;
        if (Toolbox.DB != null) Toolbox.DB.prefs.gameAudio = val;
    }

    public void Set_SoundStatus(bool val)
    {
        if (soundSource != null) soundSource.volume = val ? defaultSoundSourceVolume : 0f;
        if (Toolbox.DB != null) Toolbox.DB.prefs.gameSound = val;
    }

    public void Set_MusicVolume(float val)
    {
        if (musicSource != null) musicSource.volume = val;
    }

    public void Set_SoundVolume(float val)
    {
        if (soundSource != null) soundSource.volume = val;
    }
}
