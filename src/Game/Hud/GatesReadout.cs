using Engine;
using Engine.UI;
using Game.Level;
using Game.Modules;

namespace Game.Hud;

/// <summary>
/// In a free-ride park: the gates still to pass of all the park's gates ("3/8"), and whether the
/// finish is shut or open. Hidden until a park tells its gates, so in every other level.
/// </summary>
public class GatesReadout : Behaviour
{
    public GameObject? panel;
    public Text? count, finish;

    public override void Awake()
    {
        EventManager.Instance.AddListener<ParkGatesChanged>(OnGates);
        if (panel != null) panel.SetActive(false);
    }

    public override void OnDestroy() => EventManager.Instance.RemoveListener<ParkGatesChanged>(OnGates);

    void OnGates(ParkGatesChanged e)
    {
        if (panel != null && !panel.activeSelf) panel.SetActive(true);
        if (count != null) count.text = Count(e.left, e.total);
        if (finish != null)
        {
            finish.text = e.FinishOpen ? "FINISH OPEN" : "FINISH SHUT";
            finish.color = e.FinishOpen ? Open : Shut;
        }
    }

    static readonly Color Open = Color.Hex("#5BE37D");
    static readonly Color Shut = Color.Hex("#FF6B6B");

    /// <summary>The gates left of all, as the HUD writes them.</summary>
    public static string Count(int left, int total) => $"{Math.Max(0, left)}/{total}";
}
