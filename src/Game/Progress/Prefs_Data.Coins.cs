using Game.Modules;

namespace Game.Progress;

public partial class Prefs_Data
{
    /// <summary>
    /// The coin balance: currency kind 0 of the currency store (the stored goldCoins field is not involved).
    /// The game changes it only through <see cref="AddCoins"/> and <see cref="SpendCoins"/>, whose sum
    /// is clamped to 0..<see cref="CurrencySystem.MaxBalance"/>. Writing it sets the balance; a write of
    /// <c>GoldCoins += n</c> summed in 32-bit arithmetic past the top arrives wrapped below zero
    /// (exactly <c>balance + n - 2^32</c> for a positive n), is taken for what it is, and stops at the top.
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

    /// <summary>Credits <paramref name="amount"/> coins; the balance stops at the top of its range and never goes below 0.</summary>
    public void AddCoins(int amount) => CurrencySystem.AddCurrency(0, amount);

    /// <summary>Takes <paramref name="price"/> coins when the balance covers it; otherwise (or for a negative price) nothing changes and false is returned.</summary>
    public bool SpendCoins(int price)
    {
        if (price < 0 || !CurrencySystem.IsEnoughCurrency(0, price)) return false;
        CurrencySystem.AddCurrency(0, -price);
        return true;
    }
}
