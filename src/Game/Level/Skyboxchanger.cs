/*
 * Sets the global skybox to this trigger's material when a collider tagged Player enters; leaving
 * the trigger does not restore the earlier sky.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Level;

/// <summary>Switches the sky when the player passes.</summary>
public class Skyboxchanger : Behaviour
{
    public Material Skybox;

    public override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.gameObject.tag == "Player") RenderSettings.skybox = Skybox;
    }
}
