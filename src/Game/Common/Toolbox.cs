#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Hud;
using Game.Level;
using Game.Progress;
using Game.Services;
using Game.Shell;

namespace Game.Common;

/// <summary>
/// The service registry: process-wide references to the shell's services and to the scene-local
/// services that register themselves. Entries are never cleared: after a scene unload they point
/// at destroyed objects until the next scene registers new ones.
/// </summary>
public class Toolbox : Behaviour
{
    static GameManager gameManager;
    static SoundsManager soundManager;
    static DB db;
    static ObjectiveHandler objectivehandler;
    static UIManager uimanager;
    static AdIconHandler adIconHandler;
    static GameplayController gameplayController;
    static HUDListner hudListner;
    static Cutscenemanager cutscenemanager;

    static Toolbox() => EngineStatics.RegisterReset(() =>
    {
        gameManager = null; soundManager = null; db = null; objectivehandler = null; uimanager = null;
        adIconHandler = null; gameplayController = null; hudListner = null; cutscenemanager = null;
    });

    public static GameManager GameManager => gameManager;
    /// <summary>The shell's message dialog, for the floors below the shell.</summary>
    public static IPlayerMessages Messages => gameManager.IsAlive() ? gameManager : null;
    public static SoundsManager Soundmanager => soundManager;
    public static DB DB => db;
    public static ObjectiveHandler ObjectiveHandler => objectivehandler;
    public static UIManager UIManager => uimanager;
    public static AdIconHandler AdIconHandler => adIconHandler;
    public static GameplayController GameplayController => gameplayController;
    public static HUDListner HUDListner => hudListner;
    public static Cutscenemanager CutsceneManager => cutscenemanager;

    public static void Set_GameplayScript(GameplayController value) => gameplayController = value;
    public static void Set_HUD(HUDListner value) => hudListner = value;
    public static void Set_objectivehandler(ObjectiveHandler value) => objectivehandler = value;
    public static void Set_Uimanager(UIManager value) => uimanager = value;
    public static void Set_cutscenemanager(Cutscenemanager value) => cutscenemanager = value;

    public override void Awake()
    {
        gameManager = GetComponent<GameManager>();
        soundManager = GetComponent<SoundsManager>();
        db = GetComponent<DB>();
        adIconHandler = GetComponent<AdIconHandler>();
        DontDestroyOnLoad(gameObject);
    }
}
