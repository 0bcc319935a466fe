using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>Another running copy of the application holds the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception inner)
        : base($"another copy is already running with the data folder '{folder}'", inner) { }
}

/// <summary>
/// One running copy per data folder: a lock file held open, exclusively, for as long as the folder is
/// claimed. A second copy on the same folder is refused before it touches the saves.
/// <para>
/// The lock is the operating system's (an exclusive advisory lock on Linux and macOS, a file opened
/// without sharing on Windows), so it needs no write to hold: in a folder the game may only read, an
/// existing lock file is opened for reading and locked all the same. Where no lock file can be had in
/// the folder (a read-only folder without one), the lock file is kept in the user's runtime folder
/// ($XDG_RUNTIME_DIR, else the temporary folder), named after the data folder's full path, so copies on
/// the same folder still meet there. A folder that cannot be locked anywhere is used without a lock:
/// the game starts, and nothing it cannot write to is at risk.
/// </para>
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "instance.lock";
    static FileStream? held;

    /// <summary>The full path of the folder this process has claimed, or null.</summary>
    public static string? Folder { get; private set; }

    /// <summary>The lock file held for it; null when the folder could not be locked anywhere.</summary>
    public static string? LockFile { get; private set; }

    /// <summary>Why the lock is not the folder's own lock file, in a sentence for the log; null when it is.</summary>
    public static string? Fallback { get; private set; }

    /// <summary>Whether this process holds <paramref name="folder"/>.</summary>
    public static bool Holds(string folder) => Folder != null && SamePath(Folder, Path.GetFullPath(folder));

    /// <summary>
    /// Claims <paramref name="folder"/> (which should exist) for this process; nothing is done when it
    /// already holds it. Throws <see cref="DataFolderInUseException"/> when another copy holds it.
    /// </summary>
    public static void Acquire(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (Holds(full)) return;
        Release();
        var own = Path.Combine(full, FileName);
        if (TryLock(own, full, out held))
        {
            Claimed(full, own, null);
            return;
        }
        var elsewhere = OutsidePath(full);
        if (TryLock(elsewhere, full, out held))
        {
            Claimed(full, elsewhere, $"The data folder '{full}' has no lock file the game can open; another copy is kept out by '{elsewhere}'.");
            return;
        }
        Claimed(full, null, $"The data folder '{full}' could not be locked (no lock file could be opened in it or in '{Path.GetDirectoryName(elsewhere)}'); a second copy on it would not be stopped.");
    }

    static void Claimed(string? folder, string? lockFile, string? fallback)
    {
        Folder = folder;
        LockFile = lockFile;
        Fallback = fallback;
    }

    /// <summary>
    /// Locks the file at <paramref name="path"/>: opened for writing (created when missing), else an
    /// existing one opened for reading. False when neither can be opened; throws when another copy holds it.
    /// </summary>
    static bool TryLock(string path, string folder, [NotNullWhen(true)] out FileStream? stream)
    {
        foreach (var (mode, access) in new[] { (FileMode.OpenOrCreate, FileAccess.ReadWrite), (FileMode.Open, FileAccess.Read) })
        {
            try
            {
                stream = new FileStream(path, mode, access, FileShare.None);
                return true;
            }
            catch (IOException e) when (HeldByAnother(e))
            {
                throw new DataFolderInUseException(folder, e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        stream = null;
        return false;
    }

    /// <summary>The lock is taken: EWOULDBLOCK from the advisory lock on Unix, a sharing or lock violation on Windows.</summary>
    static bool HeldByAnother(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>The lock file for <paramref name="folder"/> outside it, in the user's runtime folder (or the temporary folder).</summary>
    static string OutsidePath(string folder)
    {
        var dir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrWhiteSpace(dir) || !Path.IsPathRooted(dir) || !Directory.Exists(dir)) dir = Path.GetTempPath();
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(OperatingSystem.IsWindows() ? folder.ToUpperInvariant() : folder)))[..24].ToLowerInvariant();
        var name = new string(Path.GetFileName(folder).Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').Take(40).ToArray());
        return Path.Combine(dir, $"{name}-{key}.{FileName}");
    }

    static bool SamePath(string a, string b)
        => string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>Lets the folder go (the lock file stays: it is the lock's, not the saves').</summary>
    public static void Release()
    {
        try { held?.Dispose(); } catch (IOException) { }
        held = null;
        Claimed(null, null, null);
    }
}
