/*
 * Eases its transform towards a point above and behind the target in each physics step, then turns
 * to face it; the offset follows world axes, not the target's rotation.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;

namespace Game.Level;

/// <summary>A camera that closes in on a target and looks at it.</summary>
public class TDM_DeathCamEnabler : Behaviour
{
    public Transform target;
    Vector3 targetOffset = new(0f, 4f, -3f);
    Vector3 targetOffsetLookAt = new(0f, 4f, 0f);

    public override void FixedUpdate()
    {
        if (target == null) return;
        var p = transform.position;
        var goal = target.position + targetOffset;
        // Share of the remaining distance covered: a 0.02 s step gives 0.04, and the cap at 1
        // prevents overshooting.
        float t = MathF.Min(1f, 2f * Time.deltaTime);
        transform.position = p + (goal - p) * t;
        transform.LookAt(target.position, targetOffsetLookAt);
    }
}
