/*
 * Connects the settings controls to the stores behind them: the player's prefs, DesktopSettings,
 * the ghost store and the ad services. Awake hooks the option rows to their pick methods, and each
 * OnEnable calls Refresh, which copies the stored values into the controls. From then on a press
 * or slider move goes through its handler straight to the store, and row handlers also recolour
 * their row. The refreshing flag keeps that copying from being taken for player input. Closing the
 * panel saves the prefs.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;
using Game.Shell;


namespace Game.Menus;

/// <summary>
/// The settings panel: music and sound switches with their volumes, the graphics quality, the
/// display (fullscreen, vertical sync, frame cap), the chase camera's view (field of view, distance,
/// screen shake), the control scheme, pausing in the background, the controls panel and the privacy policy. Every change is kept at once.
/// </summary>
public class SettingsListner : Behaviour
{
    /// <summary>
    /// A layout may leave out controls, so uses of these fields are guarded against null; keep that
    /// up when adding one.
    /// </summary>
    public Toggle musicToggle;
    public Toggle soundToggle;
    public Slider musicSlider;
    public Slider soundSlider;
    public OptionRow qualityRow;
    public OptionRow frameCapRow;
    public OptionRow uiScaleRow;
    public OptionRow schemeRow;
    public OptionRow fieldOfViewRow;
    public OptionRow cameraDistanceRow;
    public Toggle shakeToggle;
    public Toggle fullscreenToggle;
    public Toggle vsyncToggle;
    public Toggle focusPauseToggle;
    public Toggle adsToggle;
    public Toggle consentToggle;
    /// <summary>Shows the ghost to race in a level, or hides it.</summary>
    public Toggle ghostsToggle;
    /// <summary>The ad network: the game's own placeholder cards (0) or the mediation network (1).</summary>
    public OptionRow adNetworkRow;
    public GameObject controlsPanel;

    /// <summary>
    /// The service stores the opposite sense, a disable flag, so both the getter and the setter
    /// invert it: toggle on means isDisableAd is false.
    /// </summary>
    static bool AdsAllowed() => !Game.Services.GameServicesController.isDisableAd;
    static void SetAdsAllowed(bool on) => Game.Services.GameServicesController.isDisableAd = !on;

    /// <summary>
    /// True only while Refresh fills the controls; handlers that check it then ignore the call, so
    /// showing a stored value does not write it back or play a click.
    /// </summary>
    bool refreshing;

    public override void Awake()
    {
        // Assigned rather than added, so each row has one handler. The row reads onPick at the
        // moment of a press, so it doesn't matter whether the row or this panel wakes first.
        if (qualityRow != null) qualityRow.onPick = i => { if (!refreshing) Pick(i); };
        if (frameCapRow != null) frameCapRow.onPick = i => { if (!refreshing) PickFrameCap(i); };
        if (uiScaleRow != null) uiScaleRow.onPick = i => { if (!refreshing) PickUiScale(i); };
        if (schemeRow != null) schemeRow.onPick = i => { if (!refreshing) PickScheme(i); };
        if (fieldOfViewRow != null) fieldOfViewRow.onPick = i => { if (!refreshing) PickFieldOfView(i); };
        if (cameraDistanceRow != null) cameraDistanceRow.onPick = i => { if (!refreshing) PickCameraDistance(i); };
        if (adNetworkRow != null) adNetworkRow.onPick = i => { if (!refreshing) PickAdNetwork(i); };
    }

    /// <summary>
    /// Refreshing on each showing picks up values changed elsewhere while the panel was hidden.
    /// </summary>
    public override void OnEnable() => Refresh();

    /// <summary>Shows what is stored (the sliders the stored volumes).</summary>
    public void Refresh()
    {
        if (saveFolderText != null) saveFolderText.text = "Saves: " + ShortPath(Platform.DataPath);
        var prefs = Toolbox.DB?.prefs;
        refreshing = true;
        try
        {
            // Without a database the controls backed by prefs keep their last look, while those
            // below, which read other stores, are still brought up to date.
            if (prefs != null)
            {
                if (musicToggle != null) musicToggle.SetIsOnWithoutNotify(prefs.gameAudio);
                if (soundToggle != null) soundToggle.SetIsOnWithoutNotify(prefs.gameSound);
                if (soundSlider != null) soundSlider.SetValueWithoutNotify(prefs.soundVolume);
                if (musicSlider != null) musicSlider.SetValueWithoutNotify(prefs.musicVolume);
                schemeRow?.Show((int)prefs.SelectedControltype);
                consentToggle?.SetIsOnWithoutNotify(prefs.userConsent);
            }
            qualityRow?.Show(DesktopSettings.Quality);
            // IndexOf turns the stored value into a button index. A value missing from the list
            // gives -1, and Show(-1) then paints all the row's buttons in the unchosen colour.
            frameCapRow?.Show(Array.IndexOf(DesktopSettings.FrameCaps, DesktopSettings.FrameCap));
            uiScaleRow?.Show(Array.IndexOf(DesktopSettings.UiScales, DesktopSettings.UiScale));
            fieldOfViewRow?.Show(Array.IndexOf(DesktopSettings.FieldsOfView, DesktopSettings.FieldOfView));
            cameraDistanceRow?.Show(Array.IndexOf(DesktopSettings.CameraDistances, DesktopSettings.CameraDistance));
            shakeToggle?.SetIsOnWithoutNotify(DesktopSettings.ScreenShake);
            fullscreenToggle?.SetIsOnWithoutNotify(DesktopSettings.FullScreen);
            vsyncToggle?.SetIsOnWithoutNotify(DesktopSettings.VSync && Engine.Rendering.QualitySettings.vSyncCount > 0); // as it is in force: the device tuning may have turned it off
            focusPauseToggle?.SetIsOnWithoutNotify(DesktopSettings.PauseOnFocusLoss);
            adsToggle?.SetIsOnWithoutNotify(AdsAllowed());
            ghostsToggle?.SetIsOnWithoutNotify(Game.Progress.GhostStore.ShowGhosts);
            adNetworkRow?.Show((int)Game.Services.Kerno.AdNetworkChoice.Selected);
        }
        finally { refreshing = false; }
    }

    public override void Update()
    {
        // F11 changes the mode behind the panel's back
        if (fullscreenToggle != null && fullscreenToggle.isOn != DesktopSettings.FullScreen)
            fullscreenToggle.SetIsOnWithoutNotify(DesktopSettings.FullScreen);
    }

    // ---- sound ----

    public void OnPress_Music(bool on)
    {
        var sm = Toolbox.Soundmanager;
        sm?.Set_MusicStatus(on);
        // switched back on, the music comes back at the player's volume
        if (on && sm != null && Toolbox.DB != null) sm.Set_MusicVolume(Toolbox.DB.prefs.musicVolume);
    }

    /// <summary>
    /// While the sound is off, the slider only stores its value, so switching on has to pass the
    /// stored volume to the sound manager for such a change to be heard.
    /// </summary>
    public void OnPress_Sound(bool on)
    {
        var sm = Toolbox.Soundmanager;
        sm?.Set_SoundStatus(on);
        if (on && sm != null && Toolbox.DB != null) sm.Set_SoundVolume(Toolbox.DB.prefs.soundVolume);
    }

    public void OnSoundSliderValueChange(float v)
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null) return;
        // Stored even while the sound is off, and kept within 0 to 1: a value of 1.2 is stored as
        // 1.
        prefs.soundVolume = Math.Clamp(v, 0f, 1f);
        if (prefs.gameSound) Toolbox.Soundmanager?.Set_SoundVolume(prefs.soundVolume); // a switched-off sound stays silent
    }

    public void OnMusicSliderValueChange(float v)
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null) return;
        prefs.musicVolume = Math.Clamp(v, 0f, 1f);
        if (prefs.gameAudio) Toolbox.Soundmanager?.Set_MusicVolume(prefs.musicVolume);
    }

    // ---- graphics ----

    public void OnPress_Low() => Quality(0, "OnPress_Low");
    public void OnPress_Medium() => Quality(1, "OnPress_Medium");
    public void OnPress_High() => Quality(2, "OnPress_High");

    /// <summary>
    /// Index 0 is low and 1 is medium; any other index ends up as high. Going through the public
    /// handlers gives a row press the same events and click as a direct button.
    /// </summary>
    void Pick(int i)
    {
        if (i == 0) OnPress_Low();
        else if (i == 1) OnPress_Medium();
        else OnPress_High();
    }

    void Quality(int level, string ev)
    {
        MenuSounds.Event(ev);
        MenuSounds.Design(ev);
        MenuSounds.Play(s => s.buttonPress);
        DesktopSettings.SetQuality(level);
        qualityRow?.Show(level);
    }

    /// <summary>
    /// The row passes a position, not a scale: the value is looked up in UiScales. The click sounds
    /// before the range check, so an index without an entry is heard but changes nothing. The other
    /// list-backed picks work the same way.
    /// </summary>
    void PickUiScale(int i)
    {
        MenuSounds.Play(s => s.buttonPress);
        if (i < 0 || i >= DesktopSettings.UiScales.Length) return;
        DesktopSettings.SetUiScale(DesktopSettings.UiScales[i]);
        uiScaleRow?.Show(i);
    }

    void PickFrameCap(int i)
    {
        MenuSounds.Play(s => s.buttonPress);
        if (i < 0 || i >= DesktopSettings.FrameCaps.Length) return;
        DesktopSettings.SetFrameCap(DesktopSettings.FrameCaps[i]);
        frameCapRow?.Show(i);
    }

    void PickFieldOfView(int i)
    {
        MenuSounds.Play(s => s.buttonPress);
        if (i < 0 || i >= DesktopSettings.FieldsOfView.Length) return;
        DesktopSettings.SetFieldOfView(DesktopSettings.FieldsOfView[i]);
        fieldOfViewRow?.Show(i);
    }

    void PickCameraDistance(int i)
    {
        MenuSounds.Play(s => s.buttonPress);
        if (i < 0 || i >= DesktopSettings.CameraDistances.Length) return;
        DesktopSettings.SetCameraDistance(DesktopSettings.CameraDistances[i]);
        cameraDistanceRow?.Show(i);
    }

    public void OnPress_ScreenShake(bool on) { if (!refreshing) DesktopSettings.SetScreenShake(on); }
    public void OnPress_Fullscreen(bool on) { if (!refreshing) DesktopSettings.SetFullScreen(on); }
    public void OnPress_VSync(bool on) { if (!refreshing) DesktopSettings.SetVSync(on); }
    public void OnPress_FocusPause(bool on) { if (!refreshing) DesktopSettings.SetPauseOnFocusLoss(on); }
    public void OnPress_Ads(bool on) { if (!refreshing) SetAdsAllowed(on); }
    public void OnPress_Ghosts(bool on) { if (!refreshing) Game.Progress.GhostStore.ShowGhosts = on; }

    public void PickAdNetwork(int i)
    {
        MenuSounds.Play(s => s.buttonPress);
        Game.Services.Kerno.AdNetworkChoice.Select((Game.Services.Kerno.AdNetworkKind)i);
        // The row shows the choice read back from the store rather than the pressed index, so it
        // reflects what is actually selected.
        adNetworkRow?.Show((int)Game.Services.Kerno.AdNetworkChoice.Selected);
    }

    /// <summary>The privacy answer, given again: off, no analytics event is written.</summary>
    public void OnPress_Consent(bool on)
    {
        if (refreshing || Toolbox.DB == null) return;
        Toolbox.DB.prefs.userConsent = on;
    }

    // ---- controls ----

    void PickScheme(int i)
    {
        MenuSounds.Play(s => s.buttonPress);
        var prefs = Toolbox.DB?.prefs;
        // Gyro is the highest scheme accepted. The check comes before the cast because C# would
        // turn any integer into a Controls value without complaint.
        if (prefs == null || i < 0 || i > (int)Controls.Gyro) return;
        prefs.SelectedControltype = (Controls)i;
        schemeRow?.Show(i);
    }

    public void OnPress_Controls()
    {
        MenuSounds.Play(s => s.buttonPress);
        if (controlsPanel.IsAlive()) controlsPanel.SetActive(true);
    }

    // the scheme buttons of the first layout; the scheme is picked through the row now
    public void touchControls() { }
    public void SteeringControls() { }
    public void JyroControls() { }
    public void set_StatusControls() { }
    public void OnPress_Withdraw() { }

    /// <summary>Shows where the saves are kept.</summary>
    public Text saveFolderText;

    /// <summary>A folder as one short line: the home folder as ~, a long path by its end.</summary>
    public static string ShortPath(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && path.StartsWith(home, StringComparison.Ordinal)) path = "~" + path[home.Length..];
        const int most = 44;
        // The ellipsis counts towards the limit: a path of 60 characters keeps its last 43, which
        // makes 44 in all. The end is kept because it names the folder itself.
        return path.Length <= most ? path : "\u2026" + path[^(most - 1)..];
    }

    /// <summary>Opens the folder the saves and the log are kept in.</summary>
    public void OnPress_OpenSaveFolder()
    {
        MenuSounds.Play(s => s.buttonPress);
        Platform.OpenFolder(Platform.DataPath);
    }

    public void OnPress_PrivacyPolicy()
    {
        MenuSounds.Event("Settings_Press_PrivacyPolicy");
        MenuSounds.Design("Settings_Press_PrivacyPolicy");
        MenuSounds.Play(s => s.buttonPress);
        Platform.OpenUrl(GameLinks.PrivacyPolicyAddress);
    }

    public void OnPress_Close()
    {
        MenuSounds.Event("Settings_Press_Close");
        MenuSounds.Design("Settings_Press_Close");
        MenuSounds.Play(s => s.buttonPress);
        // The volume, scheme and consent handlers only assign to the prefs object; this is where
        // the panel asks for them to be saved, so another way of closing it needs the same call.
        Toolbox.DB?.Save_Json_Prefs();
        gameObject.SetActive(false);
    }
}
