using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Presses and releases that both come between two frames (a quick tap or click) reach the game,
/// the UI and the fullscreen key as a whole press and release, not as nothing.
/// </summary>
public class InputEdgeTests
{
    /// <summary>What a behaviour saw of one input in each frame's Update: (down, up, held).</summary>
    sealed class Watch : Behaviour
    {
        public Func<(bool, bool, bool)> read;
        public readonly List<(bool down, bool up, bool held)> frames = new();
        public override void Update() => frames.Add(read());
    }

    [Fact]
    public void A_click_within_one_frame_presses_releases_and_clicks_the_button_under_the_pointer()
    {
        var log = new List<string>();
        GameObject button = null;
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            var b = UIFactory.Button(c, "Go", "Go", Color.gray, new Vector2(300, 100));
            b.onPress.AddListener(() => log.Add("press"));
            b.onRelease.AddListener(() => log.Add("release"));
            b.onClick.AddListener(() => log.Add("click"));
            button = b.gameObject;
        });
        host.Step();
        Input.SetMousePosition(UITest.ScreenCenter(button));

        Input.PressMouseButton(0);
        Input.ReleaseMouseButton(0);
        host.Step();
        Assert.Equal(new[] { "press", "release", "click" }, log);

        // held from before, then let go and pressed again between two frames: the first press ends
        // with its click before the second begins
        log.Clear();
        Input.PressMouseButton(0);
        host.Step();
        Input.ReleaseMouseButton(0);
        Input.PressMouseButton(0);
        host.Step();
        Assert.Equal(new[] { "press", "release", "click", "press" }, log);
        Input.ReleaseMouseButton(0);
        host.Step();
        Assert.Equal(new[] { "press", "release", "click", "press", "release", "click" }, log);
        Assert.Empty(host.Errors);
    }

    static (Action press, Action release, Func<(bool, bool, bool)> read) Device(string device) => device switch
    {
        "key" => (() => Input.PressKey(Key.Space), () => Input.ReleaseKey(Key.Space),
            () => (Input.GetKeyDown(Key.Space), Input.GetKeyUp(Key.Space), Input.GetKey(Key.Space))),
        "mouse" => (() => Input.PressMouseButton(1), () => Input.ReleaseMouseButton(1),
            () => (Input.GetMouseButtonDown(1), Input.GetMouseButtonUp(1), Input.GetMouseButton(1))),
        _ => (() => Input.PressGamepadButton(GamepadButton.South), () => Input.ReleaseGamepadButton(GamepadButton.South),
            () => (Input.GetGamepadButtonDown(GamepadButton.South), Input.GetGamepadButtonUp(GamepadButton.South), Input.GetGamepadButton(GamepadButton.South))),
    };

    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("gamepad")]
    public void A_tap_within_one_frame_reads_as_pressed_and_released_in_that_frame_only(string device)
    {
        Watch watch = null;
        using var host = EngineHost.WithScene(_ => watch = new GameObject("Watch").AddComponent<Watch>());
        var (press, release, read) = Device(device);
        watch.read = read;
        host.Step();

        press();
        release();
        host.Step(2);
        press();   // an ordinary press held over a frame, for comparison
        host.Step();
        release();
        host.Step();

        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, false, false), (true, false, true), (false, true, false) }, watch.frames);
    }

    [Theory]
    [InlineData("F11", true)]
    [InlineData("LeftAlt+Enter", true)]   // Alt held from before, Enter tapped
    [InlineData("RightAlt+Enter", true)]
    [InlineData("Alt,Enter", true)]       // both tapped between the same two frames
    [InlineData("Enter", false)]
    [InlineData("F10", false)]
    public void The_fullscreen_key_toggles_on_a_tap_within_one_frame(string keys, bool toggles)
    {
        using var host = EngineHost.WithScene(_ => { });
        host.Step();
        if (keys.StartsWith("LeftAlt+") || keys.StartsWith("RightAlt+"))
        {
            Input.PressKey(keys.StartsWith("Left") ? Key.LeftAlt : Key.RightAlt);
            host.Step();
            Assert.False(FullscreenToggle.Requested()); // Alt alone
            keys = keys[(keys.IndexOf('+') + 1)..];
        }
        foreach (var name in keys.Split(','))
        {
            var k = name == "Alt" ? Key.LeftAlt : Enum.Parse<Key>(name);
            Input.PressKey(k);
            Input.ReleaseKey(k);
        }

        // as the window's frame reads it: after the events since the last frame, before the frame runs
        Assert.Equal(toggles, FullscreenToggle.Requested());
        host.Step();
        Assert.False(FullscreenToggle.Requested()); // once per tap
    }
}
