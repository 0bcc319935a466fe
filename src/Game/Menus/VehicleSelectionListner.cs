#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Shell;

namespace Game.Menus;

/// <summary>
/// The vehicle screen: one car at a time on the showroom stand, its price and three bars, browsing
/// with wrap-around, buying with coins, and Play. Opened from the main menu's Shop it is a shop
/// without Play.
/// </summary>
public class VehicleSelectionListner : Behaviour
{
    public Text coinsTxt;
    public Button unlockVehicle;
    public Button play;
    public GameObject lockPanel;
    public GameObject unlockBtn;
    public Text vehicleCost;
    public Text vehicleName;
    public SlicedFilledImage[] attributeFillImg = new SlicedFilledImage[3];
    public Transform vehicleSpawnPosition;
    /// <summary>Asks before a purchase (without it a purchase goes through at once).</summary>
    public BuyConfirmListner confirm;

    /// <summary>A car was bought (its index): it is owned, chosen and saved.</summary>
    public event Action<int> Bought;

    GameObject spawnedVehicleObj;
    int curVehicleIndex = 2;
    Prefab vehiclesPrefabs;
    GunSelection_Gun vehiclesData;

    public int CurVehicleIndex => curVehicleIndex;
    public GameObject SpawnedVehicle => spawnedVehicleObj;

    static int VehicleCount => Toolbox.DB?.prefs.vehiclesUnlocked.Length ?? 0;

    public override void OnEnable()
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null) return;
        curVehicleIndex = prefs.lastSelectedVehicle;
        FetchVehiclesDataFromResources();
        ShowVehicle(curVehicleIndex);
        if (coinsTxt != null) coinsTxt.text = CoinText.Of(prefs.GoldCoins);
    }

    public override void OnDisable()
    {
        CancelInvoke();
        StopAllCoroutines();
    }

    void FetchVehiclesDataFromResources()
    {
        vehiclesData = Resources.Require<GunSelection_Gun>(GunSelection_Gun.RecordPath(curVehicleIndex), "the vehicle screen");
        vehiclesPrefabs = Resources.Require<Prefab>(GunSelection_Gun.ShowroomPath(curVehicleIndex), "the vehicle screen");
    }

    void ShowVehicle(int index)
    {
        if (spawnedVehicleObj.IsAlive()) Destroy(spawnedVehicleObj);
        spawnedVehicleObj = null;
        if (vehiclesPrefabs != null && vehicleSpawnPosition != null)
            spawnedVehicleObj = vehiclesPrefabs.Instantiate(vehicleSpawnPosition.position, vehicleSpawnPosition.rotation, vehicleSpawnPosition);
        if (vehiclesData != null)
        {
            if (vehicleCost != null) vehicleCost.text = CoinText.Of(vehiclesData.cost);
            if (vehicleName != null) vehicleName.text = vehiclesData.name;
            SetFill(0, vehiclesData.TopSpeed);
            SetFill(1, vehiclesData.Acceleration);
            SetFill(2, vehiclesData.Handling);
        }
        SetButtonState(IsUnlocked(index));
    }

    void SetFill(int bar, float value)
    {
        if (bar < attributeFillImg.Length && attributeFillImg[bar] != null) attributeFillImg[bar].fillAmount = value;
    }

    static bool IsUnlocked(int index)
    {
        var unlocked = Toolbox.DB?.prefs.vehiclesUnlocked;
        return unlocked != null && index >= 0 && index < unlocked.Length && unlocked[index];
    }

    void SetButtonState(bool unlocked)
    {
        if (play != null) play.gameObject.SetActive(unlocked);
        if (Toolbox.GameManager != null && Toolbox.GameManager.godirectshopfromMenu && play != null) play.gameObject.SetActive(false);
        if (unlockVehicle != null) unlockVehicle.gameObject.SetActive(!unlocked);
        if (lockPanel.IsAlive()) lockPanel.SetActive(!unlocked);
        if (unlockBtn.IsAlive()) unlockBtn.SetActive(!unlocked);
        if (vehicleCost != null) vehicleCost.gameObject.SetActive(!unlocked);
    }

    void Browse(int step)
    {
        int count = VehicleCount;
        if (count == 0) return;
        curVehicleIndex += step;
        if (curVehicleIndex >= count) curVehicleIndex = 0;
        if (curVehicleIndex < 0) curVehicleIndex = count - 1;
        FetchVehiclesDataFromResources();
        ShowVehicle(curVehicleIndex);
    }

    /// <summary>The mouse wheel and the gamepad's shoulder buttons leaf through the cars too.</summary>
    public override void Update()
    {
        float wheel = Input.mouseWheel;
        if (wheel < 0f || Input.GetGamepadButtonDown(GamepadButton.RightBumper)) OnPress_Next();
        else if (wheel > 0f || Input.GetGamepadButtonDown(GamepadButton.LeftBumper)) OnPress_Prev();
    }

    public void OnPress_Next()
    {
        MenuSounds.Play(s => s.OnPressNextGun);
        Browse(1);
    }

    public void OnPress_Prev()
    {
        MenuSounds.Play(s => s.OnPressPreviousGun);
        Browse(-1);
    }

    public void ShowGun(int _index)
    {
        MenuSounds.Play(s => s.OnPressNextGun);
        curVehicleIndex = _index;
        FetchVehiclesDataFromResources();
        ShowVehicle(curVehicleIndex);
        SetButtonState(IsUnlocked(curVehicleIndex));
    }

    /// <summary>
    /// Asks to buy the shown car when the balance covers its price (the price and what is left),
    /// then buys, chooses and saves it; otherwise offers coins.
    /// </summary>
    public void OnPress_UnlockVehicle()
    {
        MenuSounds.Play(s => s.buttonPress);
        var db = Toolbox.DB;
        if (db == null || vehiclesData == null) return;
        var prefs = db.prefs;
        if (IsUnlocked(curVehicleIndex)) { SetButtonState(true); return; } // an owned car is not sold twice
        if (prefs.GoldCoins >= vehiclesData.cost)
        {
            // the price and the balance after it are asked about first; the coins go only on Yes
            int car = curVehicleIndex;
            int price = vehiclesData.cost;
            if (confirm.IsAlive()) confirm.Ask(vehiclesData.name, price, prefs.GoldCoins, () => Buy(car, price));
            else Buy(car, price);
            return;
        }
        var panel = GetComponentInParent<UIManager>()?.LowCoinUnlockCar_Panel;
        if (!panel.IsAlive()) return;
        panel.SetActive(true);
        var offer = panel.GetComponent<LowCoinVehicleBuy>();
        if (offer != null) offer.CurVehicle = curVehicleIndex;
    }

    void Buy(int car, int price)
    {
        var db = Toolbox.DB;
        if (db == null || car != curVehicleIndex || IsUnlocked(car) || !db.prefs.SpendCoins(price)) return;
        db.prefs.vehiclesUnlocked[car] = true;
        db.prefs.lastSelectedVehicle = car; // the car just bought is the one driven next
        db.Save_Json_Prefs(); // a purchase must survive a crash
        SetButtonState(true);
        if (coinsTxt != null) coinsTxt.text = CoinText.Of(db.prefs.GoldCoins);
        Bought?.Invoke(car);
    }

    public void OnPress_Play()
    {
        if (Toolbox.DB != null) Toolbox.DB.prefs.lastSelectedVehicle = curVehicleIndex;
        MenuSounds.Play(s => s.PlayButtonGunselectionclick);
        MenuSounds.Event("VehicleSelection_Press_Play");
        MenuSounds.Design("VehicleSelection_Press_Play");
        GetComponentInParent<UIManager>()?.ShowNextUI();
    }

    /// <summary>One screen back; the shop, opened from the main menu, goes back there and stops being a shop.</summary>
    public void OnPress_Back()
    {
        MenuSounds.Design("VehicleSelection_Press_Back");
        var gm = Toolbox.GameManager;
        var stack = GetComponentInParent<UIManager>();
        if (gm != null && gm.godirectshopfromMenu)
        {
            gm.godirectshopfromMenu = false;
            stack?.ShowUI(0);
        }
        else stack?.ShowPrevUI();
        MenuSounds.Play(s => s.BackButtonAnySelectionclick);
    }

    public void OnPress_3DView(int _Val)
    {
        MenuSounds.Event("OnPress_3DView");
        MenuSounds.Design("OnPress_3DView");
    }

    public void Unlockweapon()
    {
        var popup = GetComponentInParent<UIManager>()?.MessagePopup;
        if (!popup.IsAlive()) return;
        popup.SetActive(true);
        popup.GetComponent<MessageListner>()?.UpdateTxt("This Weapon is Unlocked Just for Try, Now you can play the Level with this weapon.", "WEAPON UNLOCK FOR TRY");
    }
}
