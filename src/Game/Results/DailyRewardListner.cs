/*
 * Runs the daily gift panel, where the claim button's active flag doubles as state: claim presses,
 * tile drawing and the video button read it, so it has to be set before they run. The first enable
 * that finds the prefs works out whether a gift is due and draws everything; later enables rewrite
 * only the coin text, because claims and paid videos redraw the tiles themselves. A claim goes
 * through GiveReward, which picks the vehicle, pays, advances the day and redraws in that order,
 * and the prefs are saved last. Hiding the panel has DailyRewardHandler refresh its countdown.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;
using Game.Shell;

namespace Game.Results;

/// <summary>
/// The daily gift panel: seven day tiles (child i of <see cref="buttonsParent"/> is day index i), the
/// claim and close buttons and the next-day video button. A claim pays the current day's gift (coins,
/// or a vehicle on the vehicle days; coins when that vehicle is already owned), moves to the next day
/// (after the seventh, back to the first) and makes the next gift wait a day.
/// </summary>
public class DailyRewardListner : Behaviour
{
    public Text coinsTxt;
    public GameObject nextDayRewardVideoBtn;
    public Transform buttonsParent;
    public Image dynamicRewardImg1, dynamicRewardImg2, dynamicRewardImg3;
    public GameObject dynamicRewardObj1, dynamicRewardObj2, dynamicRewardObj3;
    public GameObject inPlaceOfDynamicRewardObj1, inPlaceOfDynamicRewardObj2, inPlaceOfDynamicRewardObj3;
    public GameObject claimBtn, closeBtn;
    public bool hasDynamicReward;
    /// <summary>
    /// Zero-based day indexes, so the defaults mark the second, fourth and sixth tiles. They need
    /// to ascend, since Item lets the last day reached decide the vehicle.
    /// </summary>
    public int dynamicRewardDay1 = 1, dynamicRewardDay2 = 3, dynamicRewardDay3 = 5;
    public int dynamicReward;
    /// <summary>Vehicle pictures, indexed by vehicle number (entries may be missing).</summary>
    public Sprite[] dynamicRewardImages = Array.Empty<Sprite>();
    public int tileWidth = 347, tileSpacing = 20;

    /// <summary>
    /// Set only once the prefs are found, so an enable that comes before they exist leaves the
    /// check to a later one.
    /// </summary>
    bool checkedThisScene;

    public static readonly Color ClaimColor = new(0f, 1f, 0f, 1f);

    /// <summary>The error-level line each tile refresh writes for a claimed tile, the claimable one and a locked one.</summary>
    public const string TileLineLess = "Less", TileLineEqual = "Equal", TileLineMore = "More";

    public int DynamicRewardDay1 { get => dynamicRewardDay1; set => dynamicRewardDay1 = value; }
    public int DynamicRewardDay2 { get => dynamicRewardDay2; set => dynamicRewardDay2 = value; }
    public int DynamicRewardDay3 { get => dynamicRewardDay3; set => dynamicRewardDay3 = value; }
    public int DynamicReward { get => dynamicReward; set => dynamicReward = value; }

    static Prefs_Data Prefs => Toolbox.DB?.prefs;

    public override void OnEnable()
    {
        WriteCoins();
        if (checkedThisScene || Prefs == null) return;
        checkedThisScene = true;
        Prefs.nextDailyRewardTime = DailyRewardTable.Pin(Prefs.nextDailyRewardTime);
        bool available = DailyRewardTable.IsAvailable(Prefs.nextDailyRewardTime);
        SetShown(claimBtn, available);
        SetShown(closeBtn, !available);
        HandleRewardedVideoBtn();
        HandleDynamicRewardItems();
        UpdateButtons();
        WriteCoins();
    }

    public override void OnDisable()
    {
        var handler = FindObjectOfType<DailyRewardHandler>();
        if (handler != null && handler.isActiveAndEnabled) handler.DailyRewardTxtHandling();
    }

    public void OnPress_Claim()
    {
        var prefs = Prefs;
        // A shown claim button is the permission to claim; it is hidden before the gift is paid,
        // so a second press returns here.
        if (prefs == null || claimBtn == null || !claimBtn.activeSelf) return;
        MenuSounds.Play(s => s.buttonPress);
        prefs.nextDailyRewardTime = DailyRewardTable.Now + DailyRewardTable.Interval;
        DailyRewardTable.Store(prefs.nextDailyRewardTime);
        prefs.dailyRewardTime = prefs.nextDailyRewardTime.ToString();
        prefs.dailyrewardclaimed = true;
        SetShown(claimBtn, false);
        SetShown(closeBtn, true);
        HandleRewardedVideoBtn();
        GiveReward(prefs);
        Toolbox.DB.Save_Json_Prefs();
    }

    /// <summary>The claim's reward: the video button and the wait once more, then the gift, the next day and the tiles.</summary>
    void GiveReward(Prefs_Data prefs)
    {
        HandleRewardedVideoBtn();
        prefs.nextDailyRewardTime = DailyRewardTable.Now + DailyRewardTable.Interval;
        Log.Info("Next Day Reward Video. TIME = " + prefs.nextDailyRewardTime);
        // Has to run before PayGift, because it settles which vehicle dynamicReward names for the
        // current day; AdvanceDay comes after the payment, or the next day's gift would be paid.
        HandleDynamicRewardItems();
        PayGift(prefs, prefs.dailyRewardDay);
        AdvanceDay(prefs);
        UpdateButtons();
        WriteCoins();
    }

    /// <summary>Shows the panel (the main menu's daily gift button).</summary>
    public void OnPress_Open()
    {
        MenuSounds.Play(s => s.buttonPress);
        gameObject.SetActive(true);
    }

    public void OnPress_Close()
    {
        MenuSounds.Play(s => s.buttonPress);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Tomorrow's gift by video: a paid video makes the next gift claimable now, once a day (the gift
    /// after it waits its day as usual); a skipped one changes nothing.
    /// </summary>
    public void OnPress_WatchVideo()
    {
        MenuSounds.Play(s => s.buttonPress);
        if (!DailyRewardTable.VideoAllowed()) { SetShown(nextDayRewardVideoBtn, false); return; }
        Game.Services.GameServicesController.Instance?.ShowReward(paid =>
        {
            var prefs = Prefs;
            // a second request sent before the first paid must not bring a second gift forward
            if (!paid || prefs == null || IsDestroyed || !DailyRewardTable.VideoAllowed()) return;
            DailyRewardTable.NoteVideoUsed();
            prefs.nextDailyRewardTime = DailyRewardTable.Now;
            DailyRewardTable.Store(prefs.nextDailyRewardTime);
            // Shown before UpdateButtons, which draws the current tile as claimable only while
            // this button is active. The day does not advance here; that waits for the claim.
            SetShown(claimBtn, true);
            SetShown(closeBtn, false);
            SetShown(nextDayRewardVideoBtn, false);
            UpdateButtons();
            Toolbox.DB.Save_Json_Prefs();
        });
    }

    bool IsVehicleDay(int day) => hasDynamicReward && (day == dynamicRewardDay1 || day == dynamicRewardDay2 || day == dynamicRewardDay3);

    /// <summary>
    /// Unlocks the vehicle only on a vehicle day, when its number lies inside the owned array and
    /// it is not yet owned; otherwise the day's coins are paid. With dynamicRewardDay2 = 3, day 3
    /// unlocks an unowned vehicle but adds dailyReward[3] coins when it is owned. A day outside the
    /// table adds no coins.
    /// </summary>
    void PayGift(Prefs_Data prefs, int day)
    {
        var owned = prefs.vehiclesUnlocked;
        bool vehicle = IsVehicleDay(day) && owned != null && dynamicReward >= 0 && dynamicReward < owned.Length && !owned[dynamicReward];
        if (vehicle) owned[dynamicReward] = true;
        else if (day >= 0 && day < DailyRewardTable.dailyReward.Length) prefs.AddCoins(DailyRewardTable.dailyReward[day]);
    }

    /// <summary>
    /// Wraps after the table's last index: with seven entries, day 5 becomes 6, while day 6 gives 7
    /// &gt; 6 and returns to 0. The wrap also resets dynamicDailyRewardItemNumber1 to -1.
    /// </summary>
    static void AdvanceDay(Prefs_Data prefs)
    {
        if (prefs.dailyRewardDay + 1 > DailyRewardTable.dailyReward.Length - 1)
        {
            prefs.dailyRewardDay = 0;
            prefs.dynamicDailyRewardItemNumber1 = -1;
        }
        else prefs.dailyRewardDay++;
    }

    void HandleRewardedVideoBtn()
    {
        var prefs = Prefs;
        if (prefs == null || nextDayRewardVideoBtn == null) return;
        var left = DailyRewardTable.Pinned(prefs.nextDailyRewardTime) - DailyRewardTable.Now;
        // Days counts whole days only, so 23 hours left gives 0 and passes, while 25 hours gives 1
        // and hides the button. During a claim this runs before AdvanceDay, so dailyRewardDay is
        // still the day being claimed, and claiming day 6 offers no video.
        if (left.Days > 0 || prefs.dailyRewardDay > 5 || !DailyRewardTable.VideoAllowed()) nextDayRewardVideoBtn.SetActive(false);
        else if (claimBtn != null && claimBtn.activeSelf) { }
        else nextDayRewardVideoBtn.SetActive(true);
    }

    void HandleDynamicRewardItems()
    {
        var prefs = Prefs;
        if (prefs == null) return;
        try
        {
            hasDynamicReward = true;
            Item(prefs, DailyRewardTable.Firstdynamicreward, dynamicRewardDay1, dynamicRewardImg1, dynamicRewardObj1, inPlaceOfDynamicRewardObj1);
            Item(prefs, DailyRewardTable.Seconndynamicreward, dynamicRewardDay2, dynamicRewardImg2, dynamicRewardObj2, inPlaceOfDynamicRewardObj2);
            Item(prefs, DailyRewardTable.Thirddynamicreward, dynamicRewardDay3, dynamicRewardImg3, dynamicRewardObj3, inPlaceOfDynamicRewardObj3);
        }
        catch (IndexOutOfRangeException e) { Log.Error(e.Message); }
    }

    void Item(Prefs_Data prefs, int vehicle, int day, Image img, GameObject deco, GameObject replaced)
    {
        // A day still ahead goes to dynamicDailyRewardItemNumber1 and a day reached goes to
        // dynamicReward, each call overwriting the last. With vehicle days 1, 3 and 5 on day 3,
        // the first call sets dynamicReward, the second replaces it with its own vehicle, and the
        // third writes only the prefs field. On day 0 dynamicReward keeps its old value.
        if (prefs.dailyRewardDay < day) prefs.dynamicDailyRewardItemNumber1 = vehicle;
        else dynamicReward = vehicle;
        if (img != null && vehicle < dynamicRewardImages.Length && dynamicRewardImages[vehicle] != null) img.sprite = dynamicRewardImages[vehicle];
        SetShown(deco, true);
        SetShown(replaced, false);
    }

    /// <summary>
    /// Draws each tile from its index, the current day and the claim button. With d = 2, tiles 0
    /// and 1 are claimed, and tile 2 is claimable if the button shows, otherwise locked like those
    /// after it. Once the last day is claimed d is 0 again, so the tiles go back to locked.
    /// </summary>
    void UpdateButtons()
    {
        var prefs = Prefs;
        if (prefs == null || buttonsParent == null) return;
        int d = prefs.dailyRewardDay;
        bool claimable = claimBtn != null && claimBtn.activeSelf;
        try
        {
            for (int i = 0; i < buttonsParent.childCount; i++)
            {
                var t = buttonsParent.GetChild(i).GetComponent<DailyRewardBtnListner>();
                // A child without the tile component is passed over but still uses up its index,
                // so the other tiles keep their days.
                if (t == null) continue;
                string amount = DailyRewardTable.dailyReward[i].ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " coins";
                if (i < d)
                {
                    Log.Error(TileLineLess);
                    SetText(t.statusTxt, "Claimed", Color.white);
                    SetShown(t.statusbar, true);
                    SetShown(t.claimNowObj, false);
                    SetShown(t.claimedImg, true);
                    if (t.coinsTxt != null) t.coinsTxt.text = amount;
                    SetShown(t.coinsTxtbar, false);
                }
                else if (i == d && claimable)
                {
                    Log.Error(TileLineEqual);
                    SetText(t.statusTxt, "Claim", ClaimColor);
                    SetShown(t.statusbar, true);
                    SetShown(t.claimNowObj, true);
                    SetShown(t.claimedImg, false);
                    // Tiles flagged as dynamic keep the text they already have here and in the
                    // locked case; a claimed tile gets its coin amount either way, with the bar
                    // hidden.
                    if (!t.IsDynamicRewrad && t.coinsTxt != null) t.coinsTxt.text = amount;
                    SetShown(t.coinsTxtbar, true);
                }
                else
                {
                    Log.Error(TileLineMore);
                    SetText(t.statusTxt, "Locked", Color.white);
                    SetShown(t.statusbar, false);
                    SetShown(t.claimNowObj, false);
                    SetShown(t.claimedImg, false);
                    if (!t.IsDynamicRewrad && t.coinsTxt != null) t.coinsTxt.text = amount;
                    SetShown(t.coinsTxtbar, true);
                }
            }
        }
        catch (IndexOutOfRangeException e) { Log.Error(e.Message); }
    }

    void WriteCoins()
    {
        if (coinsTxt != null && Prefs != null) coinsTxt.text = CoinAmount.Of(Prefs.GoldCoins);
    }

    static void SetText(Text t, string text, Color color)
    {
        if (t == null) return;
        t.text = text;
        t.color = color;
    }

    static void SetShown(GameObject o, bool shown)
    {
        if (o != null) o.SetActive(shown);
    }
}
