using Engine;
using Engine.UI;
using Game.Menus;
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
    public List<int> randomRange = new() { 1500, 2000, 2500, 3000, 5000 };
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
        if (labelCoin != null) labelCoin.text = "+" + bonusCoin;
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
            db.prefs.GoldCoins += bonusCoin;
            db.Save_Json_Prefs();
        }
        var done = OnDone.ToArray();
        OnDone.Clear();
        foreach (var a in done) a();
        if (!isDisableWhenDone) GenerateRandomBonusCoin();
    }
}

/// <summary>Opens the low-coin panel (with its free-coins video) from anywhere in the menu.</summary>
public class ButtonShowPopupBonusCoin : Behaviour
{
    public override void Start() => GetComponent<Button>()?.onClick.AddListener(Open);

    void Open()
    {
        var panel = Toolbox.UIManager?.LowCoinUnlockCar_Panel;
        if (panel.IsAlive()) panel.SetActive(true);
    }
}

/// <summary>A label that only finds its text at start.</summary>
public class LabelCoin : Behaviour
{
    public Text label;
    public override void Start() => label ??= GetComponent<Text>();
}

/// <summary>
/// A small panel that offers a video: the game runs on for 0.8 s after it shows, then stands still
/// until one of its buttons is pressed.
/// </summary>
public class WatchVideoListner : Behaviour
{
    public Text messageTxt, HeaderTxt;

    public override void OnEnable() => Invoke(nameof(PauseState), 0.8f);
    public override void OnDisable() => CancelInvoke(nameof(PauseState));

    public void PauseState() => Time.timeScale = 0f;

    public void UpdateTxt(string _str, string str)
    {
        if (messageTxt != null) messageTxt.text = _str ?? "";
        if (HeaderTxt != null) HeaderTxt.text = str ?? "";
    }

    public void OnPress_Okay()
    {
        Time.timeScale = 1f;
        MenuSounds.Play(s => s.buttonPress);
        gameObject.SetActive(false);
    }

    public void OnPress_WatchVideo()
    {
        Time.timeScale = 1f;
        MenuSounds.Play(s => s.buttonPress);
        MenuSounds.Design("OnPress_WatchVideo_Press_Store");
        gameObject.SetActive(false);
    }
}
