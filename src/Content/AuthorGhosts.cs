using Engine;

namespace Content;

/// <summary>The author's ghosts shipped beside the level files (Prefabs/Ghosts/...), each registered as its file's bytes under its path.</summary>
public static class AuthorGhosts
{
    public const string Prefix = "Prefabs/Ghosts/";

    public static void Register()
    {
        var asm = typeof(AuthorGhosts).Assembly;
        foreach (var name in asm.GetManifestResourceNames())
        {
            if (!name.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            Resources.RegisterFactory(name, () =>
            {
                using var s = asm.GetManifestResourceStream(name);
                if (s == null) return Array.Empty<byte>();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                return copy.ToArray();
            });
        }
    }
}
