#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Services;

namespace Game.Results;

/// <summary>
/// The level fail panel: reports the failure and pays the consolation of 100 coins, counted up on
/// screen in steps of 5; Home goes back to the menu, Restart replays the level at once.
/// </summary>
public class LevelFailListner : Behaviour
{
    public GameObject ReviveRewardBtn;
    public Text cashearnedTxt;
    /// <summary>What a lost run pays.</summary>
    public const int Consolation = 100;
    public int earnedBonus = Consolation;
    public int coinIncVal = 5;
    public int curearnedBonus;

    bool shown;
    Coroutine countUp;

    public override void OnEnable()
    {
        Toolbox.GameplayController?.UnloadAssetsFromMemory();
        if (shown) return;
        shown = true;
        // the fail jingle was played by the run as it failed, in this same frame: a second copy here
        // only doubled its loudness
        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        if (gm != null && prefs != null)
        {
            gm.FBAnalytic_EventLevel_Fail(gm.Get_CurGameModeName(), prefs.Get_LastSelectedLevelOfCurrentGameMode());
            gm.Analytics_ProgressionEvent_Fail(gm.Get_CurGameModeName(), prefs.Get_LastSelectedLevelOfCurrentGameMode());
        }
        // the consolation is the player's as the panel opens; the count-up only shows it
        if (prefs != null)
        {
            prefs.AddCoins(earnedBonus);
            Toolbox.DB.Save_Json_Prefs();
        }
        countUp = StartCoroutine(CountUp());
    }

    public override void OnDisable()
    {
        if (countUp != null) StopCoroutine(countUp);
        countUp = null;
    }

    IEnumerator CountUp()
    {
        yield return Wait.Seconds(1f);
        while (earnedBonus - coinIncVal >= curearnedBonus)
        {
            curearnedBonus += coinIncVal;
            if (cashearnedTxt != null) cashearnedTxt.text = CoinAmount.Of(curearnedBonus);
            CountUpTicks.Tick();
            yield return Wait.Seconds(0.012345f);
        }
        CountUpTicks.Close();
        countUp = null;
    }

    static string At()
    {
        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        return gm != null && prefs != null ? gm.Get_CurGameModeName() + "_" + prefs.Get_LastSelectedLevelOfCurrentGameMode() : "";
    }

    public void OnPress_Home()
    {
        GameServicesController.Instance?.HideNative();
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
        var gm = Toolbox.GameManager;
        if (gm != null) gm.back_to_mainmenu = true;
        gm?.Analytics_DesignEvent(At() + "_LevelFail_Home_Pressed");
        gm?.Load_MenuScene(true);
        gameObject.SetActive(false);
    }

    public void OnPress_Restart()
    {
        GameServicesController.Instance?.HideNative();
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
        var gm = Toolbox.GameManager;
        gm?.Analytics_DesignEvent(At() + "_LevelFail_Restart_Pressed");
        // the panel's own ad came as it opened: the retry goes straight back to the start
        gm?.Restart_GameScene();
        gameObject.SetActive(false);
    }
}
