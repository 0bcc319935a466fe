using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Functions inside raylib's library that it does not export: its bundled GLFW is linked in with
/// hidden symbols. The Linux x64 library ships with its full symbol table, so they are found there:
/// the library's load address comes from an exported function (its address in memory minus its value
/// in the file, checked against a second export). Anything unexpected leaves <see cref="Problem"/>
/// set and no function is handed out.
/// </summary>
internal sealed class RaylibInternals
{
    /// <summary>The internal functions the backend may call.</summary>
    public static readonly string[] Names = { "glfwSetMouseButtonCallback", "glfwInit", "glfwGetError" };

    static RaylibInternals found;

    /// <summary>Why the functions cannot be used here, or null.</summary>
    public string Problem { get; private set; }

    readonly Dictionary<string, nint> functions = new(StringComparer.Ordinal);
    (nint start, nint end)[] code = Array.Empty<(nint, nint)>();

    /// <summary>The library of this process, read once.</summary>
    public static RaylibInternals Find() => found ??= Read();

    /// <summary>The address of <paramref name="name"/> (one of <see cref="Names"/>), or 0.</summary>
    public nint Function(string name) => Problem == null && functions.TryGetValue(name, out var f) ? f : 0;

    /// <summary>Whether <paramref name="address"/> lies in the library's code (a handler it installed, for example).</summary>
    public bool InCode(nint address) => code.Any(r => address >= r.start && address < r.end);

    static RaylibInternals Read()
    {
        var r = new RaylibInternals();
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            r.Problem = "not on this platform";
            return r;
        }
        try { r.Problem = r.Locate(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            r.Problem = "the library could not be read: " + e.Message;
        }
        return r;
    }

    string Locate()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return "raylib's library was not found";
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow) || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var getHandle))
            return "raylib's exports were not found";
        string path = MappedFile(initWindow);
        if (path == null) return "raylib's library file was not found";

        var elf = ElfSymbols.Read(path, Names.Append("InitWindow").Append("GetWindowHandle").ToArray());
        if (elf == null) return "raylib's library has no full symbol table";
        foreach (var name in new[] { "InitWindow", "GetWindowHandle" })
            if (!elf.Symbols.TryGetValue(name, out var s) || !s.IsFunction) return $"{name} is not in the library's symbol table";

        nint loadBase = initWindow - (nint)elf.Symbols["InitWindow"].Value;
        if (getHandle - (nint)elf.Symbols["GetWindowHandle"].Value != loadBase) return "the library file does not match the loaded library";
        code = elf.Code.Select(c => (loadBase + (nint)c.start, loadBase + (nint)c.end)).ToArray();
        if (!InCode(initWindow)) return "the library's code segments do not match";
        foreach (var name in Names)
        {
            if (!elf.Symbols.TryGetValue(name, out var s) || !s.IsFunction) continue;
            nint at = loadBase + (nint)s.Value;
            if (InCode(at) && InCode(at + (nint)s.Size - 1)) functions[name] = at;
        }
        return null;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    static string MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode   path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end)) continue;
            if ((ulong)address < start || (ulong)address >= end) continue;
            int slash = line.IndexOf('/');
            if (slash < 0) return null;
            var path = line[slash..];
            return path.EndsWith(" (deleted)", StringComparison.Ordinal) || !File.Exists(path) ? null : path;
        }
        return null;
    }
}
