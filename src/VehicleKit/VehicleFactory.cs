using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace VehicleKit;

/// <summary>The look of a car built by <see cref="VehicleFactory"/>: its body style and its colours.</summary>
public sealed class VehicleLook
{
    public VehicleShape shape = VehicleShape.Hatchback;
    public Color body = new(0.86f, 0.16f, 0.10f);
    /// <summary>The glass.</summary>
    public Color cabin = new(0.2f, 0.27f, 0.34f);
    /// <summary>Bumpers, grilles, wings, stripes, spokes.</summary>
    public Color trim = new(0.16f, 0.16f, 0.18f);
    public Color tyre = new(0.07f, 0.07f, 0.08f);
    public Color rim = new(0.78f, 0.78f, 0.8f);
    public Color lights = new(1f, 0.95f, 0.75f);
    public Color tailLights = new(0.9f, 0.08f, 0.06f);
}

/// <summary>
/// Builds a complete drivable car of any <see cref="VehicleShape"/>: a 1,200 kg body with a box
/// collider and a low centre of mass where the style's <see cref="ChassisPlan"/> puts them, four
/// ray-cast wheels with visible tyres under the style's arches, and the body shell under a child
/// named "Body" (the visible body the game's air control moves), and its shadow on the ground. The car's origin is on the ground
/// between its wheels; vehicle templates add the game's own components to what this returns.
/// </summary>
public static class VehicleFactory
{
    public const float Mass = 1200f;

    public static GameObject Build(string name = "Car", VehicleLook? look = null)
    {
        look ??= new VehicleLook();
        var plan = ChassisPlan.For(look.shape);
        var root = new GameObject(name);

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = Mass;
        rb.angularDrag = 0.1f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;

        // the chassis: ends kept inside the bumpers so it clears curved track, roof at the cabin
        var box = root.AddComponent<BoxCollider>();
        box.center = plan.colliderCenter;
        box.size = plan.colliderSize;
        box.friction = 0.3f;
        rb.centerOfMass = plan.centerOfMass;

        var shell = new GameObject("Body");
        shell.transform.SetParent(root.transform, false);
        VehicleBodies.Build(shell.transform, look, plan);

        var car = root.AddComponent<VehicleController>();
        car.suspensionTravel = plan.suspensionTravel;
        car.springStiffness = plan.springStiffness;
        car.damperStrength = plan.damperStrength;
        float x = plan.trackHalfWidth, y = plan.mountHeight;
        car.wheels = new[]
        {
            Wheel(root, "WheelFL", new Vector3(-x, y, plan.frontAxle), front: true, left: true, look, plan),
            Wheel(root, "WheelFR", new Vector3(x, y, plan.frontAxle), front: true, left: false, look, plan),
            Wheel(root, "WheelRL", new Vector3(-x, y, plan.rearAxle), front: false, left: true, look, plan),
            Wheel(root, "WheelRR", new Vector3(x, y, plan.rearAxle), front: false, left: false, look, plan),
        };
        var shadow = root.AddComponent<CarShadow>();
        shadow.size = new Vector2(plan.trackHalfWidth * 2f + 1.3f, plan.frontAxle - plan.rearAxle + 2.6f);
        return root;
    }

    static VehicleWheel Wheel(GameObject root, string name, Vector3 mount, bool front, bool left, VehicleLook look, ChassisPlan plan)
    {
        float r = plan.wheelRadius, width = plan.wheelWidth, outside = left ? -1f : 1f;
        var model = new GameObject(name);
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = mount - new Vector3(0f, 0.18f, 0f);
        var tyre = new GameObject("Tyre");
        tyre.transform.SetParent(model.transform, false);
        var mr = tyre.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Cylinder(r, width, 20, MeshAxis.X);
        mr.material = new Material(look.tyre, "Tyre");
        var rim = new GameObject("Rim");
        rim.transform.SetParent(model.transform, false);
        rim.transform.localPosition = new Vector3(outside * width * 0.23f, 0f, 0f); // the rim shows on the outside
        var rr = rim.AddComponent<MeshRenderer>();
        rr.mesh = Mesh.Cylinder(r * 0.62f, width * 0.62f, 12, MeshAxis.X);
        rr.material = new Material(look.rim, "Rim");
        var spoke = new GameObject("Spoke");
        spoke.transform.SetParent(rim.transform, false);
        spoke.transform.localPosition = new Vector3(outside * width * 0.12f, 0f, 0f);
        var sr = spoke.AddComponent<MeshRenderer>();
        sr.mesh = Mesh.Box(new Vector3(0.14f, r * 1.1f, 0.07f));
        sr.material = new Material(look.trim, "Spoke");
        return new VehicleWheel { name = name, mountPoint = mount, radius = r, isFront = front, isLeft = left, model = model.transform };
    }
}
