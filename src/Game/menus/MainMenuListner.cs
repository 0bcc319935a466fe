/*
 * Handles the button presses of the main menu, its quit dialog and its settings panel. A press
 * plays a sound, in many cases reports a named event, and then moves the screen stack, opens a web
 * address or shows or hides a panel; some handlers stop at the sound and event. The menu and the
 * settings panel both read the player record through Toolbox.DB and skip that work while it is
 * null.
 */
using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.Menus;

/// <summary>The main menu: the coin balance and the ways into the game.</summary>
public class MainMenuListner : Behaviour
{
    public Text coinsTxt;

    /// <summary>
    /// Searched for on each access rather than cached. Callers use ?. so that a press with no
    /// UIManager above this object changes no screen.
    /// </summary>
    UIManager Stack => GetComponentInParent<UIManager>();

    public override void OnEnable()
    {
        // The time scale is global, so a value left by a paused or slowed level would otherwise
        // carry on into the menu.
        Time.timeScale = 1f;
        UpdateTxts();
    }

    public void UpdateTxts()
    {
        // Copies the balance once; call this again after the coins change, or the label stays at
        // the old number until the menu is next enabled.
        if (coinsTxt != null && Toolbox.DB != null) coinsTxt.text = Toolbox.DB.prefs.GoldCoins.ToString();
    }

    /// <summary>Play: straight to the training mode's levels, skipping mode selection.</summary>
    public void OnPressButtonPlay()
    {
        MenuSounds.Play(s => s.PrivacyPolicyPress);
        // Set before the screen changes, so a screen that reads the mode as it opens already finds
        // 0.
        if (Toolbox.DB != null) Toolbox.DB.prefs.lastSelectedGameMode = 0;
        Stack?.ShowUI(2);
    }

    public void OnPress_Next()
    {
        MenuSounds.Play(s => s.PrivacyPolicyPress);
        MenuSounds.Event("MainMenu_Press_Next");
        Stack?.ShowNextUI();
    }

    /// <summary>
    /// Unlike OnPress_Next, this reports no event and changes the screen before playing its sound.
    /// </summary>
    public void Next()
    {
        Stack?.ShowNextUI();
        MenuSounds.Play(s => s.PlayButtonMainMenuclick);
    }

    public void OnPress_Settings()
    {
        MenuSounds.Play(s => s.settingpopup);
        MenuSounds.Event("MainMenu_Press_Settings");
        var panel = Stack?.Settings_Panel;
        // The panel is null when no UIManager was found, hence the check before activating it.
        if (panel.IsAlive()) panel.SetActive(true);
    }

    public void OnPress_RateUs()
    {
        MenuSounds.Play(s => s.On_PressMoreGameRateus);
        MenuSounds.Event("MainMenu_Press_RateUs");
        if (Toolbox.GameManager != null) Platform.OpenUrl(Toolbox.GameManager.Get_RateUsLink());
    }

    public void OnPress_MoreGames()
    {
        MenuSounds.Play(s => s.On_PressMoreGameRateus);
        MenuSounds.Event("MainMenu_Press_MoreGames");
        Platform.OpenUrl(MoreGamesAddress);
    }

    public void OnPress_PrivacyPolicy()
    {
        MenuSounds.Play(s => s.PrivacyPolicyPress);
        Platform.OpenUrl(PrivacyPolicyAddress);
    }

    public const string MoreGamesAddress = "https://play.stuntline.example/store/apps/developer?id=Stuntline";
    public const string PrivacyPolicyAddress = "https://stuntline.example/privacy";

    /// <summary>Shop: the vehicle screen without its Play button. The layout moves to the vehicle screen.</summary>
    public void On_Press_Shop()
    {
        MenuSounds.Play(s => s.OnPressCompaignMode);
        MenuSounds.Event("MainMenu_Press_Shop");
        // Only raises a flag; this method does not switch screens itself.
        if (Toolbox.GameManager != null) Toolbox.GameManager.godirectshopfromMenu = true;
    }

    public void On_Press_Dailrewards()
    {
        MenuSounds.Play(s => s.OnPressCompaignMode);
        MenuSounds.Event("On_Press_Dailrewards");
    }

    /// <summary>Quit: the layout opens the quit dialog.</summary>
    public void OnPress_Quit() => MenuSounds.Play(s => s.Quit);

    public void OnPress_WatchVideo() => MenuSounds.Play(s => s.buttonPress);
}

/// <summary>The quit confirmation dialog.</summary>
public class QuitListner : Behaviour
{
    public void OnPress_Yes()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Event("Quit_Press_Yes");
        // Hidden first, so the dialog is already closed if Quit returns.
        gameObject.SetActive(false);
        Platform.Quit();
    }

    public void OnPress_No()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Event("Quit_Press_No");
        gameObject.SetActive(false);
    }
}

/// <summary>The menu's settings panel: music and sound on or off, kept in the player record.</summary>
public class SettingsListner : Behaviour
{
    public Toggle musicToggle;
    public Toggle soundToggle;

    public override void OnEnable()
    {
        var prefs = Toolbox.DB?.prefs;
        // With no record, the toggles keep the state they had.
        if (prefs == null) return;
        if (musicToggle != null) musicToggle.isOn = prefs.gameAudio;
        if (soundToggle != null) soundToggle.isOn = prefs.gameSound;
    }

    public void OnMusicChanged(bool on) => Toolbox.Soundmanager?.Set_MusicStatus(on);

    public void OnSoundChanged(bool on) => Toolbox.Soundmanager?.Set_SoundStatus(on);

    public void OnPress_Close()
    {
        MenuSounds.Play(s => s.settingpopupOkclick);
        // Toggle handlers only pass the new state to the sound manager; the record is saved here,
        // so hiding the panel another way skips this save.
        Toolbox.DB?.Save_Json_Prefs();
        gameObject.SetActive(false);
    }
}
