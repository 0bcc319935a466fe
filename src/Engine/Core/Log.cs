namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log: the console and a log file in the data folder.</summary>
public static class Log
{
    static StreamWriter file;
    static readonly object gate = new();

    /// <summary>Every line logged, on the thread that logged it.</summary>
    public static event Action<LogLevel, string> Logged;
    public static bool EchoToConsole { get; set; } = true;
    public static int ErrorCount { get; private set; }
    public static string FilePath { get; private set; }

    public static void Info(object message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Warning(object message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void Error(object message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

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
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            try { file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}"); }
            catch (IOException) { }
        }
        Logged?.Invoke(level, text);
    }

    /// <summary>Starts writing to <paramref name="path"/>; the previous run's log is kept beside it.</summary>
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
                file = null;
                Console.Error.WriteLine($"[warn] cannot write the log file {path}: {e.Message}");
            }
        }
    }

    internal static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    internal static void Reset()
    {
        ErrorCount = 0;
        Logged = null;
    }
}
