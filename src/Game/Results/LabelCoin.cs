#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Results;

/// <summary>A label that only finds its text at start.</summary>
public class LabelCoin : Behaviour
{
    public Text label;
    public override void Start() => label ??= GetComponent<Text>();
}
