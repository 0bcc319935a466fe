using Engine;
using Engine.Rendering;
using Game.Progress;

namespace Game.Level;

/// <summary>
/// A ghost drawn back beside the player: a see-through copy of the car's body and wheels (no
/// collider, no body in the physics, no shadow) that follows the recorded poses on the run's clock.
/// An outdated ghost (driven on an earlier version of the level) is drawn greyer.
/// </summary>
public class GhostCar : Behaviour
{
    /// <summary>How see-through the ghost is: the alpha of its materials.</summary>
    public const float Alpha = 0.5f;
    /// <summary>How much the ghost glows with its tint, so it reads in the shade and at night.</summary>
    const float Glow = 0.6f;
    static readonly Color Tint = Color.Hex("#D8F0FF");
    static readonly Color OutdatedTint = Color.Hex("#9A9A9A");

    public GhostTrack? track;
    public RunTimer? timer;
    /// <summary>The drawn parts, in the order of the track's parts (the first is this object).</summary>
    public Transform[] parts = Array.Empty<Transform>();
    public bool outdated;

    GhostPose[] poses = Array.Empty<GhostPose>();

    /// <summary>
    /// Builds a ghost of <paramref name="track"/> shaped like the car whose parts are
    /// <paramref name="source"/> (see <see cref="GhostRecorder.PartsOf"/>), played on <paramref name="timer"/>.
    /// </summary>
    public static GhostCar Build(GhostTrack track, Transform[] source, RunTimer timer, bool outdated)
    {
        var root = new GameObject("GhostCar");
        var ghost = root.AddComponent<GhostCar>();
        ghost.track = track;
        ghost.timer = timer;
        ghost.outdated = outdated;
        var looks = new Dictionary<Material, Material>();
        var parts = new List<Transform> { root.transform };
        for (int i = 1; i < source.Length && i < track.parts; i++)
            parts.Add(CopyLook(source[i], root.transform, looks, outdated ? OutdatedTint : Tint));
        ghost.parts = parts.ToArray();
        ghost.poses = new GhostPose[track.parts];
        ghost.Follow();
        return ghost;
    }

    public override void LateUpdate() => Follow();

    /// <summary>Puts the parts where the ghost was at the run's time now.</summary>
    public void Follow()
    {
        if (timer != null) FollowAt(timer.Elapsed);
    }

    /// <summary>Puts the parts where the ghost was <paramref name="seconds"/> into its run.</summary>
    public void FollowAt(float seconds)
    {
        if (track == null || track.Count == 0) return;
        track.Evaluate(seconds, poses);
        transform.SetPositionAndRotation(poses[0].position, poses[0].rotation);
        for (int i = 1; i < parts.Length; i++)
        {
            parts[i].localPosition = poses[i].position;
            parts[i].localRotation = poses[i].rotation;
        }
    }

    /// <summary>A copy of a part's meshes (and its children's), see-through, for the ghost.</summary>
    static Transform CopyLook(Transform from, Transform parent, Dictionary<Material, Material> looks, Color tint)
    {
        var copy = new GameObject(from.name);
        copy.transform.SetParent(parent, false);
        copy.transform.localPosition = from.localPosition;
        copy.transform.localRotation = from.localRotation;
        copy.transform.localScale = from.localScale;
        var shown = from.GetComponent<MeshRenderer>();
        if (shown != null && shown.enabled && shown.mesh != null)
        {
            var r = copy.AddComponent<MeshRenderer>();
            r.mesh = shown.mesh;
            r.castShadows = false;
            if (!looks.TryGetValue(shown.material, out var look))
            {
                // the car's own colours washed towards the ghost's pale tint, with a faint glow of it
                var c = Color.Lerp(shown.material.color, tint, 0.85f);
                look = new Material(new Color(c.r, c.g, c.b, Alpha), "Ghost" + shown.material.name)
                {
                    transparent = true,
                    emission = new Color(tint.r * Glow, tint.g * Glow, tint.b * Glow),
                };
                looks[shown.material] = look;
            }
            r.material = look;
        }
        foreach (var child in from.Children.ToList())
            CopyLook(child, copy.transform, looks, tint);
        return copy.transform;
    }
}
