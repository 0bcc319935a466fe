using System.Globalization;

namespace Game.Common;

/// <summary>Coins as every screen writes them, menus and result panels alike: 5,050.</summary>
public static class CoinAmount
{
    public static string Of(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);
}
