using Engine;
using Engine.UI;

namespace Game.Common;

/// <summary>A text that names the driving keys: it is written again whenever a key is rebound.</summary>
public class BindingsHint : Behaviour
{
    public Text? label;
    /// <summary>Writes the text from the bindings of the moment.</summary>
    public Func<string> compose = DesktopSettings.DrivingHint;
    int seen = -1;

    public override void Awake() => label ??= GetComponent<Text>();

    public override void OnEnable() => Refresh();

    public override void Update()
    {
        if (seen != DesktopSettings.BindingsVersion) Refresh();
    }

    void Refresh()
    {
        seen = DesktopSettings.BindingsVersion;
        if (label != null && compose != null) label.text = compose();
    }
}
