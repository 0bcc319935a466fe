using System.Globalization;

namespace Game.Menus;

/// <summary>Coins as the menus show them everywhere: 5,050.</summary>
public static class CoinText
{
    public static string Of(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);
}
