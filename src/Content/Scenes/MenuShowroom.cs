using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Visuals;

namespace Content.Scenes;

/// <summary>
/// The menu's 3D corner: a lit turntable in front of a camera. The vehicle screen puts the shown car
/// on the turntable; the other screens cover the view with their own backgrounds.
/// </summary>
public static class MenuShowroom
{
    /// <summary>Builds the room and returns the turntable's top, where the car stands.</summary>
    public static Transform Build()
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.48f, 0.56f);
        RenderSettings.fogStart = 40f;
        RenderSettings.fogEnd = 120f;
        // the floor fades into the room's dark before its edge
        RenderSettings.fogColor = Color.Hex("#1A2C4A");

        var camera = new GameObject("ShowroomCamera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.clearFlags = CameraClear.SolidColor;
        cam.backgroundColor = Color.Hex("#1A2C4A");
        cam.fieldOfView = 40f;
        camera.transform.position = new Vector3(1.6f, 2.6f, -11.5f);
        camera.transform.rotation = MathUtil.Euler(10f, 0f, 0f);

        var key = new GameObject("KeyLight");
        key.transform.rotation = MathUtil.Euler(40f, 30f, 0f);
        key.AddComponent<Light>().intensity = 1.2f;

        var floor = new GameObject("Floor");
        Render(floor, Mesh.Plane(300f, 300f, 12), Color.Hex("#22324D"));
        floor.transform.position = new Vector3(0f, -0.01f, 0f);

        var table = new GameObject("Turntable");
        Render(table, Mesh.Cylinder(3.2f, 0.3f, 48), Color.Hex("#3A4D6E"));
        table.transform.position = new Vector3(0f, 0.15f, 0f);
        var rim = new GameObject("Rim");
        rim.transform.SetParent(table.transform, false);
        Render(rim, Mesh.Cylinder(3.35f, 0.12f, 48), Color.Hex("#FFB020"));
        rim.transform.localPosition = new Vector3(0f, -0.1f, 0f);

        var spot = new GameObject("VehicleSpawnPosition");
        spot.transform.SetParent(table.transform, false);
        spot.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        spot.transform.localRotation = MathUtil.Euler(0f, 150f, 0f);
        table.AddComponent<AutoRotation>().speed = new Vector3(0f, 0.2f, 0f);
        return spot.transform;
    }

    static void Render(GameObject go, Mesh mesh, Color color)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = new Material(color);
    }
}
