/*
 * Boots the program headless twice on one data folder: first a tool scene with a broken store,
 * then the game itself, whose menu must show a popup naming the renamed store file. The first run
 * has to quit before the second boots, because the runtime is static and both use the same folder.
 */
using App;
using Engine;
using Game.Common;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Window.Tests;

/// <summary>A save file set aside during a tool scene's run is still reported on the next game's menu.</summary>
public class SetAsideNoticeTests
{
    [Fact]
    public void A_store_set_aside_by_a_tool_scene_run_is_told_on_the_next_menu()
    {
        var dir = GameHost.NewDataDir();
        try
        {
            // Plain text has no SQLite header, so the store cannot be opened as a database and is
            // renamed to prefs.db.unreadable-*.
            File.WriteAllBytes(Path.Combine(dir, "prefs.db"), System.Text.Encoding.ASCII.GetBytes("this is not a database, not at all, not even close"));
            var tool = Program.BootOptionsFor(new Options { DataDir = dir, Scene = "TestTrack" }, headless: true);
            tool.EchoLog = false;
            Assert.True(Program.Boot(tool));
            for (int i = 0; i < 10; i++) Runtime.Frame(1f / 60f);
            Runtime.Quit();
            Assert.Single(Directory.GetFiles(dir, "prefs.db.unreadable-*"));

            using var game = GameHost.Boot(dir);
            game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && Toolbox.GameManager.MessagePopup.activeSelf, 900, "the notice on the menu");
            var texts = Toolbox.GameManager.MessagePopup.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.text);
            Assert.Contains(texts, t => t.Contains("prefs.db.unreadable-"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
