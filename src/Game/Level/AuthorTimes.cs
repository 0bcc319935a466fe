using System.Security.Cryptography;
using Engine;
using Game.Progress;

namespace Game.Level;

/// <summary>
/// The author time kept in each level's file, the medals worked out from it, and the level file's
/// content hash (what a ghost is tied to). A level whose file is missing or broken has neither.
/// </summary>
public static class AuthorTimes
{
    static readonly Dictionary<(int, int), (int? author, byte[]? hash)> known = new();

    static AuthorTimes() => EngineStatics.RegisterReset(known.Clear);

    /// <summary>The level's author time in hundredths, or null when its file has none.</summary>
    public static int? Get(int mode, int level) => Read(mode, level).author;

    /// <summary>The level's medal times, or null when it has no author time.</summary>
    public static Medals? MedalsOf(int mode, int level) => Medals.From(Get(mode, level));

    /// <summary>The hash of the level file's text as shipped, or null when it has no file.</summary>
    public static byte[]? LevelHash(int mode, int level) => Read(mode, level).hash;

    /// <summary>The hash a ghost keeps of the level it was driven on: the first 16 bytes of the file text's SHA-256.</summary>
    public static byte[] HashOf(string text) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n")))[..16];

    /// <summary>An author time in seconds, as the level file keeps it, in hundredths.</summary>
    public static int? ToHundredths(float seconds) => seconds > 0f ? (int)MathF.Round(seconds * 100f) : null;

    /// <summary>The best medal any car has earned on the level.</summary>
    public static Medal BestMedal(int mode, int level, int vehicles)
    {
        var medals = MedalsOf(mode, level);
        if (medals is not Medals m) return Medal.None;
        return m.Of(BestTimes.BestOfLevel(mode, level, vehicles));
    }

    static (int? author, byte[]? hash) Read(int mode, int level)
    {
        if (known.TryGetValue((mode, level), out var k)) return k;
        var path = LevelsData.TemplatePath(mode, level) + ".json";
        var text = Resources.LoadText(path);
        int? author = null;
        if (text != null)
        {
            try { author = ToHundredths(LevelFile.Parse(text, path).authorTime); }
            catch (LevelFileException) { } // the level's start tells the player
        }
        k = (author, text == null ? null : HashOf(text));
        known[(mode, level)] = k;
        return k;
    }
}
