/*
 * Turns stunt events into a short HUD message. The loop event is static and stays subscribed from
 * Awake to OnDestroy, while turn events come from the selected car's handler, which Update hooks
 * again whenever it changes. Both lead to Show, which sets the text and a start time; Update
 * derives visibility, scale and alpha from the time elapsed since.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Stunts;

namespace Game.Hud;

/// <summary>Names a stunt on the HUD for a moment when it completes: "FLIP", "SPIN", "ROLL", "LOOP".</summary>
public class StuntBanner : Behaviour
{
    public Text label;
    public float showFor = 1.3f;

    CarstuntHandler hooked;
    float shownAt = -10f;

    public override void Awake()
    {
        if (label == null) label = GetComponent<Text>();
        Circularstunt.LoopCompleted += OnLoop;
    }

    public override void OnDestroy()
    {
        Circularstunt.LoopCompleted -= OnLoop;
        if (hooked != null) hooked.TurnCompleted -= OnTurn;
    }

    public override void Update()
    {
        var car = Toolbox.GameplayController?.selectedVehicleController;
        var handler = car.IsAlive() ? car.GetComponent<CarstuntHandler>() : null;
        // The old handler is unhooked before the new one is hooked, so a car left behind no longer
        // raises banners.
        if (handler != hooked)
        {
            if (hooked != null) hooked.TurnCompleted -= OnTurn;
            hooked = handler;
            if (hooked != null) hooked.TurnCompleted += OnTurn;
        }
        // Below -0.5 the car's up axis is over 120 degrees from vertical; OnLoop accepts this
        // moment for 4 seconds.
        if (car.IsAlive() && car.transform.up.Y < -0.5f) upsideDownAt = Time.time;
        if (label == null) return;
        float t = Time.unscaledTime - shownAt;
        bool visible = t < showFor;
        if (label.enabled != visible) label.enabled = visible;
        if (!visible) return;
        // pops in large, settles, then fades
        float scale = t < 0.15f ? 1.4f - t / 0.15f * 0.4f : 1f;
        label.transform.localScale = new Vector3(scale, scale, 1f);
        var c = label.color;
        // With showFor at 1.3 the fade starts at 1.0 s, so at 1.15 s alpha is 0.15 / 0.3 = 0.5.
        c.a = t > showFor - 0.3f ? (showFor - t) / 0.3f : 1f;
        label.color = c;
    }

    void OnTurn(StuntRotationAxis axis) => Show(axis switch { StuntRotationAxis.X => "FLIP", StuntRotationAxis.Y => "SPIN", _ => "ROLL" });

    // the exit trigger names the loop only when the car really went over the top of it
    void OnLoop() { if (Time.time - upsideDownAt < 4f) Show("LOOP"); }
    float upsideDownAt = -100f;

    public void Show(string name)
    {
        if (label == null) return;
        label.text = name + "!";
        shownAt = Time.unscaledTime;
        Toolbox.Soundmanager?.PlaySound(Toolbox.Soundmanager.AudienceAppreciation);
    }
}
