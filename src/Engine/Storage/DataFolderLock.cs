namespace Engine;

/// <summary>Another running copy of the application holds the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception inner)
        : base($"another copy is already running with the data folder '{folder}'", inner) { }
}

/// <summary>
/// One running copy per data folder: a lock file held open, exclusively, for as long as the
/// runtime is booted. A second copy on the same folder is refused before it touches the saves.
/// </summary>
static class DataFolderLock
{
    public const string FileName = "instance.lock";
    static FileStream held;

    public static void Acquire(string folder)
    {
        Release();
        var path = Path.Combine(folder, FileName);
        try
        {
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new DataFolderInUseException(folder, e);
        }
    }

    public static void Release()
    {
        try { held?.Dispose(); } catch (IOException) { }
        held = null;
    }
}
