using Game.Modules;

namespace Game.Progress;

public partial class Prefs_Data
{
    /// <summary>
    /// The coin balance: currency kind 0 of the currency store (the stored goldCoins field is not involved).
    /// Coins are added with <c>GoldCoins += n</c>, summed in 32-bit arithmetic before the setter sees it:
    /// a sum past the top arrives wrapped below zero, exactly <c>balance + n - 2^32</c> for a positive n.
    /// Such a value is taken for what it is, a sum past the top, and the balance stops at the top.
    /// </summary>
    public int GoldCoins
    {
        get => CurrencySystem.GetCurrency(0);
        set
        {
            int balance = CurrencySystem.GetCurrency(0);
            long added = (long)value - balance + (1L << 32);
            bool wrapped = value < 0 && balance > 0 && added > 0 && added <= int.MaxValue;
            CurrencySystem.SetCurrency(0, wrapped ? CurrencySystem.MaxBalance : value);
        }
    }
}
