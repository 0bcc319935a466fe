#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Level;

namespace Game.Results;

/// <summary>
/// The revive offer: in deep slow motion a ring drains while the player may pay 100 coins to go on;
/// when it is empty, or the player declines, the fail panel comes up. Offered once per level.
/// </summary>
public class ReviveListner : Behaviour
{
    public Image timeRing;
    public Button videoBtn;
    public Text coinsTxt;
    public Text EnoughCoinTxt;
    /// <summary>Taken from <see cref="time"/> every sixtieth of a second of real time.</summary>
    public float ringEndSpeed = 0.2f;
    public float time = 100f;

    public const float SlowMotion = 0.03f;

    public override void OnEnable()
    {
        var gc = Toolbox.GameplayController;
        if (gc.IsAlive() && gc.isRevived)
        {
            OnPress_Close();
            return;
        }
        Time.timeScale = SlowMotion;
        if (coinsTxt != null) coinsTxt.text = CoinAmount.Of(ReviveController.Cost);
        if (EnoughCoinTxt != null) EnoughCoinTxt.text = "";
    }

    public override void Update()
    {
        // the ring drains by real time, at 0.2 a frame of 60 frames a second, whatever the frame rate
        time -= ringEndSpeed * Time.unscaledDeltaTime * 60f;
        if (timeRing != null) timeRing.fillAmount = Math.Max(0f, time / 100f);
        if (time <= 0f) OnPress_Close();
    }

    public void OnPress_UseCoins()
    {
        Time.timeScale = 1f;
        var prefs = Toolbox.DB?.prefs;
        if (prefs != null && prefs.GoldCoins >= ReviveController.Cost)
        {
            Toolbox.GameManager?.FBAnalytic_EventDesign("_Revived OnPress_UseCoins");
            Toolbox.GameManager?.Analytics_DesignEvent("_Revived OnPress_UseCoins");
            ReviveController.Revive_PlayerOnCoins();
        }
        else if (EnoughCoinTxt != null) EnoughCoinTxt.text = "Not enough coins";
        gameObject.SetActive(false);
    }

    public void OnPress_Revive()
    {
        Toolbox.GameManager?.Analytics_DesignEvent("_Revived");
        gameObject.SetActive(false);
    }

    public void OnPress_Close()
    {
        Time.timeScale = 1f;
        var hud = Toolbox.HUDListner;
        // an endless run that passed its tier's target ends on the complete panel
        if (Toolbox.GameplayController is Level.EndlessRunController endless && endless.TargetPassed) endless.LevelFailHandling();
        else if (hud.IsAlive() && hud.FailPanel.IsAlive()) hud.FailPanel.SetActive(true);
        gameObject.SetActive(false);
    }
}
