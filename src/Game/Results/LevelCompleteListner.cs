#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Services;


namespace Game.Results;

/// <summary>
/// The level complete panel: reports the completion, unlocks the next level, draws the coin reward,
/// credits it at once and counts it up on screen; Next goes on (every third completion in a row
/// to the menu's vehicle screen), Restart replays, Home goes back to the menu.
/// </summary>
public class LevelCompleteListner : Behaviour
{
    public GameObject nextButton;
    public Text ObjectiveBonusTxt;
    public Text HeadshotBonusTxt;
    public Text totalCoinsTxt;
    public int ObjectiveBonus;
    public int HeadshotBonus;
    public int totalCoins;
    public int coinsReward;
    public int curObjBonus, curHSBonus, curtotalCoins;
    public int coinIncVal = 20;
    /// <summary>The 2x button; it hides itself once its video has paid.</summary>
    public GameObject doubleRewardButton;
    /// <summary>The line the doubling adds once its video has paid (its label, coin and value), and that value.</summary>
    public GameObject[] doubledRow = Array.Empty<GameObject>();
    public Text doubledTxt;
    /// <summary>What stands under the doubling's line (the rule, the total): it steps down by <see cref="rowStep"/> when the line shows.</summary>
    public RectTransform[] underDoubled = Array.Empty<RectTransform>();
    public float rowStep;
    /// <summary>The buttons along the foot, left to right; the shown ones close up when one hides.</summary>
    public RectTransform[] buttonRow = Array.Empty<RectTransform>();
    /// <summary>The gap between two buttons of the foot, in the card's units.</summary>
    public float buttonGap = 28f;

    bool shown, doubled;
    Coroutine countUp;

    /// <summary>
    /// A win pays two draws: the objective bonus, at least <see cref="ObjectiveMin"/> and below
    /// <see cref="ObjectiveMax"/>, and the second bonus, at least <see cref="SecondMin"/> and below <see cref="SecondMax"/>.
    /// </summary>
    public const int ObjectiveMin = 300, ObjectiveMax = 500, SecondMin = 100, SecondMax = 300;

    /// <summary>Tests pin the draws; null draws at random.</summary>
    public static (int objective, int second)? FixedDraws { get; set; }

    static LevelCompleteListner() => EngineStatics.RegisterReset(() => FixedDraws = null);

    public override void OnEnable()
    {
        if (shown) return;
        shown = true;
        var prefs = Toolbox.DB?.prefs;
        var gm = Toolbox.GameManager;
        StaticCounter.TotalCompleteGame++;
        var jingle = Toolbox.Soundmanager;
        jingle?.PlaySound(jingle.levelComplete);
        if (gm != null && prefs != null)
        {
            gm.FBAnalytic_EventLevel_Complete(gm.Get_CurGameModeName(), prefs.Get_LastSelectedLevelOfCurrentGameMode());
            gm.Analytics_ProgressionEvent_Complete(gm.Get_CurGameModeName(), prefs.Get_LastSelectedLevelOfCurrentGameMode());
        }
        prefs?.Unlock_AfterCompletingSelectedLevel();

        var draws = FixedDraws ?? (Dice.Range(ObjectiveMin, ObjectiveMax), Dice.Range(SecondMin, SecondMax));
        ObjectiveBonus = draws.objective;
        HeadshotBonus = draws.second;
        totalCoins = ObjectiveBonus + HeadshotBonus;
        Set(ObjectiveBonusTxt, ""); Set(HeadshotBonusTxt, ""); Set(totalCoinsTxt, "");
        foreach (var part in doubledRow) if (part.IsAlive()) part.SetActive(false);
        coinsReward = totalCoins;
        countUp = StartCoroutine(CountUp());
        if (prefs != null)
        {
            prefs.AddCoins(coinsReward);
            Toolbox.DB.Save_Json_Prefs(); // the reward and the unlock are the player's from this moment
        }
    }

    public override void OnDisable()
    {
        if (countUp != null) StopCoroutine(countUp);
        countUp = null;
        Time.timeScale = 1f;
    }

    static void Set(Text t, string s) { if (t != null) t.text = s; }

    static void Coin() => CountUpTicks.Tick();

    IEnumerator CountUp()
    {
        yield return Wait.Seconds(0.5f);
        while (ObjectiveBonus - coinIncVal >= curObjBonus)
        {
            curObjBonus += coinIncVal;
            Set(ObjectiveBonusTxt, CoinAmount.Of(curObjBonus));
            Coin();
            yield return Wait.Seconds(0.012345f);
        }
        curObjBonus = Last(ObjectiveBonusTxt, curObjBonus, ObjectiveBonus);
        while (HeadshotBonus - coinIncVal >= curHSBonus)
        {
            curHSBonus += coinIncVal;
            Set(HeadshotBonusTxt, CoinAmount.Of(curHSBonus));
            Coin();
            yield return Wait.Seconds(0.01234f);
        }
        curHSBonus = Last(HeadshotBonusTxt, curHSBonus, HeadshotBonus);
        totalCoins = curObjBonus + curHSBonus;
        while (totalCoins - coinIncVal >= curtotalCoins)
        {
            curtotalCoins += coinIncVal;
            Set(totalCoinsTxt, CoinAmount.Of(curtotalCoins));
            Coin();
            yield return Wait.Seconds(0.0123f);
        }
        curtotalCoins = Last(totalCoinsTxt, curtotalCoins, totalCoins);
        CountUpTicks.Close();
        countUp = null;
    }

    // The count goes up in steps of twenty; what is left below a step is shown as one last step, so
    // the panel ends on what was paid (stopping short of it showed up to 38 coins fewer in all).
    static int Last(Text label, int shown, int paid)
    {
        if (shown == paid) return shown;
        Set(label, CoinAmount.Of(paid));
        Coin();
        return paid;
    }

    static string At()
    {
        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        return gm != null && prefs != null ? gm.Get_CurGameModeName() + "_" + prefs.Get_LastSelectedLevelOfCurrentGameMode() : "";
    }

    static void Leave()
    {
        GameServicesController.Instance?.HideNative();
        Toolbox.GameplayController?.UnloadAssetsFromMemory();
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
    }

    public void OnPress_Next()
    {
        Leave();
        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        gm?.Analytics_DesignEvent(At() + "_LevelComplete_Next_Pressed");
        prefs?.Change_LastSelectedLevelOfCurrentGameMode(1);
        if (gm != null)
        {
            gm.call_ad_after_restart = true;
            if (StaticCounter.TotalCompleteGame % 3 != 0)
                gm.Load_GameScene(true, prefs?.Get_LastSelectedGameModeSceneIndex() ?? Progress.Constants.sceneIndex_GameMode1, 3f);
            else
            {
                gm.directShowVehicleSelectionOnMenu = true;
                gm.Load_MenuScene(true);
                StaticCounter.TotalCompleteGame = 0;
            }
        }
        gameObject.SetActive(false);
    }

    public void OnPress_Restart()
    {
        Leave();
        var gm = Toolbox.GameManager;
        gm?.Analytics_DesignEvent(At() + "_LevelComplete_Restart_Pressed");
        if (gm != null)
        {
            gm.call_ad_after_restart = true;
            gm.Load_GameScene(true, Toolbox.DB?.prefs.Get_LastSelectedGameModeSceneIndex() ?? Progress.Constants.sceneIndex_GameMode1, 3f);
        }
        gameObject.SetActive(false);
    }

    public void OnPress_Home()
    {
        Leave();
        var gm = Toolbox.GameManager;
        if (gm != null) gm.back_to_mainmenu = true;
        gm?.Analytics_DesignEvent(At() + "_Cmplte_HomePress");
        gm?.FBAnalytic_EventDesign(At() + "_Cmplte_HomePress");
        Toolbox.DB?.prefs.Change_LastSelectedLevelOfCurrentGameMode(1);
        gm?.Load_MenuScene(true);
        gameObject.SetActive(false);
        StaticCounter.TotalCompleteGame = 0;
    }

    /// <summary>The 2x button: a rewarded video that, when it pays, credits the reward once more.</summary>
    public void OnPress_2xVideoReward()
    {
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
        var gm = Toolbox.GameManager;
        gm?.FBAnalytic_EventDesign(At() + "_video_2x_Pressed");
        gm?.Analytics_DesignEvent(At() + "_video_2x_Pressed");
        if (doubled) return;
        GameServicesController.Instance?.ShowReward(paid =>
        {
            if (!paid || doubled) return;
            doubled = true;
            var prefs = Toolbox.DB?.prefs;
            if (prefs == null) return;
            prefs.AddCoins(coinsReward);
            Toolbox.DB.Save_Json_Prefs();
            ShowDoubled();
        });
    }

    /// <summary>
    /// After the video has paid: the count-up ends on its sum, a line of its own shows what the
    /// doubling added, the total is the sum of the lines, and the buttons close up where 2x was.
    /// </summary>
    void ShowDoubled()
    {
        if (countUp != null) StopCoroutine(countUp);
        countUp = null;
        CountUpTicks.Close();
        curObjBonus = ObjectiveBonus;
        curHSBonus = HeadshotBonus;
        curtotalCoins = coinsReward * 2;
        Set(ObjectiveBonusTxt, CoinAmount.Of(ObjectiveBonus));
        Set(HeadshotBonusTxt, CoinAmount.Of(HeadshotBonus));
        Set(doubledTxt, CoinAmount.Of(coinsReward));
        foreach (var part in doubledRow) if (part.IsAlive()) part.SetActive(true);
        foreach (var r in underDoubled)
            if (r != null) r.anchoredPosition -= new System.Numerics.Vector2(0f, rowStep);
        Set(totalCoinsTxt, CoinAmount.Of(curtotalCoins));
        if (doubleRewardButton.IsAlive()) doubleRewardButton.SetActive(false);
        CloseUpButtons();
    }

    /// <summary>Centres the shown buttons of the foot side by side, <see cref="buttonGap"/> apart.</summary>
    void CloseUpButtons()
    {
        var shown = buttonRow.Where(b => b != null && b.gameObject.activeSelf).ToList();
        float width = shown.Sum(b => b.sizeDelta.X) + buttonGap * Math.Max(0, shown.Count - 1);
        float x = -width / 2f;
        foreach (var b in shown)
        {
            // each is placed by its centre (pivot at the middle of its foot)
            b.anchoredPosition = new System.Numerics.Vector2(x + b.sizeDelta.X / 2f, b.anchoredPosition.Y);
            x += b.sizeDelta.X + buttonGap;
        }
    }
}
