#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Shell;


namespace Game.Menus;

/// <summary>The main menu: the coin balance and the ways into the game.</summary>
public class MainMenuListner : Behaviour
{
    public Text coinsTxt;

    UIManager Stack => GetComponentInParent<UIManager>();

    public override void OnEnable()
    {
        Time.timeScale = 1f;
        // back on the main menu, the shop visit is over: the next vehicle screen offers Play again
        if (Toolbox.GameManager != null) Toolbox.GameManager.godirectshopfromMenu = false;
        UpdateTxts();
        Game.Level.LevelBuilder.PrepareLooks();
    }

    public void UpdateTxts()
    {
        if (coinsTxt != null && Toolbox.DB != null) coinsTxt.text = CoinText.Of(Toolbox.DB.prefs.GoldCoins);
    }

    /// <summary>Play: straight to the training mode's levels, skipping mode selection.</summary>
    public void OnPressButtonPlay()
    {
        MenuSounds.Play(s => s.PrivacyPolicyPress);
        if (Toolbox.DB != null) Toolbox.DB.prefs.lastSelectedGameMode = 0;
        Stack?.ShowUI(2);
    }

    public void OnPress_Next()
    {
        MenuSounds.Play(s => s.PrivacyPolicyPress);
        MenuSounds.Event("MainMenu_Press_Next");
        Stack?.ShowNextUI();
    }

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
        Platform.OpenUrl(GameLinks.MoreGamesAddress);
    }

    public void OnPress_PrivacyPolicy()
    {
        MenuSounds.Play(s => s.PrivacyPolicyPress);
        Platform.OpenUrl(GameLinks.PrivacyPolicyAddress);
    }

    public void OnPress_FB()
    {
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Event("MainMenu_Press_FB");
        Platform.OpenUrl(GameLinks.SocialAddress);
    }

    public void OnPress_AdsScene() => Toolbox.GameManager?.LoadLevel(4, false);

    /// <summary>Shop: the vehicle screen without its Play button. The layout moves to the vehicle screen.</summary>
    public void On_Press_Shop()
    {
        MenuSounds.Play(s => s.OnPressCompaignMode);
        MenuSounds.Event("MainMenu_Press_Shop");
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
