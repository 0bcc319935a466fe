using Engine;
using Engine.Rendering;

namespace Game.Progress;

/// <summary>Authored data of one level of one mode.</summary>
public class LevelsData
{
    public int Lives = 3;
    public bool Hascutscene = true;

    /// <summary>Resource path of the data record of a mode's level (both 0-based).</summary>
    public static string RecordPath(int mode, int level) => "ScriptableObj/LevelsData/LevelMode" + mode + "/" + level;

    /// <summary>Resource path of the template of a mode's level.</summary>
    public static string TemplatePath(int mode, int level) => "Prefabs/Levels_Mode" + mode + "/" + level;
}

/// <summary>Sets up a mode's environment when the gameplay scene opens: day or night, its root object, its sky.</summary>
public class ModesData : Behaviour
{
    public enum Mode { Day = 0, Night = 1 }

    public Mode modes;
    public GameObject Environment;
    public Material skyboxes;
    public int TorchInput;

    public override void Start()
    {
        if (modes == Mode.Night) Constants.DayNight = 1;
        else if (modes == Mode.Day) Constants.DayNight = 0;
        if (Environment.IsAlive()) Environment.SetActive(true);
        try { SetEnvironmentSkybox(); }
        catch (Exception) { SetEnvironmentSkybox(); }
    }

    public void SetEnvironmentSkybox() => RenderSettings.skybox = skyboxes;
}

/// <summary>Shows the first of the scene's alternative environments for the modes that use it.</summary>
public class Modeshandler : Behaviour
{
    public List<GameObject> Prefabs = new();

    public override void Start()
    {
        var db = Shell.Toolbox.DB;
        if (db == null) return;
        int mode = db.prefs.lastSelectedGameMode;
        if (mode is not (11 or 1 or 2 or 3)) return;
        if (Prefabs.Count == 0)
        {
            Log.Error("Modeshandler has no environment objects.");
            return;
        }
        foreach (var p in Prefabs)
            if (p.IsAlive()) p.SetActive(false);
        if (Prefabs[0].IsAlive()) Prefabs[0].SetActive(true);
    }
}
