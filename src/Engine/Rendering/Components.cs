namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh mesh;
    public Material material = new();
    public bool castShadows = true;
    /// <summary>Static geometry never moves after load; the backend may merge it into large batches.</summary>
    public bool isStatic;
}

public enum CameraClear { Sky, SolidColor }

/// <summary>A view into the 3D scene. The enabled camera with the highest depth draws.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClear clearFlags = CameraClear.Sky;
    public Color backgroundColor = new(0.3f, 0.45f, 0.7f);
    public float depth;

    /// <summary>The enabled camera with the highest depth, or null.</summary>
    public static Camera main
    {
        get
        {
            Camera best = null;
            foreach (var c in EngineObject.FindObjectsOfType<Camera>())
                if (c.isActiveAndEnabled && (best == null || c.depth >= best.depth)) best = c;
            return best;
        }
    }
}

public enum LightType { Directional }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public bool shadows = true;
}

/// <summary>Scene-wide look: ambient light, fog, the sky material.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.35f, 0.38f, 0.45f);
    public static bool fog = true;
    public static Color fogColor = new(0.62f, 0.72f, 0.85f);
    public static float fogStart = 80f;
    public static float fogEnd = 600f;
    /// <summary>The sky; colours of its float properties "_TopR" etc. are the backend's business.</summary>
    public static Material skybox;

    static RenderSettings() => EngineStatics.RegisterReset(Reset);

    public static void Reset()
    {
        ambientLight = new(0.35f, 0.38f, 0.45f);
        fog = true;
        fogColor = new(0.62f, 0.72f, 0.85f);
        fogStart = 80f;
        fogEnd = 600f;
        skybox = null;
    }
}
