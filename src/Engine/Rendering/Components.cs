using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    static readonly List<MeshRenderer> all = new();
    /// <summary>Bumped whenever the set of static renderers changes, so the backend re-merges them.</summary>
    public static int StaticVersion { get; private set; }

    static MeshRenderer() => EngineStatics.RegisterReset(() => { all.Clear(); StaticVersion++; });

    Mesh? meshRef;
    Material mat = new();
    bool staticFlag;

    public bool castShadows = true;

    public Mesh? mesh { get => meshRef; set { if (meshRef != value) { meshRef = value; if (staticFlag && enableCalled) StaticVersion++; } } }
    public Material material { get => mat; set { if (mat != value) { mat = value; if (staticFlag && enableCalled) StaticVersion++; } } }

    /// <summary>Static geometry never moves after load; the backend merges it into large batches.</summary>
    public bool isStatic { get => staticFlag; set { if (staticFlag != value) { staticFlag = value; if (enableCalled) StaticVersion++; } } }

    /// <summary>
    /// Simpler looks for the distance, nearest first (see <see cref="MeshLod"/>); null: the mesh at
    /// every distance. A static renderer with simpler meshes is drawn on its own rather than merged,
    /// so static scenery with levels comes already merged by area; static detail whose one level is
    /// nothing (it only goes, far off) is still merged with its like and goes a cell at a time.
    /// </summary>
    public MeshLod[]? lods { get => lodList; set { if (lodList != value) { lodList = value; lodLevel = 0; if (staticFlag && enableCalled) StaticVersion++; } } }
    MeshLod[]? lodList;

    /// <summary>The level the backend drew last (0: the mesh itself); it moves with a little hysteresis.</summary>
    public int lodLevel { get; set; }

    /// <summary>The mesh to draw at <paramref name="distance"/> metres, moving <see cref="lodLevel"/> with the hysteresis; null: nothing.</summary>
    public Mesh? MeshAt(float distance)
    {
        if (lodList == null || lodList.Length == 0) return meshRef;
        lodLevel = MeshLod.Pick(lodLevel, distance, lodList);
        return lodLevel == 0 ? meshRef : lodList[lodLevel - 1].mesh;
    }

    /// <summary>Every enabled renderer on an active object.</summary>
    public static IReadOnlyList<MeshRenderer> All => all;

    public override void OnEnable()
    {
        all.Add(this);
        if (staticFlag) StaticVersion++;
    }

    public override void OnDisable()
    {
        all.Remove(this);
        if (staticFlag) StaticVersion++;
    }

    /// <summary>World-space bounds of the mesh at the object's transform.</summary>
    public Bounds bounds => meshRef == null ? new Bounds(transform.position, Vector3.Zero) : meshRef.bounds.Transformed(transform.localToWorldMatrix);
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 min => center - size / 2f;
    public Vector3 max => center + size / 2f;
    public Vector3 extents => size / 2f;

    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }

    public Bounds Encapsulate(Bounds o) => MinMax(Vector3.Min(min, o.min), Vector3.Max(max, o.max));
}

public enum CameraClear { Sky, SolidColor }

/// <summary>A view into the 3D scene. The enabled camera with the highest depth draws.</summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> all = new();
    static Camera() => EngineStatics.RegisterReset(all.Clear);

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClear clearFlags = CameraClear.Sky;
    public Color backgroundColor = new(0.3f, 0.45f, 0.7f);
    public float depth;

    /// <summary>The enabled camera with the highest depth (the last enabled among equals), or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (c.isActiveAndEnabled && (best == null || c.depth >= best.depth)) best = c;
            return best;
        }
    }

    public static IReadOnlyList<Camera> allCameras => all;

    public override void OnEnable() => all.Add(this);
    public override void OnDisable() => all.Remove(this);

    public float aspect => Input.screenSize.Y > 0 ? Input.screenSize.X / Input.screenSize.Y : 16f / 9f;

    /// <summary>World to view: the camera looks along its +Z with +X right and +Y up.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var v);
            return v;
        }
    }

    /// <summary>A world point in window pixels (top-left origin); z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float t = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        if (MathF.Abs(v.Z) < 1e-6f) v.Z = 1e-6f;
        float nx = v.X / (v.Z * t * aspect), ny = v.Y / (v.Z * t);
        var s = Input.screenSize;
        return new Vector3((nx + 1f) / 2f * s.X, (1f - ny) / 2f * s.Y, v.Z);
    }

    /// <summary>The ray from the camera through a window pixel: origin and unit direction in world space.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        var s = Input.screenSize;
        float t = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        float nx = pixel.X / s.X * 2f - 1f, ny = 1f - pixel.Y / s.Y * 2f;
        var dirView = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return (transform.position, Vector3.Normalize(Vector3.Transform(dirView, transform.rotation)));
    }
}

public enum LightType { Directional }

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    static readonly List<Light> all = new();
    static Light() => EngineStatics.RegisterReset(all.Clear);

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public bool shadows = true;

    public override void OnEnable() => all.Add(this);
    public override void OnDisable() => all.Remove(this);

    /// <summary>The brightest enabled light, or null.</summary>
    public static Light? sun
    {
        get
        {
            Light? best = null;
            foreach (var l in all) if (l.isActiveAndEnabled && (best == null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }

    public Vector3 direction => transform.forward;
}

/// <summary>Scene-wide look: ambient light, fog, the sky material.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; } = new(0.35f, 0.38f, 0.45f);
    /// <summary>Ambient from below (the ground's bounce light); ambient blends from it to <see cref="ambientLight"/> by the normal's height.</summary>
    public static Color ambientGroundColor { get; set; } = new(0.22f, 0.2f, 0.18f);
    public static bool fog { get; set; } = true;
    public static Color fogColor { get; set; } = new(0.62f, 0.72f, 0.85f);
    public static float fogStart { get; set; } = 80f;
    public static float fogEnd { get; set; } = 600f;
    /// <summary>The sky (see <see cref="SkyMaterial"/>); null draws the default sky.</summary>
    public static Material? skybox { get; set; }
    /// <summary>
    /// Set while an opaque full-screen panel (the loading overlay) covers the 3D scene: the
    /// renderer then draws the interface only, and a scene just built is batched and uploaded in
    /// the first frame that shows it.
    /// </summary>
    public static bool sceneCovered { get; set; }

    static RenderSettings() => EngineStatics.RegisterReset(Reset);

    public static void Reset()
    {
        ambientLight = new(0.35f, 0.38f, 0.45f);
        ambientGroundColor = new(0.22f, 0.2f, 0.18f);
        fog = true;
        fogColor = new(0.62f, 0.72f, 0.85f);
        fogStart = 80f;
        fogEnd = 600f;
        skybox = null;
        sceneCovered = false;
    }
}

/// <summary>The sky material: a gradient from the horizon to the zenith, a ground colour below and a sun disc.</summary>
public static class SkyMaterial
{
    public const string Top = "_SkyTop", Horizon = "_SkyHorizon", Ground = "_SkyGround", SunSize = "_SunSize";
    /// <summary>How far the sky has turned about the vertical, in degrees (0 when not set).</summary>
    public const string Rotation = "_Rotation";

    public static Material Create(Color top, Color horizon, Color ground, float sunSize = 0.04f)
    {
        var m = new Material { name = "Sky" };
        m.SetColor(Top, top);
        m.SetColor(Horizon, horizon);
        m.SetColor(Ground, ground);
        m.SetFloat(SunSize, sunSize);
        return m;
    }

    public static Material Default => Create(new Color(0.24f, 0.46f, 0.82f), new Color(0.72f, 0.84f, 0.95f), new Color(0.36f, 0.38f, 0.36f));
}
