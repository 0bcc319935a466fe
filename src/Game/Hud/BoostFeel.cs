#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Common;
using VehicleKit;

namespace Game.Hud;

/// <summary>
/// What the boost feels like: the view widens a little and speed lines stream past the edges of
/// the screen while the nitrous burns.
/// </summary>
public class BoostFeel : Behaviour
{
    /// <summary>The speed lines, each a thin image; they stream from the edges towards the middle.</summary>
    public List<Image> lines = new();
    public float fieldOfViewKick = 9f;

    readonly List<Vector2> homes = new();
    ChaseCamera cam;

    ChaseCamera Camera() => cam.IsAlive() ? cam : cam = FindObjectOfType<ChaseCamera>();
    float phase, strength;

    public override void Start()
    {
        foreach (var l in lines) homes.Add(l.rectTransform.anchoredPosition);
    }

    public override void Update()
    {
        var car = Toolbox.GameplayController?.selectedVehicleController;
        bool boosting = car.IsAlive() && car.isBoosting && car.nitrousActive;
        strength = MathUtil.MoveTowards(strength, boosting ? 1f : 0f, Time.unscaledDeltaTime * 4f);
        var camera = Camera();
        if (camera != null) camera.fieldOfViewKick = fieldOfViewKick * strength;

        phase += Time.deltaTime * 3.2f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            bool show = strength > 0.02f;
            if (line.gameObject.activeSelf != show) line.gameObject.SetActive(show);
            if (!show) continue;
            // each line slides in from its edge towards the middle and fades, then starts again
            float t = (phase + i * 0.37f) % 1f;
            var home = homes[i];
            line.rectTransform.anchoredPosition = home * (1f - 0.35f * t);
            var c = line.color;
            c.a = strength * 0.55f * (1f - t);
            line.color = c;
        }
    }

    public override void OnDisable()
    {
        var camera = Camera();
        if (camera != null) camera.fieldOfViewKick = 0f;
    }
}
