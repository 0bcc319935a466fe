using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using EKey = Engine.Key;
using EPad = Engine.GamepadButton;

namespace Engine.RaylibBackend;

/// <summary>
/// Copies the keyboard, mouse and first gamepad into the engine's input state before each frame,
/// as events: a key tapped or a button clicked between two frames reaches the game as a press and
/// a release in the same frame instead of being lost.
/// </summary>
/// <remarks>
/// Keys come from raylib's queue of keys pressed since the last frame plus its pressed/released
/// state, which together see every press. Mouse buttons: raylib keeps only the current and the
/// previous state, so where <see cref="MouseEvents"/> can hook the window's button reports (Linux x64
/// with the bundled library) each report is recorded as it arrives; elsewhere the buttons are
/// sampled once a frame. Gamepads are read by polling in raylib, so per frame is all there is.
/// </remarks>
internal static class InputBridge
{
    static readonly (EKey, KeyboardKey)[] keys = BuildKeys();
    static readonly Dictionary<int, EKey> keyOf = keys.ToDictionary(p => (int)p.Item2, p => p.Item1);
    static readonly HashSet<EKey> queued = new();
    static readonly (EPad, Raylib_cs.GamepadButton)[] pad =
    {
        (EPad.South, Raylib_cs.GamepadButton.RightFaceDown), (EPad.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EPad.West, Raylib_cs.GamepadButton.RightFaceLeft), (EPad.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EPad.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (EPad.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (EPad.Start, Raylib_cs.GamepadButton.MiddleRight), (EPad.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (EPad.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EPad.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EPad.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EPad.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    static (EKey, KeyboardKey)[] BuildKeys()
    {
        var l = new List<(EKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) l.Add((EKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) l.Add((EKey.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) l.Add((EKey.F1 + i, KeyboardKey.F1 + i));
        l.AddRange(new[]
        {
            (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down), (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right),
            (EKey.Space, KeyboardKey.Space), (EKey.Enter, KeyboardKey.Enter), (EKey.Escape, KeyboardKey.Escape),
            (EKey.Backspace, KeyboardKey.Backspace), (EKey.Tab, KeyboardKey.Tab),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
            (EKey.LeftAlt, KeyboardKey.LeftAlt), (EKey.RightAlt, KeyboardKey.RightAlt),
        });
        return l.ToArray();
    }

    /// <summary>Starts taking mouse button events from the open window (or says once why it cannot).</summary>
    public static void Attach() => MouseEvents.Attach();

    /// <summary>Gives the window its own button handling back; call before the window closes.</summary>
    public static void Detach() => MouseEvents.Detach();

    public static void Poll()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Input.SetScreenSize(new Vector2(w, h));

        // Every press since the last frame is in raylib's queue, even one whose key is up again.
        queued.Clear();
        for (int i = 0, code; i < 64 && (code = Raylib.GetKeyPressed()) != 0; i++)
            if (keyOf.TryGetValue(code, out var qk)) queued.Add(qk);
        foreach (var (k, rk) in keys)
        {
            bool now = Raylib.IsKeyDown(rk);
            if (queued.Contains(k))
            {
                Input.ReleaseKey(k); // held from before: it was let go before this press
                Input.PressKey(k);
                if (!now) Input.ReleaseKey(k); // and let go again within the frame
            }
            else Input.SetKey(k, now);
        }

        var m = Raylib.GetMousePosition();
        Input.SetMousePosition(m);
        Input.SetMouseWheel(Raylib.GetMouseWheelMove());
        MouseEvents.Flush();
        // what raylib says now has the last word (it is the same as the events' end state when they were recorded)
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        bool padOn = Raylib.IsGamepadAvailable(0);
        if (padOn)
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < 0.12f) stick = Vector2.Zero; // dead zone
            float lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
            float rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
            Input.SetGamepad(true, stick, Math.Clamp(lt, 0, 1), Math.Clamp(rt, 0, 1));
            foreach (var (b, rb) in pad) Input.SetGamepadButton(b, Raylib.IsGamepadButtonDown(0, rb));
        }
        else
        {
            Input.SetGamepad(false, Vector2.Zero, 0, 0);
            foreach (var (b, _) in pad) Input.ReleaseGamepadButton(b); // unplugged while held
        }

        // Tilt: the stick, else the mouse across the window (left edge -1 g, right edge +1 g), held flat face up.
        float tilt = padOn ? Input.gamepadLeftStick.X : (w > 0 ? Math.Clamp(m.X / w * 2f - 1f, -1f, 1f) : 0f);
        Input.acceleration = new Vector3(tilt, 0f, -1f);
    }
}

/// <summary>
/// Mouse button reports recorded as the window system delivers them, so a press and release that
/// both arrive between two frames are both seen.
/// </summary>
/// <remarks>
/// raylib's bundled GLFW is linked into the library without exporting its functions, and raylib
/// has no callback of its own for buttons. The Linux x64 library ships with its full symbol table,
/// so the button-callback setter is found there: the library's load address comes from an exported
/// function (its address in memory minus its value in the file, checked against a second export),
/// and our handler is installed in front of raylib's, which it calls on every report so raylib's
/// own state stays as it was. Anything unexpected leaves raylib alone and buttons are sampled per frame.
/// </remarks>
internal static unsafe class MouseEvents
{
    const int Capacity = 64;
    static readonly int[] buttons = new int[Capacity], actions = new int[Capacity];
    static int count;
    static nint window, previous;
    static delegate* unmanaged[Cdecl]<nint, nint, nint> setCallback;
    static Hook hook;

    public static bool Attached => window != 0;

    sealed class Hook
    {
        public nint Setter;
        public (nint start, nint end)[] Code = Array.Empty<(nint, nint)>();
        public string Problem;
        public bool Contains(nint a) => Code.Any(r => a >= r.start && a < r.end);
    }

    public static void Attach()
    {
        Detach();
        string problem = TryAttach();
        if (problem != null) Log.Info($"Mouse buttons are read once a frame ({problem}); a click shorter than a frame can be missed.");
    }

    static string TryAttach()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return "no button hook on this platform";
        hook ??= FindHook();
        if (hook.Problem != null) return hook.Problem;
        nint win = (nint)Raylib.GetWindowHandle();
        if (win == 0) return "no window";
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)hook.Setter;
        nint prev = set(win, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (prev == 0 || !hook.Contains(prev))
        {
            set(win, prev); // not raylib's handler that came back: put it back as it was
            return "the window's button handler is not raylib's";
        }
        count = 0;
        previous = prev;
        setCallback = set;
        window = win;
        return null;
    }

    public static void Detach()
    {
        if (window != 0 && Raylib.IsWindowReady()) setCallback(window, previous);
        window = previous = 0;
        setCallback = null;
        count = 0;
    }

    /// <summary>Writes the reports since the last call into <see cref="Input"/>, in the order they came.</summary>
    public static void Flush()
    {
        int n = Math.Min(count, Capacity);
        for (int i = 0; i < n; i++)
        {
            if (actions[i] == 1) Input.PressMouseButton(buttons[i]);
            else if (actions[i] == 0) Input.ReleaseMouseButton(buttons[i]);
        }
        count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint win, int button, int action, int mods)
    {
        int n = count;
        if (n < Capacity) { buttons[n] = button; actions[n] = action; count = n + 1; }
        nint next = previous;
        if (next != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)next)(win, button, action, mods);
    }

    static Hook FindHook()
    {
        var h = new Hook();
        try { h.Problem = Locate(h); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or OverflowException)
        {
            h.Problem = "the library could not be read: " + e.Message;
        }
        return h;
    }

    static string Locate(Hook h)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return "raylib's library was not found";
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow) || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var getHandle))
            return "raylib's exports were not found";
        string path = MappedFile(initWindow);
        if (path == null) return "raylib's library file was not found";

        const string setter = "glfwSetMouseButtonCallback";
        var elf = ElfSymbols.Read(path, new[] { "InitWindow", "GetWindowHandle", setter });
        if (elf == null) return "raylib's library has no full symbol table";
        foreach (var name in new[] { "InitWindow", "GetWindowHandle", setter })
            if (!elf.Symbols.TryGetValue(name, out var s) || !s.IsFunction) return $"{name} is not in the library's symbol table";

        nint loadBase = initWindow - (nint)elf.Symbols["InitWindow"].Value;
        if (getHandle - (nint)elf.Symbols["GetWindowHandle"].Value != loadBase) return "the library file does not match the loaded library";
        h.Code = elf.Code.Select(r => (loadBase + (nint)r.start, loadBase + (nint)r.end)).ToArray();
        var fn = elf.Symbols[setter];
        h.Setter = loadBase + (nint)fn.Value;
        if (!h.Contains(h.Setter) || !h.Contains(h.Setter + (nint)fn.Size - 1)) return $"{setter} is not in the library's code";
        if (!h.Contains(initWindow)) return "the library's code segments do not match";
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

/// <summary>
/// Reads named symbols from the full symbol table (.symtab) of a 64-bit little-endian ELF shared
/// object: the table that also lists the library's internal functions. Every offset and size is
/// checked against the file; anything that is not such a file gives null.
/// </summary>
internal sealed class ElfSymbols
{
    public readonly record struct Symbol(ulong Value, ulong Size, int Type, int Section)
    {
        public bool IsFunction => Type == 2 && Size > 0 && Section != 0; // STT_FUNC, defined here
    }

    /// <summary>The wanted names found exactly once (a name defined twice is left out).</summary>
    public readonly Dictionary<string, Symbol> Symbols = new(StringComparer.Ordinal);
    /// <summary>The executable loadable segments, as offsets from the load address.</summary>
    public readonly List<(ulong start, ulong end)> Code = new();

    const int ElfHeaderSize = 64, SectionHeaderSize = 64, ProgramHeaderSize = 56, SymbolSize = 24;
    const uint ShtSymtab = 2, ShtStrtab = 3, PtLoad = 1, PfExecute = 1;
    const long MaxTable = 64 << 20;

    public static ElfSymbols Read(string path, IReadOnlyCollection<string> names)
    {
        using var f = File.OpenRead(path);
        long length = f.Length;
        if (length < ElfHeaderSize) return null;
        var hdr = ReadAt(f, 0, ElfHeaderSize);
        if (hdr[0] != 0x7F || hdr[1] != (byte)'E' || hdr[2] != (byte)'L' || hdr[3] != (byte)'F') return null;
        if (hdr[4] != 2 || hdr[5] != 1) return null; // 64-bit, little-endian
        if (U16(hdr, 0x10) != 3 || U16(hdr, 0x12) != 62) return null; // a shared object for x86-64
        ulong phoff = U64(hdr, 0x20), shoff = U64(hdr, 0x28);
        int phentsize = U16(hdr, 0x36), phnum = U16(hdr, 0x38), shentsize = U16(hdr, 0x3A), shnum = U16(hdr, 0x3C);
        if (phentsize != ProgramHeaderSize || shentsize != SectionHeaderSize || shnum == 0) return null;
        if (!Fits(phoff, (ulong)phnum * ProgramHeaderSize, length) || !Fits(shoff, (ulong)shnum * SectionHeaderSize, length)) return null;

        var result = new ElfSymbols();
        var ph = ReadAt(f, (long)phoff, phnum * ProgramHeaderSize);
        for (int i = 0; i < phnum; i++)
        {
            int o = i * ProgramHeaderSize;
            if (U32(ph, o) != PtLoad || (U32(ph, o + 4) & PfExecute) == 0) continue;
            ulong vaddr = U64(ph, o + 16), memsz = U64(ph, o + 40);
            if (vaddr + memsz < vaddr) return null;
            result.Code.Add((vaddr, vaddr + memsz));
        }
        if (result.Code.Count == 0) return null;

        var sh = ReadAt(f, (long)shoff, shnum * SectionHeaderSize);
        int symtab = -1;
        for (int i = 0; i < shnum; i++)
            if (U32(sh, i * SectionHeaderSize + 4) == ShtSymtab) { symtab = i; break; }
        if (symtab < 0) return null; // stripped
        int so = symtab * SectionHeaderSize;
        ulong symOff = U64(sh, so + 24), symSize = U64(sh, so + 32), symEnt = U64(sh, so + 56);
        uint link = U32(sh, so + 40);
        if (symEnt != SymbolSize || link >= shnum || symSize > MaxTable || !Fits(symOff, symSize, length)) return null;
        int to = (int)link * SectionHeaderSize;
        ulong strOff = U64(sh, to + 24), strSize = U64(sh, to + 32);
        if (U32(sh, to + 4) != ShtStrtab || strSize > MaxTable || !Fits(strOff, strSize, length)) return null;

        var syms = ReadAt(f, (long)symOff, (int)symSize);
        var strs = ReadAt(f, (long)strOff, (int)strSize);
        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n), StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        for (int o = 0; o + SymbolSize <= syms.Length; o += SymbolSize)
        {
            uint nameOff = U32(syms, o);
            if (nameOff == 0 || nameOff >= strs.Length) continue;
            int end = Array.IndexOf(strs, (byte)0, (int)nameOff);
            if (end < 0) continue;
            var name = strs.AsSpan((int)nameOff, end - (int)nameOff);
            foreach (var (n, bytes) in wanted)
            {
                if (!name.SequenceEqual(bytes)) continue;
                var s = new Symbol(U64(syms, o + 8), U64(syms, o + 16), syms[o + 4] & 0xF, U16(syms, o + 6));
                if (result.Symbols.TryGetValue(n, out var old) && old != s) twice.Add(n);
                result.Symbols[n] = s;
            }
        }
        foreach (var n in twice) result.Symbols.Remove(n);
        return result;
    }

    static bool Fits(ulong offset, ulong size, long length) => offset <= (ulong)length && size <= (ulong)length - offset;

    static byte[] ReadAt(FileStream f, long offset, int size)
    {
        var b = new byte[size];
        f.Position = offset;
        f.ReadExactly(b);
        return b;
    }

    static ushort U16(byte[] b, int o) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(o));
    static uint U32(byte[] b, int o) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(o));
    static ulong U64(byte[] b, int o) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(o));
}
