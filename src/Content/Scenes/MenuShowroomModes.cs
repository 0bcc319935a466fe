using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Progress;

namespace Content.Scenes;

/// <summary>
/// The showroom's mode environments: its daylight set-up (the room draws no sky of its own, so it
/// clears the sky) and, for the road modes, an asphalt floor with lane marks in place of the plain one.
/// </summary>
public static class MenuShowroomModes
{
    public static void Build()
    {
        var plain = GameObject.Find("Floor");          // the showroom's own floor, built just before
        if (plain?.GetComponent<MeshRenderer>() == null) plain = null;

        var road = new GameObject("RoadFloor");
        Render(road, Mesh.Plane(300f, 300f, 12), Color.Hex("#2A2F38"));
        road.transform.position = new Vector3(0f, -0.01f, 0f);
        for (int i = -3; i <= 3; i++)
        {
            var mark = new GameObject("LaneMark" + (i + 3));
            mark.transform.SetParent(road.transform, false);
            Render(mark, Mesh.Plane(0.25f, 2.2f), Color.Hex("#E8E2CF"));
            mark.transform.localPosition = new Vector3(-4.6f, 0.005f, i * 4f);
        }
        road.SetActive(false);

        var environment = new GameObject("ShowroomEnvironment");
        var day = environment.AddComponent<ModesData>();
        day.modes = ModesData.Mode.Day;
        day.Environment = environment;
        day.skyboxes = null;

        var handler = environment.AddComponent<Modeshandler>();
        handler.Prefabs.Add(road);
        if (plain != null) handler.Prefabs.Add(plain);
    }

    static void Render(GameObject go, Mesh mesh, Color color)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = new Material(color);
    }
}
