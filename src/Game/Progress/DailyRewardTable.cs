using System.Globalization;
using Engine;

namespace Game.Progress;

/// <summary>
/// The daily gift's numbers (coins of each day of the seven-day cycle, the vehicles of the vehicle
/// days), the clock it reads, and the next gift time kept in the key-value store.
/// </summary>
public static class DailyRewardTable
{
    /// <summary>Coins of day index 0 to 6.</summary>
    public static readonly int[] dailyReward = { 50, 120, 200, 260, 400, 550, 750 };
    /// <summary>Vehicle number given on the first, second and third vehicle day.</summary>
    public const int Firstdynamicreward = 1;
    public const int Seconndynamicreward = 6;
    public const int Thirddynamicreward = 3;

    public const string NextTimeKey = "NextDailyRewardTime";
    /// <summary>How far ahead a gift may wait; a stored time further ahead means the clock was set back.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromDays(1);

    static readonly Func<DateTime> localClock = () => DateTime.Now;
    /// <summary>The local clock the gift reads; tests may replace it (every boot puts the real one back).</summary>
    public static Func<DateTime> Clock { get; set; } = localClock;

    static DailyRewardTable() => EngineStatics.RegisterReset(() => Clock = localClock);

    public static DateTime Now => Clock();

    /// <summary>Whether a gift waiting for <paramref name="next"/> can be claimed now: the time has come, or it lies more than a day ahead.</summary>
    public static bool IsAvailable(DateTime next)
    {
        var now = Now;
        return now >= next || next - now > Interval;
    }

    public static string Encode(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Writes the next gift time to the store; false when the store could not keep it.</summary>
    public static bool Store(DateTime next) => KeyValueStore.SetString(NextTimeKey, Encode(next));

    /// <summary>
    /// The next gift time kept in the store: the zero date-time (a gift now) when there is none, it
    /// cannot be read, or it lies more than a day ahead of the clock.
    /// </summary>
    public static DateTime ReadStored()
    {
        var text = KeyValueStore.GetString(NextTimeKey, null);
        if (string.IsNullOrEmpty(text)) return DateTime.MinValue;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var next)) return DateTime.MinValue;
        if (next.Kind == DateTimeKind.Utc) next = next.ToLocalTime();
        return next - Now > Interval ? DateTime.MinValue : next;
    }
}
