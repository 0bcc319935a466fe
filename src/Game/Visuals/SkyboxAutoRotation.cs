#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Rendering;

namespace Game.Visuals;

/// <summary>Turns a copy of the scene's sky slowly; the sky material of the scene itself stays as authored.</summary>
public class SkyboxAutoRotation : Behaviour
{
    public float speed = 0.25f;
    public Material _skybox;

    public override void Start()
    {
        if (RenderSettings.skybox == null) return;
        _skybox = new Material(RenderSettings.skybox);
        RenderSettings.skybox = _skybox;
    }

    public override void Update()
    {
        _skybox?.SetFloat(SkyMaterial.Rotation, Time.timeSinceLevelLoad * speed);
    }
}
