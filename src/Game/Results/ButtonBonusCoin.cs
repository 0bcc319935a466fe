#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Services;
using Game.Shell;

namespace Game.Results;

/// <summary>
/// A button that offers a number of coins for a rewarded video: it shows "+amount", asks the ad
/// facade for a video when pressed, and credits the amount (and saves it) when the video pays. A
/// skipped video pays nothing and keeps the offer. Single-use buttons grey out after their payout.
/// </summary>
public class ButtonBonusCoin : Behaviour
{
    public Text labelCoin;
    public bool isDisableWhenDone;
    /// <summary>The amounts a video may offer, each as likely as the others.</summary>
    public static readonly int[] Amounts = { 1500, 2000, 2500, 3000, 5000 };
    public List<int> randomRange = new(Amounts);
    public int bonusCoin;
    /// <summary>Run once after the next payout, then cleared.</summary>
    public readonly List<Action> OnDone = new();

    CanvasGroup _canvasGroup;
    Button _button;

    public bool UsedUp { get; private set; }

    public override void Start()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnClickButton);
        GenerateRandomBonusCoin();
    }

    public void GenerateRandomBonusCoin()
    {
        if (randomRange.Count == 0) return;
        bonusCoin = randomRange[Dice.Range(0, randomRange.Count)];
        if (labelCoin != null) labelCoin.text = "+" + CoinAmount.Of(bonusCoin);
    }

    public void OnClickButton()
    {
        var ads = GameServicesController.Instance;
        if (ads == null) return;
        ads.ShowReward(Paid);
    }

    void Paid(bool earned)
    {
        if (!earned || IsDestroyed) return;
        if (isDisableWhenDone)
        {
            if (_canvasGroup != null) _canvasGroup.alpha = 0.8f;
            if (_button != null) _button.interactable = false;
            UsedUp = true;
        }
        MenuSounds.Play(s => s.singleCoinsSound);
        var db = Toolbox.DB;
        if (db != null)
        {
            db.prefs.AddCoins(bonusCoin);
            db.Save_Json_Prefs();
        }
        var done = OnDone.ToArray();
        OnDone.Clear();
        foreach (var a in done) a();
        if (!isDisableWhenDone) GenerateRandomBonusCoin();
    }
}
