#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Common;

namespace Game.Level;

/// <summary>
/// The level's ground off the road: a car whose tyres are on it is held back (grass and dirt do
/// not carry a car at road speed), and a car that gets near the ground's edge is put back on its
/// last save point before it can see or drop off the end of the world.
/// </summary>
public class RoughGround : Behaviour
{
    /// <summary>The ground's collider: tyres touching it away from the road are off the road.</summary>
    public Collider ground;
    /// <summary>The track's centre line: where the road runs over the ground, the ground there is the road's.</summary>
    public TrackLayout layout;
    /// <summary>Horizontal extent of the ground (world XZ), its lowest surface height.</summary>
    public Vector2 min, max;
    public float surfaceY;
    /// <summary>Drag off the road, per wheel share on the ground: a·v + b·v² in m/s² (v in m/s).</summary>
    public float linearDrag = 0.16f, quadraticDrag = 0.012f;
    /// <summary>The most the rough ground takes off the speed in one second (m/s²).</summary>
    public float maxDeceleration = 11f;
    /// <summary>How far inside the ground's edge the car is taken back.</summary>
    public float edgeMargin = 60f;
    /// <summary>How far under the ground's surface the car is taken back (it fell past the edge or through).</summary>
    public float fallMargin = 6f;

    /// <summary>The car's share of tyres on the rough ground in the last step (0 on the road).</summary>
    public float OffRoad { get; private set; }
    /// <summary>Times the car was taken back from the edge this level.</summary>
    public int Returns { get; private set; }

    int nearHint = -1;

    /// <summary>Whether a point lies within the road's width (and a kerb) of the centre line.</summary>
    bool OnTheRoad(Vector3 p)
    {
        if (layout == null || layout.samples.Count == 0) return false;
        nearHint = layout.Nearest(p, nearHint);
        var s = layout.samples[nearHint];
        return MathF.Abs(Vector3.Dot(p - s.position, s.right)) < s.width / 2f + 1f;
    }

    public override void FixedUpdate()
    {
        var gc = Toolbox.GameplayController;
        var car = gc.IsAlive() ? gc.selectedVehicleController : null;
        if (!car.IsAlive() || !car.isActiveAndEnabled || car.Rigid == null || car.Rigid.isKinematic) { OffRoad = 0f; return; }

        int on = 0, n = 0;
        foreach (var w in car.wheels)
        {
            n++;
            if (w.isGrounded && w.contactCollider == ground && !OnTheRoad(w.contactPoint)) on++;
        }
        OffRoad = n > 0 ? on / (float)n : 0f;
        var body = car.Rigid;
        if (OffRoad > 0f)
        {
            var v = body.velocity;
            float speed = v.Length();
            if (speed > 0.5f)
            {
                float slow = MathF.Min(maxDeceleration, linearDrag * speed + quadraticDrag * speed * speed) * OffRoad;
                slow = MathF.Min(slow, speed / Time.fixedDeltaTime); // never past a stop
                body.AddForce(-v / speed * slow, ForceMode.Acceleration);
            }
        }

        if (gc.levelComplete || gc.levelFail) return;
        var p = car.transform.position;
        bool pastEdge = p.X < min.X + edgeMargin || p.X > max.X - edgeMargin || p.Z < min.Y + edgeMargin || p.Z > max.Y - edgeMargin;
        bool under = p.Y < surfaceY - fallMargin;
        if (pastEdge || under)
        {
            Returns++;
            car.GetComponent<PlayerTriggerListener>()?.set_StatusVehicleReset();
        }
    }
}
