using System.Globalization;
using Engine;

namespace Game.Progress;

/// <summary>
/// The best time of each level with each car, in hundredths of a second, each under its own key of
/// the key-value store (the player record is not involved). A stored value that is not a whole
/// positive number is no best time. A best time the store could not write is lost, never the game.
/// </summary>
public static class BestTimes
{
    public const string Prefix = "best_time_";

    public static string Key(int mode, int level, int vehicle) => $"{Prefix}m{mode}_l{level}_v{vehicle}";

    /// <summary>The best time kept for the level and car, or null when there is none.</summary>
    public static int? Get(int mode, int level, int vehicle) =>
        KeyValueStore.GetStored(Key(mode, level, vehicle)) is long n && n > 0 && n <= int.MaxValue ? (int)n : null;

    /// <summary>The best time of the level over its first <paramref name="vehicles"/> cars, or null when none has one.</summary>
    public static int? BestOfLevel(int mode, int level, int vehicles)
    {
        int? best = null;
        for (int v = 0; v < vehicles; v++)
            if (Get(mode, level, v) is int t && (best == null || t < best)) best = t;
        return best;
    }

    /// <summary>
    /// Keeps <paramref name="hundredths"/> as the best time of the level and car when it beats the one
    /// kept (or there is none); returns whether it did. A write the store refuses leaves the old best.
    /// </summary>
    public static bool Offer(int mode, int level, int vehicle, int hundredths)
    {
        if (hundredths <= 0) return false;
        var best = Get(mode, level, vehicle);
        if (best is int b && b <= hundredths) return false;
        if (!KeyValueStore.SetInt(Key(mode, level, vehicle), hundredths))
        {
            Log.Warning($"The best time {Format(hundredths)} of mode {mode} level {level} car {vehicle} could not be kept: {KeyValueStore.LastWriteError}");
            return false;
        }
        return true;
    }

    public const string SplitsPrefix = "best_splits_";

    public static string SplitsKey(int mode, int level, int vehicle) => $"{SplitsPrefix}m{mode}_l{level}_v{vehicle}";

    /// <summary>
    /// The times at the save points of the best run of the level with the car, in hundredths, in the
    /// order they were passed; empty when none are kept. A stored list that does not read is none.
    /// </summary>
    public static int[] GetSplits(int mode, int level, int vehicle)
    {
        var text = KeyValueStore.GetString(SplitsKey(mode, level, vehicle));
        if (text.Length == 0) return Array.Empty<int>();
        var parts = text.Split(',');
        var splits = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out splits[i])) return Array.Empty<int>();
        return splits;
    }

    /// <summary>Keeps the save-point times of a new best run; a write the store refuses keeps the old ones.</summary>
    public static void SetSplits(int mode, int level, int vehicle, IReadOnlyList<int> splits)
    {
        if (!KeyValueStore.SetString(SplitsKey(mode, level, vehicle), string.Join(",", splits.Select(t => t.ToString(CultureInfo.InvariantCulture)))))
            Log.Warning($"The save-point times of mode {mode} level {level} car {vehicle} could not be kept: {KeyValueStore.LastWriteError}");
    }

    /// <summary>A split: the time ahead (-) or behind (+) the best run, in seconds and hundredths: -1.25, +0.40.</summary>
    public static string FormatDelta(int hundredths)
    {
        int a = Math.Abs(hundredths);
        string body = a >= 6000 ? Format(a) : string.Create(CultureInfo.InvariantCulture, $"{a / 100}.{a % 100:00}");
        return (hundredths < 0 ? "-" : "+") + body;
    }

    /// <summary>A time as minutes, seconds and hundredths: 65.37 s reads 1:05.37.</summary>
    public static string Format(int hundredths)
    {
        if (hundredths < 0) hundredths = 0;
        int minutes = hundredths / 6000, seconds = hundredths / 100 % 60, rest = hundredths % 100;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}.{rest:00}");
    }
}
