/*
 * Shows one cinematic shot at a time by switching every listed camera off before the requested one
 * on; the dust is only ever switched on.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Level;

/// <summary>Switches between the helicopter shots of a cinematic.</summary>
public class HelliCutscenesCamera : Behaviour
{
    public GameObject[] Cameras = Array.Empty<GameObject>();
    public GameObject Dust;

    void Only(int index)
    {
        foreach (var c in Cameras) if (c.IsAlive()) c.SetActive(false);
        // An index past the end leaves no shot active: with two cameras, Camera2Active switches
        // both off and nothing on.
        if (index < Cameras.Length && Cameras[index].IsAlive()) Cameras[index].SetActive(true);
    }

    public void Camera0Active() => Only(0);
    public void Camera1Active() => Only(1);
    public void Camera2Active() => Only(2);
    public void Camera3Active() => Only(3);
    public void DustOn() { if (Dust.IsAlive()) Dust.SetActive(true); }
}
