using Engine;
using Game.Progress;
using VehicleKit;

namespace Game.Level;

/// <summary>
/// On the player's car: records the run as a ghost, the poses of the car, its body shell and its
/// wheels, 30 times a second and more often while the car turns fast (a flip or a spin), from the
/// run's start to the finish. The poses are the drawn ones, on the run's clock.
/// </summary>
public class GhostRecorder : Behaviour
{
    public const float Interval = 1f / 30f;
    /// <summary>A turn of the car or its shell by more than this many degrees since the last sample takes a sample at once.</summary>
    public const float FastTurn = 8f;

    public RunTimer? timer;
    /// <summary>The recorded parts: the car itself (in the world), then its body shell and its wheels (relative to the car).</summary>
    public Transform[] parts = Array.Empty<Transform>();
    public GhostTrack track = new();

    GhostPose[] sample = Array.Empty<GhostPose>();
    float lastTime = float.NegativeInfinity;
    bool ended;

    /// <summary>The parts a car's ghost is made of: the car, its "Body" shell (when it has one) and its visible wheels.</summary>
    public static Transform[] PartsOf(VehicleController car)
    {
        var list = new List<Transform> { car.transform };
        var body = car.transform.Find("Body");
        if (body != null) list.Add(body);
        foreach (var w in car.wheels)
            if (w?.model != null) list.Add(w.model);
        return list.ToArray();
    }

    public override void Start()
    {
        if (parts.Length == 0)
        {
            var car = GetComponent<VehicleController>();
            if (car != null) parts = PartsOf(car);
        }
        track.parts = Math.Max(1, parts.Length);
        sample = new GhostPose[track.parts];
    }

    public override void LateUpdate()
    {
        if (ended || timer == null || !timer.Started || parts.Length == 0) return;
        float t = timer.Elapsed;
        bool last = timer.Finished;
        if (last || t - lastTime >= Interval - 1e-4f || TurnedFast()) Take(t);
        ended = last;
    }

    bool TurnedFast()
    {
        if (track.Count == 0) return true;
        int n = track.Count - 1;
        if (MathUtil.Angle(track.Pose(n, 0).rotation, parts[0].rotation) > FastTurn) return true;
        return parts.Length > 1 && MathUtil.Angle(track.Pose(n, 1).rotation, parts[1].localRotation) > FastTurn;
    }

    void Take(float t)
    {
        if (t <= lastTime) return;
        sample[0] = new GhostPose(parts[0].position, parts[0].rotation);
        for (int i = 1; i < parts.Length; i++) sample[i] = new GhostPose(parts[i].localPosition, parts[i].localRotation);
        track.Add(t, sample);
        lastTime = t;
    }
}
