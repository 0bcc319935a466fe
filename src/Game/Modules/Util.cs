
namespace Game.Modules;

/// <summary>The ad layer's names for the diagnostic entry points.</summary>
public static class Util
{
    public static void Log(string message) => HLog.Log(message);
    public static void LogError(string message) => HLog.LogError(message);
}
