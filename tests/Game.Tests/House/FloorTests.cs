using System.Reflection;
using Xunit;

namespace Game.Tests.House;

/// <summary>
/// The game's folders stand in floors, each using only the floors below it (docs/DEVELOPING.md has
/// the picture). An upper floor hears a lower one through the event bus; the registry is the one
/// declared exception: it holds the scene's services, whatever floor they stand on.
/// </summary>
public class FloorTests
{
    /// <summary>Bottom to top. A namespace's sub-namespaces stand on its floor.</summary>
    public static readonly string[] Floors =
    {
        "Game.Modules", "Game.Common", "Game.Visuals", "Game.Progress", "Game.Services", "Game.Shell",
        "Game.Stunts", "Game.Level", "Game.Hud", "Game.Results", "Game.Menus", "Game.Tools",
    };

    /// <summary>Types that may reach any floor, and why.</summary>
    static readonly Dictionary<string, string> Exceptions = new()
    {
        ["Game.Common.Toolbox"] = "the registry: it holds the services of every floor for the scene",
    };

    static Assembly GameAssembly => typeof(Game.Common.RunEvents).Assembly;

    public static int FloorOf(string ns)
    {
        for (int i = 0; i < Floors.Length; i++)
            if (ns == Floors[i] || ns.StartsWith(Floors[i] + ".", StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Every reference from a type to one on a higher floor, as "A (floor) uses B (floor)".</summary>
    public static List<string> UpwardReferences(Assembly asm)
    {
        var found = new List<string>();
        foreach (var (t, used) in TypeReferences.Of(asm))
        {
            if (t.Namespace == null || Exceptions.ContainsKey(t.FullName!)) continue;
            int from = FloorOf(t.Namespace);
            foreach (var u in used)
            {
                if (u.Namespace == null) continue; // the compiler's own helpers
                int to = FloorOf(u.Namespace);
                if (to > from) found.Add($"{t.FullName} ({Floors[from]}) uses {u.FullName} ({Floors[to]})");
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [Fact]
    public void Every_folder_of_the_game_stands_on_a_floor()
    {
        var loose = GameAssembly.GetTypes().Where(t => t.Namespace != null && FloorOf(t.Namespace) < 0)
            .Select(t => t.FullName).Distinct().ToList();
        Assert.True(loose.Count == 0, "types outside the floors (place their folder in FloorTests.Floors and docs/DEVELOPING.md):\n" + string.Join("\n", loose));
    }

    [Fact]
    public void No_floor_uses_one_above_it()
    {
        var up = UpwardReferences(GameAssembly);
        Assert.True(up.Count == 0, "upward references (raise an event the upper floor listens to instead):\n" + string.Join("\n", up));
    }

    [Fact]
    public void Each_folder_is_its_namespace()
    {
        var root = Path.Combine(RepoRoot(), "src", "Game");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file);
            if (rel.StartsWith("bin" + Path.DirectorySeparatorChar) || rel.StartsWith("obj" + Path.DirectorySeparatorChar)) continue;
            var folder = Path.GetDirectoryName(rel)!;
            var expected = "Game" + (folder.Length > 0 ? "." + folder.Replace(Path.DirectorySeparatorChar, '.') : "");
            var declared = File.ReadLines(file).Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            if (declared == null || declared.TrimEnd(';', ' ', '{')["namespace ".Length..] != expected)
                wrong.Add($"{rel}: {declared ?? "no namespace"} (expected namespace {expected};)");
        }
        Assert.True(wrong.Count == 0, "files whose namespace is not their folder:\n" + string.Join("\n", wrong));
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Stuntline.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository's folder was not found above " + AppContext.BaseDirectory);
    }
}
