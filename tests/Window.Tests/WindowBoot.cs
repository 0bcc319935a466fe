using App;
using Engine;

namespace Window.Tests;

/// <summary>The program's own start in the window, in a test's data folder, with the game's errors collected.</summary>
static class WindowBoot
{
    public static Func<bool> With(string dataDir, string scene, List<string> errors = null, Action afterBoot = null) => () =>
    {
        var b = Program.BootOptionsFor(new Options { DataDir = dataDir, Scene = scene }, headless: false);
        b.EchoLog = false;
        b.LogListener = (level, text) => { if (level == LogLevel.Error) errors?.Add(text); };
        if (!Program.Boot(b)) return false;
        afterBoot?.Invoke();
        return true;
    };
}
