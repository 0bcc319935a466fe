using Engine;

namespace Game.Progress;

/// <summary>
/// The medals of a level, best last. The numbers are the medal's code wherever one is kept or
/// written down, and never change.
/// </summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
    Author = 4,
    Ace = 5,
}

/// <summary>
/// The times a level's medals ask for, in hundredths of a second, worked out from its author time
/// (the autopilot's best over every car): bronze 1.5, silver 1.2 and gold 1.06 times the author
/// time, each rounded up to a whole second; the author medal at the author time itself; the ace
/// some 3% under it, rounded down to a hundredth. A run earns a medal when its time is at most
/// the medal's time.
/// </summary>
public readonly record struct Medals(int bronze, int silver, int gold, int author, int ace)
{
    /// <summary>The medals of a level whose author time is <paramref name="authorHundredths"/>; null for a level with none.</summary>
    public static Medals? From(int? authorHundredths)
    {
        if (authorHundredths is not int a || a <= 0) return null;
        // whole numbers throughout: 1.06 times 52.34 s is 55.4804 s, gold is 56 s, not 55.99 of a float
        static int UpToSecond(long hundredthsTimes100) => (int)((hundredthsTimes100 + 9_999) / 10_000 * 100);
        return new Medals(UpToSecond(a * 150L), UpToSecond(a * 120L), UpToSecond(a * 106L), a, (int)(a * 97L / 100));
    }

    /// <summary>The time a medal asks for; 0 for none.</summary>
    public int TimeOf(Medal m) => m switch
    {
        Medal.Bronze => bronze,
        Medal.Silver => silver,
        Medal.Gold => gold,
        Medal.Author => author,
        Medal.Ace => ace,
        _ => 0,
    };

    /// <summary>The best medal a time earns.</summary>
    public Medal Of(int? hundredths)
    {
        if (hundredths is not int t || t <= 0) return Medal.None;
        for (var m = Medal.Ace; m > Medal.None; m--)
            if (t <= TimeOf(m)) return m;
        return Medal.None;
    }

    /// <summary>The medal above the one <paramref name="hundredths"/> earns, or null once it earns the ace.</summary>
    public Medal? Next(int? hundredths)
    {
        var m = Of(hundredths);
        return m == Medal.Ace ? null : m + 1;
    }

    /// <summary>A medal's name as the player reads it.</summary>
    public static string Name(Medal m) => m switch
    {
        Medal.Bronze => "BRONZE",
        Medal.Silver => "SILVER",
        Medal.Gold => "GOLD",
        Medal.Author => "AUTHOR",
        Medal.Ace => "ACE",
        _ => "",
    };

    /// <summary>A medal's colour on the tiles, the HUD and the complete panel.</summary>
    public static Color ColorOf(Medal m) => m switch
    {
        Medal.Bronze => Color.Hex("#D08A4E"),
        Medal.Silver => Color.Hex("#D3DCE6"),
        Medal.Gold => Color.Hex("#FFC93C"),
        Medal.Author => Color.Hex("#35D07F"),
        Medal.Ace => Color.Hex("#FF5DD8"),
        _ => Color.Hex("#8A97AB"),
    };
}
