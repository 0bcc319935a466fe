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

    /// <summary>A time as minutes, seconds and hundredths: 65.37 s reads 1:05.37.</summary>
    public static string Format(int hundredths)
    {
        if (hundredths < 0) hundredths = 0;
        int minutes = hundredths / 6000, seconds = hundredths / 100 % 60, rest = hundredths % 100;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds:00}.{rest:00}");
    }
}
