#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Game.Common;

namespace Game.Level;

/// <summary>The paid and the free revive of a failed run.</summary>
public static class ReviveController
{
    public static Vector3[] LastPos { get; set; } = Array.Empty<Vector3>();
    public static List<GameObject> SpawnedEnemy { get; set; } = new();
    public static GameObject hassam { get; set; }

    /// <summary>What a revive costs in coins.</summary>
    public const int Cost = 100;

    static ReviveController() => EngineStatics.RegisterReset(() => { LastPos = Array.Empty<Vector3>(); SpawnedEnemy = new(); hassam = null; });

    /// <summary>
    /// Pays 100 coins for a revive. The coins are taken only when the revive is granted (a run that
    /// has already ended, or a balance too small, costs nothing). Returns whether it was granted.
    /// </summary>
    public static bool Revive_PlayerOnCoins()
    {
        var gc = Toolbox.GameplayController;
        var prefs = Toolbox.DB?.prefs;
        if (!gc.IsAlive() || prefs == null || !gc.CanRevive || !prefs.SpendCoins(Cost)) return false;
        Toolbox.DB.Save_Json_Prefs();
        gc.RevivePlayer();
        return true;
    }

    public static void Set_PlayerHealth()
    {
        Toolbox.GameplayController?.RevivePlayer();
        Time.timeScale = 1f;
    }
}
