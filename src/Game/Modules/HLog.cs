
namespace Game.Modules;

/// <summary>Diagnostic entry points of the shared modules. In the shipped game they write nothing.</summary>
public static class HLog
{
    public static void Log(object message) { }
    public static void LogError(object message) { }
}
