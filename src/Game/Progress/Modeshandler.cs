using Engine;

namespace Game.Progress;

/// <summary>Shows the first of the scene's alternative environments for the modes that use it.</summary>
public class Modeshandler : Behaviour
{
    public List<GameObject> Prefabs = new();

    public override void Start()
    {
        var db = Common.Toolbox.DB;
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
