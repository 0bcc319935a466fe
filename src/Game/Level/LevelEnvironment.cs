using Engine;
using Engine.Rendering;

namespace Game.Level;

/// <summary>Lights the level for its theme: the sun, the ambient light, the fog and the sky.</summary>
public class LevelEnvironment : Behaviour
{
    public string theme = "day";

    /// <summary>Whether the level is dark: the cars drive with their lights on.</summary>
    public bool Dark => theme == "night";

    public override void Awake()
    {
        var looks = Looks.For(theme);
        RenderSettings.skybox = looks.Sky;
        switch (theme)
        {
            case "night":
                // a bright moon and a blue sky light: the road and the cars read at a glance against the dark
                RenderSettings.ambientLight = new Color(0.30f, 0.34f, 0.50f);
                RenderSettings.fogColor = Color.Hex("#1C2C50");
                Sun(32f, 0.75f, Color.Hex("#B4C6FF"));
                break;
            case "sunset":
                RenderSettings.ambientLight = new Color(0.45f, 0.38f, 0.40f);
                RenderSettings.fogColor = Color.Hex("#E9A070");
                Sun(14f, 1.0f, Color.Hex("#FFC48A"));
                break;
            default:
                RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
                RenderSettings.fogColor = Color.Hex("#BFDDF5");
                Sun(50f, 1.1f, Color.white);
                break;
        }
        // the haze closes in before the ground ends, so the world's edge is never seen
        RenderSettings.fog = true;
        RenderSettings.fogStart = 90f;
        RenderSettings.fogEnd = 650f;
    }

    void Sun(float elevation, float intensity, Color colour)
    {
        var sun = Light.sun;
        if (sun == null)
        {
            var go = new GameObject("Sun");
            go.transform.SetParent(transform, false);
            sun = go.AddComponent<Light>();
        }
        sun.transform.rotation = MathUtil.Euler(elevation, -35f, 0f);
        sun.intensity = intensity;
        sun.color = colour;
    }
}
