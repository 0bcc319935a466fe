#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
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
    /// <summary>
    /// Vehicle number given on the first, second and third vehicle day: cars from the lower half of
    /// the showroom, so that a gift helps a new player along and never stands in for the cars to earn.
    /// </summary>
    public const int Firstdynamicreward = 1;
    public const int Seconndynamicreward = 2;
    public const int Thirddynamicreward = 3;
    /// <summary>The day indexes of the three vehicle days, in order.</summary>
    public static readonly int[] VehicleDays = { 1, 3, 5 };

    public const string NextTimeKey = "NextDailyRewardTime";
    /// <summary>How far ahead a gift may wait; a stored time further ahead means the clock was set back.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromDays(1);

    static readonly Func<DateTime> localClock = () => DateTime.Now;
    /// <summary>The local clock the gift reads; tests may replace it (every boot puts the real one back).</summary>
    public static Func<DateTime> Clock { get; set; } = localClock;

    static DailyRewardTable() => EngineStatics.RegisterReset(() => Clock = localClock);

    public static DateTime Now => Clock();

    /// <summary>Whether a gift waiting for <paramref name="next"/> can be claimed now: only once its time has come.</summary>
    public static bool IsAvailable(DateTime next) => Now >= next;

    /// <summary>
    /// <paramref name="next"/> held to at most a day ahead of the clock: a time further ahead means the
    /// clock was set back since it was written, and the gift then waits a day from now, never less.
    /// Turning the clock forward is taken as it comes.
    /// </summary>
    public static DateTime Pinned(DateTime next)
    {
        var now = Now;
        return next - now > Interval ? now + Interval : next;
    }

    /// <summary>
    /// Pins <paramref name="next"/> (see <see cref="Pinned"/>) and, when that moved it, writes the
    /// pinned time to the store under <paramref name="key"/>. Returns the time to use.
    /// </summary>
    public static DateTime Pin(DateTime next, string key = NextTimeKey)
    {
        var pinned = Pinned(next);
        if (pinned != next) KeyValueStore.SetString(key, Encode(pinned));
        return pinned;
    }

    public static string Encode(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Writes the next gift time to the store; false when the store could not keep it.</summary>
    public static bool Store(DateTime next) => KeyValueStore.SetString(NextTimeKey, Encode(next));

    /// <summary>
    /// The next gift time kept in the store: the zero date-time (a gift now) when there is none or it
    /// cannot be read; a time more than a day ahead of the clock is pinned to a day from now.
    /// </summary>
    public static DateTime ReadStored() => Read(NextTimeKey);

    /// <summary>Key of the moment from which the tomorrow's-gift video may be used again.</summary>
    public const string NextVideoKey = "NextDailyRewardVideoTime";

    /// <summary>Whether the tomorrow's-gift video may bring a gift forward now: it does so once a day.</summary>
    public static bool VideoAllowed() => IsAvailable(Read(NextVideoKey));

    /// <summary>Notes a use of the tomorrow's-gift video: the next use waits a day.</summary>
    public static bool NoteVideoUsed() => KeyValueStore.SetString(NextVideoKey, Encode(Now + Interval));

    static DateTime Read(string key)
    {
        var text = KeyValueStore.GetString(key, null);
        if (string.IsNullOrEmpty(text)) return DateTime.MinValue;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var next)) return DateTime.MinValue;
        if (next.Kind == DateTimeKind.Utc) next = next.ToLocalTime();
        return Pin(next, key);
    }
}
