using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Shell;

namespace Content.Scenes;

/// <summary>
/// Until the levels are in, the menu's Play takes the player for a free drive on the test track;
/// Esc or the Menu button brings them back.
/// </summary>
public static class TestDrive
{
    /// <summary>Builds the test track, with the way back to the menu when the game's shell is running.</summary>
    public static void Build(Scene scene)
    {
        TestTrack.TestTrackScene.Build(scene);
        foreach (var car in EngineObject.FindObjectsOfType<VehicleKit.VehicleController>(true))
            car.gameObject.AddComponent<VehicleKit.EngineSound>().clip = ShellAudio.Clip("EngineLoop");
        if (!Toolbox.GameManager.IsAlive()) return; // opened as a tool scene: nothing to go back to

        var canvas = UIFactory.Canvas("TestDriveCanvas", 50);
        var back = new GameObject("BackToMenu").AddComponent<BackToMenu>();
        Palette.PlacedButton(canvas, "MenuButton", "MENU", new Vector2(1f, 1f), new Vector2(-150, -70), new Vector2(240, 90), Palette.Panel, back.Go);
        UIFactory.Text(canvas, "Hint", "Arrows or WASD drive, Shift nitrous, Space handbrake, R reset, Esc menu", 30, Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1600, 50));
    }

    /// <summary>Opens the test drive from the menu.</summary>
    public static void Start()
    {
        var sm = Toolbox.Soundmanager;
        sm?.PlaySound(sm.PlayButtonMainMenuclick);
        SceneLoader.Instance?.LoadScene(TestTrack.TestTrackScene.Name, 1f, null);
    }
}

/// <summary>Goes back to the menu on Esc (once).</summary>
public class BackToMenu : Behaviour
{
    bool leaving;

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Go();
    }

    public void Go()
    {
        if (leaving || !Toolbox.GameManager.IsAlive()) return;
        leaving = true;
        VehicleKit.DriverInputs.Clear();
        Toolbox.GameManager.Load_MenuScene(true);
    }
}
