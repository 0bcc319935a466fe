using Game.Common;

namespace Game.Menus;

/// <summary>Coins as the menus show them everywhere: 5,050 (the one rule is <see cref="CoinAmount"/>).</summary>
public static class CoinText
{
    public static string Of(int amount) => CoinAmount.Of(amount);
}
