namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The debug log: the console and a log file in the data folder. Lines logged while no file is
/// open (start-up before the first boot, or between a shutdown and the next boot) wait in memory,
/// timestamped, and open the next file.
/// </summary>
public static class Log
{
    /// <summary>Most lines kept while no file is open; the oldest make way beyond it.</summary>
    internal const int MaxPendingLines = 4000;

    static StreamWriter? file;
    static readonly object gate = new();
    static readonly Queue<string> pending = new();
    static int droppedLines;

    /// <summary>Every line logged, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Logged;
    public static bool EchoToConsole { get; set; } = true;
    public static int ErrorCount { get; private set; }
    /// <summary>The log file being written; none while the log waits in memory or goes to the console alone.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    static void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            string line = level switch
            {
                LogLevel.Warning => "[warn] " + text,
                LogLevel.Error => "[error] " + text,
                _ => text,
            };
            if (EchoToConsole)
            {
                // a closed terminal (after a hang-up) or a broken pipe must not stop the game
                try
                {
                    if (level == LogLevel.Error) Console.Error.WriteLine(line);
                    else Console.WriteLine(line);
                }
                catch (Exception) { }
            }
            string stamped = $"{DateTime.Now:HH:mm:ss.fff} {line}";
            if (file == null) Keep(stamped);
            else
            {
                // a full disk or a vanished file loses the line, never the game
                try { file.WriteLine(stamped); }
                catch (Exception) { }
            }
        }
        Logged?.Invoke(level, text);
    }

    static void Keep(string stamped)
    {
        if (pending.Count >= MaxPendingLines)
        {
            pending.Dequeue();
            droppedLines++;
        }
        pending.Enqueue(stamped);
    }

    /// <summary>
    /// Starts writing to <paramref name="path"/>; the previous run's log is kept beside it.
    /// The lines waiting in memory go first, with the times they were logged at.
    /// </summary>
    internal static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                if (File.Exists(path)) File.Copy(path, Path.ChangeExtension(path, ".prev.log"), true);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a folder the game may only read: the log goes to the console alone
                file = null;
                try { Console.Error.WriteLine($"[warn] cannot write the log file {path}: {e.Message}"); }
                catch (Exception) { }
                return; // the waiting lines stay for the next file
            }
            FlushPending(file);
        }
    }

    /// <summary>Starts writing the log to <paramref name="stream"/> (tests hand in streams that fail).</summary>
    internal static void OpenStream(Stream stream, string path)
    {
        lock (gate)
        {
            CloseFile();
            file = new StreamWriter(stream) { AutoFlush = true };
            FilePath = path;
            FlushPending(file);
        }
    }

    static void FlushPending(StreamWriter to)
    {
        try
        {
            if (droppedLines > 0) to.WriteLine($"({droppedLines} earlier lines were not kept)");
            foreach (var line in pending) to.WriteLine(line);
        }
        catch (Exception) { } // a file that fails at once loses the kept lines: the log has nowhere to report its own failure
        pending.Clear(); // written or lost with the file, never written twice
        droppedLines = 0;
    }

    internal static void CloseFile()
    {
        lock (gate)
        {
            // the last buffered text may not fit on a full disk: it is lost, the handle is closed all the same
            var closing = file;
            file = null;
            try { closing?.Dispose(); }
            catch (Exception)
            {
                try { closing?.BaseStream?.Dispose(); }
                catch (Exception) { }
            }
            FilePath = null;
        }
    }

    /// <summary>Clears the error count and the subscribers; the lines waiting for a file stay.</summary>
    internal static void Reset()
    {
        ErrorCount = 0;
        Logged = null;
    }
}
