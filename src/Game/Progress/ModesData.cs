#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Rendering;

namespace Game.Progress;

/// <summary>Sets up a mode's environment when the gameplay scene opens: day or night, its root object, its sky.</summary>
public class ModesData : Behaviour
{
    public enum Mode { Day = 0, Night = 1 }

    public Mode modes;
    public GameObject Environment;
    public Material skyboxes;
    public int TorchInput;

    public override void Start()
    {
        if (modes == Mode.Night) Constants.DayNight = 1;
        else if (modes == Mode.Day) Constants.DayNight = 0;
        if (Environment.IsAlive()) Environment.SetActive(true);
        try { SetEnvironmentSkybox(); }
        catch (Exception e)
        {
            // the environment's rule: one more try, and a second failure goes up to the caller
            Log.Warning($"Setting the sky of '{name}' failed ({e.Message}); trying once more.");
            SetEnvironmentSkybox();
        }
    }

    public void SetEnvironmentSkybox() => RenderSettings.skybox = skyboxes;
}
