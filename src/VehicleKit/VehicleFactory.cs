using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace VehicleKit;

/// <summary>The look of a car built by <see cref="VehicleFactory"/>.</summary>
public sealed class VehicleLook
{
    public Color body = new(0.86f, 0.16f, 0.10f);
    public Color cabin = new(0.2f, 0.27f, 0.34f);
    public Color trim = new(0.16f, 0.16f, 0.18f);
    public Color tyre = new(0.07f, 0.07f, 0.08f);
    public Color rim = new(0.78f, 0.78f, 0.8f);
    public Color lights = new(1f, 0.95f, 0.75f);
    public Color tailLights = new(0.9f, 0.08f, 0.06f);
}

/// <summary>
/// Builds a complete drivable car: a 1,200 kg body 4.2 m long with a box collider, a low centre of
/// mass, four ray-cast wheels with visible tyres, and a body shell made of boxes under a child named
/// "Body" (the visible body the game's air control moves). The car's origin is on the ground
/// between its wheels; vehicle templates add the game's own components to what this returns.
/// </summary>
public static class VehicleFactory
{
    public const float Mass = 1200f;
    public const float Length = 4.2f;
    public const float Width = 1.8f;
    public const float WheelRadius = 0.34f;
    public const float TrackHalfWidth = 0.8f;
    public const float FrontAxle = 1.32f, RearAxle = -1.3f;
    /// <summary>Height of the suspension mounts above the car's origin.</summary>
    public const float MountHeight = 0.52f;

    public static GameObject Build(string name = "Car", VehicleLook look = null)
    {
        look ??= new VehicleLook();
        var root = new GameObject(name);

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = Mass;
        rb.angularDrag = 0.1f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;

        // the chassis: ends kept inside the bumpers so it clears curved track, roof at the cabin
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.86f, 0f);
        box.size = new Vector3(1.7f, 0.96f, 3.9f);
        box.friction = 0.3f;
        rb.centerOfMass = new Vector3(0f, 0.48f, 0.05f);

        var shell = new GameObject("Body");
        shell.transform.SetParent(root.transform, false);
        Part(shell, "Chassis", new Vector3(0f, 0.72f, 0f), new Vector3(Width, 0.5f, Length), look.body);
        Part(shell, "Cabin", new Vector3(0f, 1.19f, -0.25f), new Vector3(1.56f, 0.48f, 2.1f), look.cabin);
        Part(shell, "Roof", new Vector3(0f, 1.45f, -0.3f), new Vector3(1.42f, 0.05f, 1.6f), look.body);
        Part(shell, "Bonnet", new Vector3(0f, 0.99f, 1.15f), new Vector3(1.7f, 0.06f, 1.5f), look.body);
        Part(shell, "Spoiler", new Vector3(0f, 1.12f, -1.95f), new Vector3(1.6f, 0.06f, 0.3f), look.trim);
        Part(shell, "Bumper", new Vector3(0f, 0.52f, 2.08f), new Vector3(1.76f, 0.18f, 0.1f), look.trim);
        Part(shell, "RearBumper", new Vector3(0f, 0.52f, -2.08f), new Vector3(1.76f, 0.18f, 0.1f), look.trim);
        Part(shell, "HeadlightL", new Vector3(-0.6f, 0.78f, 2.1f), new Vector3(0.34f, 0.12f, 0.04f), look.lights, glow: true);
        Part(shell, "HeadlightR", new Vector3(0.6f, 0.78f, 2.1f), new Vector3(0.34f, 0.12f, 0.04f), look.lights, glow: true);
        Part(shell, "TaillightL", new Vector3(-0.62f, 0.8f, -2.1f), new Vector3(0.3f, 0.1f, 0.04f), look.tailLights, glow: true);
        Part(shell, "TaillightR", new Vector3(0.62f, 0.8f, -2.1f), new Vector3(0.3f, 0.1f, 0.04f), look.tailLights, glow: true);

        var car = root.AddComponent<VehicleController>();
        car.wheels = new[]
        {
            Wheel(root, "WheelFL", new Vector3(-TrackHalfWidth, MountHeight, FrontAxle), front: true, left: true, look),
            Wheel(root, "WheelFR", new Vector3(TrackHalfWidth, MountHeight, FrontAxle), front: true, left: false, look),
            Wheel(root, "WheelRL", new Vector3(-TrackHalfWidth, MountHeight, RearAxle), front: false, left: true, look),
            Wheel(root, "WheelRR", new Vector3(TrackHalfWidth, MountHeight, RearAxle), front: false, left: false, look),
        };
        return root;
    }

    static void Part(GameObject parent, string name, Vector3 at, Vector3 size, Color color, bool glow = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Box(size);
        mr.material = new Material(color, name) { emission = glow ? color * 0.8f : Color.black };
    }

    static VehicleWheel Wheel(GameObject root, string name, Vector3 mount, bool front, bool left, VehicleLook look)
    {
        var model = new GameObject(name);
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = mount - new Vector3(0f, 0.18f, 0f);
        var tyre = new GameObject("Tyre");
        tyre.transform.SetParent(model.transform, false);
        var mr = tyre.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Cylinder(WheelRadius, 0.26f, 20, MeshAxis.X);
        mr.material = new Material(look.tyre, "Tyre");
        var rim = new GameObject("Rim");
        rim.transform.SetParent(model.transform, false);
        rim.transform.localPosition = new Vector3(left ? -0.06f : 0.06f, 0f, 0f); // the rim shows on the outside
        var rr = rim.AddComponent<MeshRenderer>();
        rr.mesh = Mesh.Cylinder(WheelRadius * 0.62f, 0.16f, 12, MeshAxis.X);
        rr.material = new Material(look.rim, "Rim");
        var spoke = new GameObject("Spoke");
        spoke.transform.SetParent(rim.transform, false);
        spoke.transform.localPosition = new Vector3(left ? -0.03f : 0.03f, 0f, 0f);
        var sr = spoke.AddComponent<MeshRenderer>();
        sr.mesh = Mesh.Box(new Vector3(0.14f, WheelRadius * 1.1f, 0.07f));
        sr.material = new Material(look.trim, "Spoke");
        return new VehicleWheel { name = name, mountPoint = mount, radius = WheelRadius, isFront = front, isLeft = left, model = model.transform };
    }
}
