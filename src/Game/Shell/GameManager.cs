#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Game.Common;


namespace Game.Shell;

/// <summary>
/// Moves the game between its scenes behind the loading overlay, carries the flags one scene leaves
/// for the next, and offers a few shared operations: the mode name, the rating link, the network
/// check, a coin gift, the message dialog and the diagnostic event lines. Saves the player record
/// when the game quits.
/// </summary>
public partial class GameManager : Behaviour, IPlayerMessages
{
    public const string MenuScene = GameScenes.MainStunt;
    public const string GameScene = GameScenes.GamePlay;
    const float LoadDuration = 1.0f;

    public bool directShowVehicleSelectionOnMenu;
    public bool godirectlevelselectionfrommode;
    public bool godirectshopfromMenu;
    public bool back_to_mainmenu;
    public bool call_ad_before_gameplay;
    public bool call_ad_after_restart;
    public bool reviveplayer;
    public GameObject MessagePopup;

    public bool DirectShowVehicleSelectionOnMenu { get => directShowVehicleSelectionOnMenu; set => directShowVehicleSelectionOnMenu = value; }
    public bool Godirectlevelselectionfrommode { get => godirectlevelselectionfrommode; set => godirectlevelselectionfrommode = value; }
    public bool GodirectshopfromMenu { get => godirectshopfromMenu; set => godirectshopfromMenu = value; }
    public bool Back_to_mainmenu { get => back_to_mainmenu; set => back_to_mainmenu = value; }
    public bool Call_ad_before_gameplay { get => call_ad_before_gameplay; set => call_ad_before_gameplay = value; }
    public bool Call_ad_after_restart { get => call_ad_after_restart; set => call_ad_after_restart = value; }
    public bool Reviveplayer { get => reviveplayer; set => reviveplayer = value; }

    bool showingSaveNotice;

    public override void Start()
    {
        // the player's quality, vertical sync and frame cap, as they were left
        Game.Common.DesktopSettings.Load();
        GameLinks.Load();
        Game.Common.DesktopSettings.Apply();
        Toolbox.Soundmanager?.PlayMusic_Menu();
        Scenes.sceneLoaded += OnSceneLoaded;
    }

    public override void OnDestroy() => Scenes.sceneLoaded -= OnSceneLoaded;

    // Saved data that had to be set aside is reported once, on the menu, until the player has read it.
    void OnSceneLoaded(Scene scene)
    {
        if (scene.name != MenuScene || !Progress.SaveRecovery.HasNotice || showingSaveNotice) return;
        showingSaveNotice = true;
        ShowMessage(Progress.SaveRecovery.Notice, "SAVED DATA");
    }

    /// <summary>The message dialog was closed with Okay.</summary>
    public void OnMessageClosed()
    {
        if (!showingSaveNotice) return;
        showingSaveNotice = false;
        Progress.SaveRecovery.Acknowledge();
    }

    public override void OnApplicationQuit()
    {
        if (Toolbox.DB != null) Toolbox.DB.Save_Json_Prefs();
    }

    // ---- scene loads ----

    static void LoadBehindOverlay(string scene)
    {
        var loader = SceneLoader.Instance;
        if (loader == null)
        {
            Engine.Log.Error($"No scene loader to load '{scene}'.");
            return;
        }
        loader.LoadScene(scene, LoadDuration, null);
    }

    /// <summary>Seconds of the retry's overlay: its bar, then its fade.</summary>
    public const float QuickRestartBar = 0.2f, QuickRestartFade = 0.25f;

    /// <summary>
    /// Plays the level again from its start at once: a short overlay while the gameplay scene loads
    /// again, and no full-screen ad (the retry key and the fail panel's RESTART).
    /// </summary>
    public void Restart_GameScene()
    {
        call_ad_after_restart = false;
        var loader = SceneLoader.Instance;
        if (loader == null)
        {
            Engine.Log.Error($"No scene loader to load '{GameScene}'.");
            return;
        }
        if (loader.LoadingScene != null) return; // a load is already on its way
        loader.LoadScene(GameScene, QuickRestartBar, null, QuickRestartFade);
    }

    public void Load_MenuScene(bool showLoading) => LoadBehindOverlay(MenuScene);
    public void Load_MenuScene(bool showLoading, float delay) => LoadBehindOverlay(MenuScene);
    public void Load_GameScene(bool showLoading, int gameSceneIndex, float delay)
    {
        if (!OpenHighwayLoading(gameSceneIndex, HighwayReloadScreen)) LoadBehindOverlay(GameSceneAt(gameSceneIndex));
    }

    public void Loading_GameScene(bool showLoading, int gameSceneIndex)
    {
        if (!OpenHighwayLoading(gameSceneIndex, HighwayLoadingScreen)) LoadBehindOverlay(GameSceneAt(gameSceneIndex));
    }

    /// <summary>The highway's loading screen from the menu: its own bar, loading in the background.</summary>
    public const string HighwayLoadingScreen = "Prefabs/Loading/HighwayLoading";
    /// <summary>The highway's loading screen for a restart: it loads at once and fades its own cover.</summary>
    public const string HighwayReloadScreen = "Prefabs/Loading/HighwayReload";

    // The highway is reached only through its own loading screens, which load the scene the record names.
    static bool OpenHighwayLoading(int gameSceneIndex, string screen)
    {
        if (gameSceneIndex != GameScenes.HighwayRacerIndex) return false;
        var template = Resources.Require<Prefab>(screen, "the highway's way in");
        if (template == null) return false;
        template.Instantiate();
        return true;
    }

    // the mode's gameplay scene by its build position ("HighwayRacer" for the endless mode), the gameplay scene otherwise
    static string GameSceneAt(int index) =>
        index == GameScenes.HighwayRacerIndex ? GameScenes.HighwayRacer : GameScene;
    public void LoadLevel(int index, bool showLoading) => LoadBehindOverlay(GameScene);

    /// <summary>Loads the menu scene directly, without the overlay, then saves the player record.</summary>
    public void PP_Load_MenuScene(bool showLoading) => StartCoroutine(CR_LoadScene(Progress.Constants.sceneIndex_Menu, 0.0f));

    public IEnumerator CR_LoadScene(int sceneIndex, float duration)
    {
        yield return Wait.Seconds(duration);
        Scenes.LoadScene(sceneIndex);
        if (Toolbox.DB != null) Toolbox.DB.Save_Json_Prefs();
    }

    public void loading_Delay(float delay) => StartCoroutine(Dummyloading(delay));

    IEnumerator Dummyloading(float delay)
    {
        yield return Wait.Seconds(delay);
    }

    public IEnumerator CR_LoadingScene(int sceneIndex, bool showLoading)
    {
        yield break;
    }

    // ---- shared operations ----

    public bool IsNetworkAvailable() => Platform.Reachability != NetworkReachability.NotReachable;
    public bool NetworkAvailability() => IsNetworkAvailable();

    public string Get_CurGameModeName()
    {
        var db = Toolbox.DB;
        int mode = db != null ? db.prefs.lastSelectedGameMode : 0;
        return (db?.prefs ?? new Progress.Prefs_Data()).Get_CurGameModeName(mode);
    }

    /// <summary>The game's page in the store: the store's details address (a setting) followed by the package identifier.</summary>
    public string Get_RateUsLink() => GameLinks.StoreDetailsAddress + GameIdentity.Identifier;

    public void Freecoins_Onwatchvieo()
    {
        if (Toolbox.DB != null) Toolbox.DB.prefs.AddCoins(100);
    }

    public bool CanShowMessage => MessagePopup.IsAlive();

    public void ShowMessage(string str1, string str2)
    {
        if (!MessagePopup.IsAlive()) return;
        MessagePopup.SetActive(true);
        MessagePopup.GetComponent<IMessageDialog>()?.UpdateTxt(str1, str2);
    }

    // ---- diagnostic event lines ----

    /// <summary>Whether the player lets the game record analytics (the privacy question's answer).</summary>
    public static bool AnalyticsAllowed => Game.Services.GameAnalyticsController.Allowed;

    /// <summary>An event line of the menus, the HUD and the result screens: through the analytics controller, to the debug log only (only level starts reach the analytics services).</summary>
    public void Log_Analytic(string str) => Game.Services.GameAnalyticsController.LogDesignLine(str);

    public void FBAnalytic_EventDesign(string eventName)
    {
        try { Log_Analytic(eventName.Replace(" ", "_")); }
        catch (Exception e) { Log_Analytic("Error in Analytics: " + e.Message); }
    }

    public void FBAnalytic_EventLevel_Started(string Mode, int level)
    {
        try { Log_Analytic("Level_started_Mode_" + Mode.Replace(" ", "_") + "_Lvl_" + level); }
        catch (Exception e) { Log_Analytic("Error in Analytics:" + e.Message); }
    }

    public void FBAnalytic_EventLevel_Complete(string Mode, int level)
    {
        try { Log_Analytic("Lvl_complete_Mode_" + Mode.Replace(" ", "_") + "_Level_" + level); }
        catch (Exception e) { Log_Analytic("Error in Analytics: " + e.Message); }
    }

    public void FBAnalytic_EventLevel_Fail(string Mode, int level)
    {
        try { Log_Analytic("Lvl_Fail_Mode_" + Mode.Replace(" ", "_") + "_Level_" + level); }
        catch (Exception e) { Log_Analytic("Error in Analytics: " + e.Message); }
    }

    public void Log(string str) => Engine.Log.Info("<color=green>Game</color> " + str);

    public void Analytics_DesignEvent(string @event) { }
    public void Analytics_ProgressionEvent_Start(string world, int level) { }
    public void Analytics_ProgressionEvent_Fail(string world, int level) { }
    public void Analytics_ProgressionEvent_Complete(string world, int level) { }
    public void Permanent_Log(string str) { }
    public void Log(string str, string col) { }
    public void Log_ImplementationError(string str) { }
    public void NotificationsOpen(string str) { }
}
