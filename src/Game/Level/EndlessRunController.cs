#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Modules;

namespace Game.Level;

/// <summary>The endless run has passed its tier's target distance: the level is complete and the run goes on.</summary>
public sealed class EndlessTierCompleted : IEventParameterBase { public string tier; public float distance; }

/// <summary>
/// One run of the endless highway: the level run, with the distance driven as its score. Passing the
/// tier's target distance completes the level once (the next tier unlocked and saved at once, a banner
/// on the HUD) while the run goes on; when the lives run out the complete panel opens if the target was
/// passed, the fail panel if not. The best distance of each tier is kept in the store.
/// </summary>
public class EndlessRunController : GameplayController
{
    public EndlessTier tier;
    public int tierLevel;
    /// <summary>The farthest along the road the car has been this run, metres.</summary>
    public float Distance { get; private set; }
    /// <summary>The best distance of this tier before this run, and now.</summary>
    public float BestBefore { get; private set; }
    public float Best => MathF.Max(BestBefore, Distance);
    public bool TargetPassed { get; private set; }
    /// <summary>How many times this run completed its tier (once at most).</summary>
    public int TierCompletions { get; private set; }

    EndlessRoad road;
    bool livesGiven;
    float savedBest;

    /// <summary>The store key of the best distance of the endless mode's level <paramref name="level"/> (0-based).</summary>
    public static string BestKey(int level) => "endless.best." + level;

    /// <summary>The best distance driven on the endless mode's level <paramref name="level"/>, metres.</summary>
    public static float BestDistance(int level) => KeyValueStore.GetFloat(BestKey(level));

    public override void Awake()
    {
        base.Awake();
        tierLevel = Toolbox.DB?.prefs.gamedata.Length > EndlessTier.Mode ? Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode() : 0;
        tier = EndlessTier.For(tierLevel);
        BestBefore = savedBest = BestDistance(tierLevel);
    }

    public override void Update()
    {
        if (!livesGiven && selectedLevelData != null)
        {
            // the endless run ends when its lives run out: the tier's record gives them (spares after the first)
            livesGiven = true;
            lives = Math.Max(0, selectedLevelData.Lives - 1);
            RunEvents.Raise(new RunTotalLives { lives = lives });
        }
        if (road == null || !road.IsAlive()) road = levelhandler != null ? levelhandler.GetComponent<EndlessRoad>() : null;
        if (road == null || levelComplete || levelFail) return;
        Distance = road.FarthestDistance;
        if (!TargetPassed && Distance >= tier.TargetDistance) TierComplete();
        // the best is written as it grows (every 100 m), so a run that is quit or killed keeps it
        if (Best >= savedBest + 100f) SaveBest();
    }

    void TierComplete()
    {
        TargetPassed = true;
        TierCompletions++;
        var prefs = Toolbox.DB?.prefs;
        if (prefs != null)
        {
            prefs.Unlock_AfterCompletingSelectedLevel();
            Toolbox.DB.Save_Json_Prefs();
        }
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.levelComplete);
        SaveBest();
        RunEvents.Raise(new EndlessTierCompleted { tier = tier.Name, distance = tier.TargetDistance });
    }

    void SaveBest()
    {
        if (Best <= savedBest) return;
        if (KeyValueStore.SetFloat(BestKey(tierLevel), Best)) savedBest = Best;
    }

    /// <summary>The lives have run out: the run is over, complete if the target was passed.</summary>
    public override void LevelFailHandling()
    {
        if (levelComplete || levelFail) return;
        SaveBest();
        if (TargetPassed)
        {
            HUD_Status(false);
            LevelCompleteHandling();
            return;
        }
        base.LevelFailHandling();
    }

    public override void OnDestroy() => SaveBest();

    public override void OnApplicationQuit() => SaveBest();
}
