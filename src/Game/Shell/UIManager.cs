#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Audio;
using Game.Common;
using Game.Services;

namespace Game.Shell;

/// <summary>
/// The menu scene's screen stack: one full-screen menu at a time, in the order main menu (0), mode
/// selection (1), level selection (2), vehicle selection (3). Moving forward past the last screen shows
/// a full-screen ad and then loads the gameplay scene. Also holds the overlay panels any screen may open.
/// </summary>
public partial class UIManager : Behaviour
{
    public GameObject[] uiList = Array.Empty<GameObject>();
    public int curUiIndex;
    public GameObject curUIObj;
    public int shopIndex = 3;
    public bool directShowingShop;
    public GameObject MessagePopup;
    public GameObject LowCoinUnlockCar_Panel;
    public GameObject Settings_Panel;

    public bool DirectShowingShop { get => directShowingShop; set => directShowingShop = value; }

    const float GameLoadDuration = 1.0f;

    public override void Awake()
    {
        var sm = Toolbox.Soundmanager;
        if (sm != null) sm.PlayMusic_Menu();
        Toolbox.Set_Uimanager(this);
        if (!MessagePopup.IsAlive() && Toolbox.GameManager != null) MessagePopup = Toolbox.GameManager.MessagePopup;
        curUiIndex = 0;
        var gm = Toolbox.GameManager;
        if (gm != null && gm.directShowVehicleSelectionOnMenu)
        {
            DirectShowShopAfterLevelComplete();
            gm.directShowVehicleSelectionOnMenu = false;
        }
        else ShowUI(0);
    }

    /// <summary>Shows screen <paramref name="index"/> and hides the one showing.</summary>
    public void ShowUI(int index)
    {
        if (curUiIndex < 0 || curUiIndex >= uiList.Length) return;
        uiList[index].SetActive(true);
        if (curUIObj.IsAlive() && curUIObj != uiList[index]) curUIObj.SetActive(false);
        curUiIndex = index;
        curUIObj = uiList[index];
    }

    /// <summary>One screen forward; past the last one the game starts, after the ad.</summary>
    public void ShowNextUI()
    {
        curUiIndex++;
        if (curUiIndex < uiList.Length)
        {
            ShowUI(curUiIndex);
            return;
        }
        var ads = GameServicesController.Instance;
        if (ads != null) ads.ShowInterstitial(LoadGamePlay);
        else LoadGamePlay();
    }

    static void LoadGamePlay()
    {
        var loader = SceneLoader.Instance;
        if (loader == null)
        {
            Engine.Log.Error($"No scene loader to load '{GameScenes.GamePlay}'.");
            return;
        }
        loader.LoadScene(GameScenes.GamePlay, GameLoadDuration, null);
    }

    /// <summary>One screen back; at the first screen nothing changes.</summary>
    public void ShowPrevUI()
    {
        curUiIndex--;
        if (curUiIndex < 0)
        {
            curUiIndex = 0;
            return;
        }
        ShowUI(curUiIndex);
    }

    public void DirectShowMain() => ShowUI(0);

    /// <summary>Opens the menu on the vehicle screen (after every third completed level).</summary>
    public void DirectShowShopAfterLevelComplete()
    {
        directShowingShop = true;
        foreach (var screen in uiList)
            if (screen.IsAlive()) screen.SetActive(false);
        ShowUI(shopIndex);
    }

    /// <summary>
    /// Straight to the level screen (the mode screen's start button, after its pause). Doing nothing
    /// here left that button without any visible result for every mode but the first.
    /// </summary>
    public void DirectShowLevelSelection() => ShowUI(LevelSelectionIndex);

    /// <summary>The level screen's place in <see cref="uiList"/>.</summary>
    public const int LevelSelectionIndex = 2;

    public void Onclick(AudioClip clip) => Toolbox.Soundmanager?.PlaySound(clip);

    public void ShowBanner() { }
}
