using App;
using Engine;

namespace Window.Tests;

/// <summary>The program's own start in the window, in a test's data folder, with the game's errors collected.</summary>
static class WindowBoot
{
    /// <summary>The boot of a player who has answered the first start's privacy question (unless <paramref name="privacyAnswered"/> is false).</summary>
    public static Func<bool> With(string dataDir, string scene, List<string> errors = null, Action afterBoot = null, bool privacyAnswered = true) => () =>
    {
        var b = Program.BootOptionsFor(new Options { DataDir = dataDir, Scene = scene }, headless: false);
        b.EchoLog = false;
        if (privacyAnswered) b.BeforeFirstScene = () => KeyValueStore.SetInt(Game.Menus.PrivacyPolicyListner.AnsweredKey, 1);
        b.LogListener = (level, text) => { if (level == LogLevel.Error) errors?.Add(text); };
        if (!Program.Boot(b)) return false;
        afterBoot?.Invoke();
        return true;
    };
}
