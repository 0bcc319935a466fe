#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;
using Game.Common;
using Game.Shell;

namespace Game.Menus;

/// <summary>
/// A key of the controls panel: pressed, it waits for the next key and puts its action there (a key
/// another action had is swapped onto that action). Esc, or the mouse, cancels the wait. With
/// <see cref="gamepad"/> it does the same for the action's gamepad button.
/// </summary>
public class KeyBindingButton : Behaviour
{
    public DriveAction action;
    public Text label;
    public const string WaitingText = "PRESS A KEY";
    public const string WaitingPadText = "PRESS A BUTTON";
    /// <summary>Binds the action's gamepad button instead of its key.</summary>
    public bool gamepad;

    static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    static readonly Key[] AllKeys = Enum.GetValues<Key>();
    static KeyBindingButton listening;
    int armedFrame = -1;
    int seenVersion = -1;

    public bool IsListening => listening == this;

    public override void Awake()
    {
        var b = GetComponent<Button>();
        b?.onClick.AddListener(StartListening);
    }

    public override void OnDisable()
    {
        if (listening == this) StopListening();
    }

    public override void OnEnable() => ShowKey();

    public void StartListening()
    {
        if (listening != null && listening != this) listening.StopListening();
        MenuSounds.Play(s => s.buttonPress);
        listening = this;
        armedFrame = Time.frameCount; // the Enter that started the wait is not the new key
        UINavigation.suspended = true;
        if (label != null) label.text = gamepad ? WaitingPadText : WaitingText;
    }

    void StopListening()
    {
        if (listening == this) listening = null;
        UINavigation.suspended = false;
        ShowKey();
    }

    void ShowKey()
    {
        if (label != null)
            label.text = gamepad
                ? DesktopSettings.PadButtonFor(action) is GamepadButton b ? DesktopSettings.PadName(b) : ""
                : DesktopSettings.KeysText(action); // every key that drives it, the arrows too
        seenVersion = DesktopSettings.BindingsVersion;
    }

    public override void Update()
    {
        if (listening != this)
        {
            // a swap elsewhere may have moved this action's key
            if (seenVersion != DesktopSettings.BindingsVersion) ShowKey();
            return;
        }
        if (Time.frameCount == armedFrame) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetMouseButtonDown(0))
        {
            StopListening();
            return;
        }
        if (gamepad)
        {
            foreach (var b in AllButtons)
            {
                if (!Input.GetGamepadButtonDown(b) || b == DesktopSettings.ReservedPadButton) continue;
                DesktopSettings.BindPad(action, b);
                MenuSounds.Play(s => s.buttonPress);
                StopListening();
                return;
            }
            return;
        }
        foreach (var k in AllKeys)
        {
            if (k == Key.None || !Input.GetKeyDown(k) || DesktopSettings.IsReserved(k)) continue;
            DesktopSettings.Bind(action, k);
            MenuSounds.Play(s => s.buttonPress);
            StopListening();
            return;
        }
    }
}
