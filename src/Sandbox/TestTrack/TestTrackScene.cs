using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using VehicleKit;

namespace Sandbox.TestTrack;

/// <summary>
/// A proving ground for the car: a long straight with a trigger gate, a lane with a ramp, a lane with
/// a loop (with a downforce zone before it, as the levels have), a lane with a banked 180° curve,
/// and walls all round. Keys: arrows or WASD drive, Shift nitrous, Space handbrake, R back to the
/// start, 1-4 jump to the straight, the ramp, the loop and the curve.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";

    // the straight
    public static readonly Vector3 StartPosition = new(0f, 0.3f, 0f);
    public const float GateZ = 80f;

    // the ramp lane
    public const float RampLaneX = 40f, RampStartZ = 100f, RampLength = 12f, RampHeight = 3f, RampWidth = 8f;

    // the loop lane: a helix that shifts sideways by LoopShift over one turn, driven along LoopHeading
    public static readonly Vector3 LoopEntry = new(-40f, 0.02f, 150f);
    public const float LoopRadius = 10f, LoopShift = 9f, LoopWidth = 8f;
    public const float LoopDownforce = 250f;
    /// <summary>The speed in km/h the loop is built for: enough to coast round it with the zone's downforce.</summary>
    public const float LoopEntrySpeed = 105f;
    /// <summary>Yaw in degrees of the line into and out of the loop.</summary>
    public static float LoopHeading => MathF.Atan(LoopShift / (2f * MathF.PI * LoopRadius)) * MathUtil.Rad2Deg;
    public static Vector3 LoopDirection => Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, LoopHeading, 0f));

    // the banked curve lane: a right-hand half circle
    public const float CurveLaneX = 90f, CurveStartZ = 100f, CurveRadius = 30f, CurveBank = 15f, CurveWidth = 12f;

    public const float WallMinX = -130f, WallMaxX = 200f, WallMinZ = -40f, WallMaxZ = 430f;

    static readonly Color Grass = new(0.34f, 0.56f, 0.29f);
    static readonly Color Asphalt = new(0.22f, 0.23f, 0.25f);
    static readonly Color Concrete = new(0.72f, 0.72f, 0.7f);
    static readonly Color Stripe = new(0.95f, 0.95f, 0.9f);
    static readonly Color Kerb = new(0.85f, 0.2f, 0.15f);

    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>The track with a car of <paramref name="look"/> (the kit's standard car when null) on the start.</summary>
    public static void Build(Scene scene, VehicleLook look)
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.fogStart = 150f;
        RenderSettings.fogEnd = 700f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        Ground();
        Straight();
        Ramp();
        Loop();
        BankedCurve();
        Walls();

        var car = VehicleFactory.Build("PlayerCar", look);
        car.tag = "Player";
        car.transform.SetPositionAndRotation(StartPosition, Quaternion.Identity);
        var driver = car.AddComponent<KeyboardDriver>();
        driver.start = StartPosition;
        driver.spot = i => i < 4 ? Spot(i) : null;

        var camGo = new GameObject("MainCamera");
        camGo.transform.position = StartPosition + new Vector3(0, 3, -7);
        var cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = 1500f;
        camGo.AddComponent<ChaseCamera>();

        SpeedReadout.Create();
    }

    // ---- pieces ----

    static GameObject Solid(string name, Vector3 at, Vector3 size, Color color, bool collide = true, Transform parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Box(size);
        mr.material = new Material(color, name);
        mr.isStatic = true;
        if (collide) go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    static GameObject MeshPiece(string name, Mesh mesh, Color color, Vector3 at, Quaternion rot)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, rot);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = new Material(color, name);
        mr.isStatic = true;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        return go;
    }

    /// <summary>A strip of asphalt painted on the ground (no collider: the ground carries the car).</summary>
    static void Road(string name, Vector3 from, Vector3 to, float width)
    {
        var d = to - from;
        var go = Solid(name, (from + to) / 2f + new Vector3(0, 0.004f, 0), new Vector3(width, 0.008f, d.Length()), Asphalt, collide: false);
        go.transform.rotation = MathUtil.LookRotation(new Vector3(d.X, 0, d.Z), Vector3.UnitY);
    }

    static void Ground()
    {
        var size = new Vector3(WallMaxX - WallMinX + 200f, 1f, WallMaxZ - WallMinZ + 200f);
        var centre = new Vector3((WallMinX + WallMaxX) / 2f, -0.5f, (WallMinZ + WallMaxZ) / 2f);
        Solid("Ground", centre, size, Grass);
    }

    static void Straight()
    {
        Road("Straight", new Vector3(0, 0, -20), new Vector3(0, 0, 420), 12f);
        for (float z = -10f; z < 420f; z += 12f)
            Solid("Stripe", new Vector3(0, 0.012f, z), new Vector3(0.25f, 0.008f, 5f), Stripe, collide: false);

        // a gate across the straight: posts at the side and a trigger between them
        Solid("GatePostL", new Vector3(-7.5f, 2.5f, GateZ), new Vector3(0.6f, 5f, 0.6f), Kerb);
        Solid("GatePostR", new Vector3(7.5f, 2.5f, GateZ), new Vector3(0.6f, 5f, 0.6f), Kerb);
        Solid("GateBanner", new Vector3(0f, 5.3f, GateZ), new Vector3(15.6f, 0.8f, 0.3f), Stripe, collide: false);
        var gate = new GameObject("Gate");
        gate.transform.position = new Vector3(0f, 2f, GateZ);
        var box = gate.AddComponent<BoxCollider>();
        box.size = new Vector3(14.4f, 4f, 1f);
        box.isTrigger = true;
        gate.AddComponent<LapGate>();
    }

    static void Ramp()
    {
        Road("RampLane", new Vector3(RampLaneX, 0, -20), new Vector3(RampLaneX, 0, 260), RampWidth + 2f);
        MeshPiece("Ramp", Mesh.Ramp(RampWidth, RampLength, RampHeight), Concrete, new Vector3(RampLaneX, 0f, RampStartZ + RampLength / 2f), Quaternion.Identity);
        Solid("RampKerbL", new Vector3(RampLaneX - RampWidth / 2f - 0.3f, 0.15f, RampStartZ - 4f), new Vector3(0.4f, 0.3f, 8f), Kerb);
        Solid("RampKerbR", new Vector3(RampLaneX + RampWidth / 2f + 0.3f, 0.15f, RampStartZ - 4f), new Vector3(0.4f, 0.3f, 8f), Kerb);
    }

    static void Loop()
    {
        var dir = LoopDirection;
        var exit = LoopEntry + new Vector3(LoopShift, 0f, 0f);
        Road("LoopApproach", LoopEntry - dir * 170f, LoopEntry, LoopWidth + 2f);
        Road("LoopExit", exit, exit + dir * 150f, LoopWidth + 2f);

        const int segments = 120;
        var frames = new List<PathFrame>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var centre = new Vector3(LoopShift * a / (2f * MathF.PI), LoopRadius * (1f - MathF.Cos(a)), LoopRadius * MathF.Sin(a));
            frames.Add(new PathFrame(centre, Vector3.UnitX, new Vector3(0f, MathF.Cos(a), -MathF.Sin(a))));
        }
        MeshPiece("Loop", Mesh.Road(frames, LoopWidth, 0.4f, name: "Loop"), Concrete, LoopEntry, Quaternion.Identity);

        // the levels switch the car's downforce up before a loop and back after it
        Zone("LoopDownforceOn", LoopEntry - dir * 12f, LoopHeading, LoopDownforce);
        Zone("LoopDownforceOff", exit + dir * 30f, LoopHeading, VehicleController.DefaultDownforce);
    }

    static void Zone(string name, Vector3 at, float yaw, float downforce)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at + new Vector3(0, 2f, 0), MathUtil.Euler(0f, yaw, 0f));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(LoopWidth + 4f, 4f, 2f);
        box.isTrigger = true;
        go.AddComponent<DownforceZone>().downforce = downforce;
    }

    static void BankedCurve()
    {
        var centre = new Vector3(CurveLaneX + CurveRadius, 0f, CurveStartZ);
        Road("CurveApproach", new Vector3(CurveLaneX, 0, -20), new Vector3(CurveLaneX, 0, CurveStartZ), CurveWidth);
        Road("CurveExit", new Vector3(CurveLaneX + 2f * CurveRadius, 0, CurveStartZ), new Vector3(CurveLaneX + 2f * CurveRadius, 0, -20), CurveWidth);

        const int segments = 72;
        const float ease = 0.6f; // radians over which the bank builds up and dies away
        var frames = new List<PathFrame>(segments + 1);
        for (int i = 0; i <= segments; i++)
        {
            float phi = i * MathF.PI / segments;
            float k = MathF.Min(Smooth(phi / ease), Smooth((MathF.PI - phi) / ease));
            float bank = CurveBank * MathUtil.Deg2Rad * k;
            var outward = new Vector3(-MathF.Cos(phi), 0f, MathF.Sin(phi));
            var across = -outward * MathF.Cos(bank) - Vector3.UnitY * MathF.Sin(bank);   // to the driver's right, down the bank
            var up = Vector3.UnitY * MathF.Cos(bank) - outward * MathF.Sin(bank);
            var mid = centre + outward * CurveRadius + Vector3.UnitY * (CurveWidth / 2f * MathF.Sin(bank) + 0.02f);
            frames.Add(new PathFrame(mid, across, up));
        }
        MeshPiece("BankedCurve", Mesh.Road(frames, CurveWidth, 0.5f, name: "BankedCurve"), Asphalt, Vector3.Zero, Quaternion.Identity);

        // a barrier along the high outside edge, so a car that runs wide scrapes along it instead of falling off
        var barrier = new List<PathFrame>(frames.Count);
        foreach (var f in frames)
        {
            var edge = f.position - f.right * (CurveWidth / 2f);
            var outward = Vector3.Normalize(new Vector3(-f.right.X, 0f, -f.right.Z));
            barrier.Add(new PathFrame(edge + Vector3.UnitY * 0.6f - outward * 0.25f, Vector3.UnitY, -outward));
        }
        MeshPiece("CurveBarrier", Mesh.Road(barrier, 1.2f, 0.5f, name: "CurveBarrier"), Kerb, Vector3.Zero, Quaternion.Identity);
    }

    static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static void Walls()
    {
        const float h = 2.5f, t = 1f;
        float w = WallMaxX - WallMinX, d = WallMaxZ - WallMinZ;
        float cx = (WallMinX + WallMaxX) / 2f, cz = (WallMinZ + WallMaxZ) / 2f;
        Solid("WallNorth", new Vector3(cx, h / 2f, WallMaxZ), new Vector3(w + t, h, t), Concrete);
        Solid("WallSouth", new Vector3(cx, h / 2f, WallMinZ), new Vector3(w + t, h, t), Concrete);
        Solid("WallWest", new Vector3(WallMinX, h / 2f, cz), new Vector3(t, h, d + t), Concrete);
        Solid("WallEast", new Vector3(WallMaxX, h / 2f, cz), new Vector3(t, h, d + t), Concrete);
        // a crash barrier beside the straight, to scrape along
        Solid("Barrier", new Vector3(-9f, 0.5f, 250f), new Vector3(0.6f, 1f, 120f), Kerb);
    }

    // ---- places the keys and the tests jump to ----

    public static (Vector3 position, float yaw) Spot(int index) => index switch
    {
        1 => (new Vector3(RampLaneX, 0.3f, 0f), 0f),
        2 => (LoopEntry - LoopDirection * 150f + new Vector3(0, 0.3f, 0), LoopHeading),
        3 => (new Vector3(CurveLaneX, 0.3f, 0f), 0f),
        _ => (StartPosition, 0f),
    };
}
