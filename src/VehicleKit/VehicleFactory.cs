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
        var (heads, tails) = VehicleBodies.Build(shell.transform, look, plan);

        var car = root.AddComponent<VehicleController>();
        car.suspensionTravel = plan.suspensionTravel;
        car.springStiffness = plan.springStiffness;
        car.damperStrength = plan.damperStrength;
        float x = plan.trackHalfWidth, y = plan.mountHeight;
        var shapes = new WheelShapes(plan);
        car.wheels = new[]
        {
            Wheel(root, "WheelFL", new Vector3(-x, y, plan.frontAxle), front: true, left: true, look, plan, shapes),
            Wheel(root, "WheelFR", new Vector3(x, y, plan.frontAxle), front: true, left: false, look, plan, shapes),
            Wheel(root, "WheelRL", new Vector3(-x, y, plan.rearAxle), front: false, left: true, look, plan, shapes),
            Wheel(root, "WheelRR", new Vector3(x, y, plan.rearAxle), front: false, left: false, look, plan, shapes),
        };
        var shadow = root.AddComponent<CarShadow>();
        shadow.size = new Vector2(plan.trackHalfWidth * 2f + 1.3f, plan.frontAxle - plan.rearAxle + 2.6f);
        root.AddComponent<CarLights>().Fit(shell.transform, look, plan, heads, tails);
        return root;
    }

    /// <summary>
    /// The meshes of a car's wheels, shared by its four (so they draw together), with simpler ones
    /// for the distance: fewer sides on the tyre, and rim and spoke gone where they would be a few
    /// pixels inside it.
    /// </summary>
    sealed class WheelShapes(ChassisPlan plan)
    {
        public readonly Mesh tyre = Mesh.Cylinder(plan.wheelRadius, plan.wheelWidth, 20, MeshAxis.X);
        public readonly MeshLod[] tyreFar =
        {
            new(Mesh.Cylinder(plan.wheelRadius, plan.wheelWidth, 10, MeshAxis.X), 30f),
            new(Mesh.Cylinder(plan.wheelRadius, plan.wheelWidth, 6, MeshAxis.X), 90f),
        };
        public readonly Mesh rim = Mesh.Cylinder(plan.wheelRadius * 0.62f, plan.wheelWidth * 0.62f, 12, MeshAxis.X);
        public readonly MeshLod[] rimFar =
        {
            new(Mesh.Cylinder(plan.wheelRadius * 0.62f, plan.wheelWidth * 0.62f, 6, MeshAxis.X), 30f),
            new(null, 90f),
        };
        public readonly Mesh spoke = Mesh.Box(new Vector3(0.14f, plan.wheelRadius * 1.1f, 0.07f));
        public readonly MeshLod[] spokeFar = { new(null, 30f) };
    }

    static VehicleWheel Wheel(GameObject root, string name, Vector3 mount, bool front, bool left, VehicleLook look, ChassisPlan plan, WheelShapes shapes)
    {
        float r = plan.wheelRadius, width = plan.wheelWidth, outside = left ? -1f : 1f;
        var model = new GameObject(name);
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = mount - new Vector3(0f, 0.18f, 0f);
        var tyre = new GameObject("Tyre");
        tyre.transform.SetParent(model.transform, false);
        var mr = tyre.AddComponent<MeshRenderer>();
        mr.mesh = shapes.tyre;
        mr.lods = shapes.tyreFar;
        mr.material = new Material(look.tyre, "Tyre");
        var rim = new GameObject("Rim");
        rim.transform.SetParent(model.transform, false);
        rim.transform.localPosition = new Vector3(outside * width * 0.23f, 0f, 0f); // the rim shows on the outside
        var rr = rim.AddComponent<MeshRenderer>();
        rr.mesh = shapes.rim;
        rr.lods = shapes.rimFar;
        rr.material = new Material(look.rim, "Rim");
        var spoke = new GameObject("Spoke");
        spoke.transform.SetParent(rim.transform, false);
        spoke.transform.localPosition = new Vector3(outside * width * 0.12f, 0f, 0f);
        var sr = spoke.AddComponent<MeshRenderer>();
        sr.mesh = shapes.spoke;
        sr.lods = shapes.spokeFar;
        sr.material = new Material(look.trim, "Spoke");
        return new VehicleWheel { name = name, mountPoint = mount, radius = r, isFront = front, isLeft = left, model = model.transform };
    }
}
