using Game.Modules;

namespace Game.Progress;

public partial class Prefs_Data
{
    /// <summary>The coin balance: currency kind 0 of the currency store (the stored goldCoins field is not involved).</summary>
    public int GoldCoins
    {
        get => CurrencySystem.GetCurrency(0);
        set => CurrencySystem.SetCurrency(0, value);
    }
}
