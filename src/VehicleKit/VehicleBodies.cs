using System.Numerics;
using Engine;
using Engine.Rendering;

namespace VehicleKit;

/// <summary>The body styles <see cref="VehicleFactory"/> builds.</summary>
public enum VehicleShape
{
    /// <summary>A small five-door with an upright tail: the kit's standard car.</summary>
    Hatchback,
    /// <summary>Long bonnet, cabin set back, a fastback tail.</summary>
    Coupe,
    /// <summary>A tall cab with an open load bed behind it, on bigger wheels.</summary>
    Pickup,
    /// <summary>Long flat bonnet with a scoop, wide hips, stripes.</summary>
    Muscle,
    /// <summary>A sharp wedge nose rising in one line to a low, faceted cabin.</summary>
    Wedge,
    /// <summary>A short rally car on big wheels and long travel, flared arches, a roof scoop and a wing.</summary>
    Rally,
    /// <summary>A tall box with a short sloping nose.</summary>
    Van,
    /// <summary>Low and wide, the cabin forward, a long tail with a big wing.</summary>
    Sports,
}

/// <summary>
/// Where a body style puts its wheels, its collider and its weight, and how it rides. The car's
/// origin is on the ground between its wheels; the springs are rated for the kit's 1,200 kg.
/// </summary>
public sealed class ChassisPlan
{
    public float frontAxle, rearAxle, trackHalfWidth;
    public float wheelRadius = 0.34f, wheelWidth = 0.26f;
    /// <summary>Height of the suspension mounts above the car's origin.</summary>
    public float mountHeight = 0.52f;
    public float suspensionTravel = 0.3f, springStiffness = 26000f, damperStrength = 3200f;
    public Vector3 colliderCenter, colliderSize, centerOfMass;
    /// <summary>Overall size of the visible body, for whoever needs to frame or place it.</summary>
    public float length, width, height;

    /// <summary>The plan of <paramref name="shape"/>.</summary>
    public static ChassisPlan For(VehicleShape shape) => shape switch
    {
        VehicleShape.Coupe => new()
        {
            frontAxle = 1.42f, rearAxle = -1.28f, trackHalfWidth = 0.8f,
            colliderCenter = new(0f, 0.8f, 0.08f), colliderSize = new(1.72f, 0.84f, 4.1f), centerOfMass = new(0f, 0.46f, 0.1f),
            length = 4.45f, width = 1.8f, height = 1.33f,
        },
        VehicleShape.Pickup => new()
        {
            frontAxle = 1.55f, rearAxle = -1.45f, trackHalfWidth = 0.85f, wheelRadius = 0.39f, wheelWidth = 0.3f, mountHeight = 0.58f,
            damperStrength = 3000f,
            colliderCenter = new(0f, 1.02f, 0f), colliderSize = new(1.82f, 1.1f, 4.6f), centerOfMass = new(0f, 0.56f, 0.15f),
            length = 4.9f, width = 1.94f, height = 1.86f,
        },
        VehicleShape.Muscle => new()
        {
            frontAxle = 1.45f, rearAxle = -1.35f, trackHalfWidth = 0.84f, wheelRadius = 0.35f, wheelWidth = 0.3f, mountHeight = 0.53f,
            colliderCenter = new(0f, 0.82f, 0.05f), colliderSize = new(1.8f, 0.9f, 4.4f), centerOfMass = new(0f, 0.47f, 0.05f),
            length = 4.75f, width = 1.9f, height = 1.34f,
        },
        VehicleShape.Wedge => new()
        {
            frontAxle = 1.38f, rearAxle = -1.32f, trackHalfWidth = 0.84f, wheelWidth = 0.28f, mountHeight = 0.5f,
            suspensionTravel = 0.26f, springStiffness = 30000f, damperStrength = 3400f,
            colliderCenter = new(0f, 0.7f, 0f), colliderSize = new(1.8f, 0.74f, 4.1f), centerOfMass = new(0f, 0.43f, 0f),
            length = 4.4f, width = 1.9f, height = 1.14f,
        },
        VehicleShape.Rally => new()
        {
            frontAxle = 1.3f, rearAxle = -1.25f, trackHalfWidth = 0.84f, wheelRadius = 0.42f, wheelWidth = 0.32f, mountHeight = 0.65f,
            suspensionTravel = 0.36f, springStiffness = 22000f, damperStrength = 3000f,
            colliderCenter = new(0f, 1.04f, 0f), colliderSize = new(1.72f, 0.96f, 3.8f), centerOfMass = new(0f, 0.6f, 0f),
            length = 4.05f, width = 1.88f, height = 1.72f,
        },
        VehicleShape.Van => new()
        {
            frontAxle = 1.6f, rearAxle = -1.5f, trackHalfWidth = 0.86f, wheelRadius = 0.37f, wheelWidth = 0.28f, mountHeight = 0.56f,
            colliderCenter = new(0f, 1.22f, 0.05f), colliderSize = new(1.86f, 1.6f, 4.7f), centerOfMass = new(0f, 0.62f, 0.1f),
            length = 4.95f, width = 1.96f, height = 2.1f,
        },
        VehicleShape.Sports => new()
        {
            frontAxle = 1.4f, rearAxle = -1.3f, trackHalfWidth = 0.88f, wheelRadius = 0.35f, wheelWidth = 0.32f, mountHeight = 0.5f,
            suspensionTravel = 0.24f, springStiffness = 32000f, damperStrength = 3600f,
            colliderCenter = new(0f, 0.68f, -0.05f), colliderSize = new(1.9f, 0.7f, 4.2f), centerOfMass = new(0f, 0.42f, -0.1f),
            length = 4.55f, width = 2.0f, height = 1.12f,
        },
        _ => new()
        {
            frontAxle = 1.32f, rearAxle = -1.3f, trackHalfWidth = 0.8f,
            colliderCenter = new(0f, 0.86f, 0f), colliderSize = new(1.7f, 0.96f, 3.9f), centerOfMass = new(0f, 0.48f, 0.05f),
            length = 4.15f, width = 1.78f, height = 1.5f,
        },
    };
}

/// <summary>
/// The visible shells of the body styles, drawn in profile: each panel is a side outline (z forward,
/// y up) pushed out across the car with bevelled edges; wheel arches are cut into the outline
/// round the wheels. The painted, trim and glass parts are merged into one mesh with vertex
/// colours, the head- and tail-lights into two glowing ones.
/// </summary>
internal static class VehicleBodies
{
    /// <summary>From this far off (metres) the head- and tail-lights are not drawn: they would be a pixel across.</summary>
    const float LampsGoneFrom = 150f;

    /// <summary>Builds the shell on <paramref name="body"/>; gives back where its head- and tail-lamps sit.</summary>
    public static (List<Vector3> heads, List<Vector3> tails) Build(Transform body, VehicleLook look, ChassisPlan p)
    {
        var s = new Shell(look, p);
        switch (look.shape)
        {
            case VehicleShape.Coupe: Coupe(s); break;
            case VehicleShape.Pickup: Pickup(s); break;
            case VehicleShape.Muscle: Muscle(s); break;
            case VehicleShape.Wedge: Wedge(s); break;
            case VehicleShape.Rally: Rally(s); break;
            case VehicleShape.Van: Van(s); break;
            case VehicleShape.Sports: Sports(s); break;
            default: Hatchback(s); break;
        }
        s.Finish(body);
        return (s.Spots(true), s.Spots(false));
    }

    static Vector2 P(float z, float y) => new(z, y);

    // ---- the styles ----

    static void Hatchback(Shell s)
    {
        var look = s.look;
        s.Panel(s.Lower(-1.98f, 2.04f, 0.3f, P(2.1f, 0.4f), P(2.12f, 0.62f), P(2.0f, 0.78f), P(1.1f, 0.9f), P(0.74f, 0.95f),
            P(-1.8f, 1.0f), P(-2.0f, 0.96f), P(-2.05f, 0.56f), P(-2.0f, 0.36f)), 1.78f, 0.07f, look.body);
        s.Panel(new[] { P(0.8f, 0.92f), P(0.06f, 1.44f), P(-1.6f, 1.44f), P(-1.88f, 0.98f), P(-1.88f, 0.92f) }, 1.56f, 0.1f, look.cabin);
        s.Panel(new[] { P(0.1f, 1.42f), P(-1.64f, 1.42f), P(-1.68f, 1.5f), P(0.02f, 1.5f) }, 1.46f, 0.04f, look.body);
        s.Pillars(-0.55f, 1.17f, 0.52f, 1.57f, look.body);
        s.Box(new(0f, 1.5f, -1.72f), new(1.3f, 0.05f, 0.22f), look.trim); // roof spoiler
        s.Bumpers(2.1f, -2.04f, 0.42f, 1.74f);
        s.Box(new(0f, 0.56f, 2.1f), new(0.78f, 0.14f, 0.06f), look.trim); // grille
        s.Mirrors(0.6f, 1.02f, 0.92f);
        s.Lights(new(0.6f, 0.69f, 2.07f), new(0.36f, 0.12f, 0.06f), new(0.66f, 0.8f, -2.03f), new(0.3f, 0.16f, 0.05f));
    }

    static void Coupe(Shell s)
    {
        var look = s.look;
        s.Panel(s.Lower(-2.08f, 2.28f, 0.28f, P(2.34f, 0.36f), P(2.36f, 0.56f), P(2.22f, 0.72f), P(1.0f, 0.86f), P(0.35f, 0.88f),
            P(-1.7f, 0.94f), P(-2.12f, 0.9f), P(-2.16f, 0.58f), P(-2.1f, 0.34f)), 1.8f, 0.08f, look.body);
        s.Panel(new[] { P(0.42f, 0.86f), P(-0.35f, 1.3f), P(-1.05f, 1.3f), P(-1.95f, 0.93f), P(-1.95f, 0.86f) }, 1.5f, 0.12f, look.cabin);
        s.Panel(new[] { P(-0.3f, 1.28f), P(-1.08f, 1.28f), P(-1.1f, 1.34f), P(-0.35f, 1.34f) }, 1.38f, 0.04f, look.body);
        s.Box(new(0f, 0.95f, -2.0f), new(1.5f, 0.05f, 0.26f), look.body); // lip on the tail
        s.Bumpers(2.34f, -2.14f, 0.38f, 1.74f);
        s.Box(new(0f, 0.47f, 2.35f), new(1.0f, 0.1f, 0.05f), look.trim);
        s.Box(new(0f, 0.87f, 1.1f), new(0.5f, 0.03f, 1.2f), look.trim); // bonnet vents
        s.Mirrors(0.25f, 0.95f, 0.93f);
        s.Lights(new(0.62f, 0.6f, 2.28f), new(0.4f, 0.08f, 0.08f), new(0.6f, 0.76f, -2.14f), new(0.42f, 0.08f, 0.05f));
    }

    static void Pickup(Shell s)
    {
        var look = s.look;
        // the cab and the bed stand on one frame; the bed is open
        s.Panel(s.Lower(-2.42f, 2.42f, 0.42f, P(2.46f, 0.5f), P(2.48f, 0.9f), P(2.35f, 1.08f), P(1.3f, 1.14f), P(0.85f, 1.18f),
            P(-0.45f, 1.18f), P(-0.5f, 0.92f), P(-2.42f, 0.92f)), 1.94f, 0.06f, look.body);
        s.Panel(new[] { P(0.9f, 1.16f), P(0.45f, 1.8f), P(-0.3f, 1.8f), P(-0.44f, 1.16f) }, 1.74f, 0.1f, look.cabin);
        s.Panel(new[] { P(0.5f, 1.78f), P(-0.33f, 1.78f), P(-0.35f, 1.86f), P(0.45f, 1.86f) }, 1.68f, 0.04f, look.body);
        s.Pillars(0.12f, 1.48f, 0.6f, 1.77f, look.body);
        // the bed: floor, sides and tailgate
        s.Box(new(0f, 0.95f, -1.46f), new(1.74f, 0.06f, 1.9f), look.trim);
        s.Box(new(-0.92f, 1.07f, -1.46f), new(0.1f, 0.3f, 1.94f), look.body);
        s.Box(new(0.92f, 1.07f, -1.46f), new(0.1f, 0.3f, 1.94f), look.body);
        s.Box(new(0f, 1.07f, -2.39f), new(1.94f, 0.3f, 0.08f), look.body);
        s.Box(new(0f, 1.3f, -0.55f), new(1.7f, 0.1f, 0.1f), look.trim); // rail behind the cab
        s.Bumpers(2.48f, -2.46f, 0.5f, 1.96f, 0.22f);
        s.Box(new(0f, 0.78f, 2.47f), new(1.3f, 0.3f, 0.06f), look.trim); // grille
        s.Mirrors(0.75f, 1.32f, 1.02f);
        s.Lights(new(0.68f, 0.86f, 2.46f), new(0.34f, 0.16f, 0.06f), new(0.9f, 1.02f, -2.42f), new(0.12f, 0.3f, 0.05f));
        s.Box(new(0f, 1.88f, 0.3f), new(0.7f, 0.06f, 0.12f), look.tailLights, glow: true); // roof marker lights
    }

    static void Muscle(Shell s)
    {
        var look = s.look;
        s.Panel(s.Lower(-2.28f, 2.36f, 0.3f, P(2.42f, 0.4f), P(2.44f, 0.72f), P(2.3f, 0.86f), P(0.55f, 0.94f),
            P(-1.55f, 0.98f), P(-2.3f, 0.96f), P(-2.34f, 0.62f), P(-2.3f, 0.4f)), 1.84f, 0.06f, look.body);
        // wide hips over the rear wheels
        s.Panel(s.ArchPanel(-1.35f, 0.36f, -2.2f, -0.45f, 0.84f), 1.92f, 0.08f, look.body);
        s.Panel(new[] { P(0.6f, 0.93f), P(-0.2f, 1.3f), P(-1.0f, 1.3f), P(-1.75f, 0.97f) }, 1.56f, 0.1f, look.cabin);
        s.Panel(new[] { P(-0.15f, 1.28f), P(-1.03f, 1.28f), P(-1.05f, 1.35f), P(-0.2f, 1.35f) }, 1.44f, 0.04f, look.body);
        s.Box(new(0f, 0.98f, 1.05f), new(0.62f, 0.12f, 1.0f), look.body);   // bonnet scoop
        s.Box(new(0f, 1.0f, 1.56f), new(0.5f, 0.07f, 0.04f), look.trim);
        // twin stripes down the bonnet and over the tail
        var bonnetStripe = new[] { P(2.445f, 0.7f), P(2.31f, 0.872f), P(0.62f, 0.947f), P(0.62f, 0.925f), P(2.3f, 0.85f), P(2.43f, 0.7f) };
        var tailStripe = new[] { P(-1.74f, 0.982f), P(-2.31f, 0.972f), P(-2.35f, 0.8f), P(-2.33f, 0.8f), P(-2.29f, 0.95f), P(-1.74f, 0.96f) };
        foreach (var x in new[] { -0.44f, 0.44f })
        {
            s.Panel(bonnetStripe, 0.14f, 0f, look.trim, x);
            s.Panel(tailStripe, 0.14f, 0f, look.trim, x);
        }
        s.Box(new(0f, 1.02f, -2.15f), new(1.7f, 0.05f, 0.2f), look.trim);   // ducktail spoiler
        s.Bumpers(2.44f, -2.34f, 0.4f, 1.9f);
        s.Box(new(0f, 0.58f, 2.44f), new(1.5f, 0.22f, 0.05f), look.trim);   // full-width grille
        s.Mirrors(0.5f, 1.02f, 0.98f);
        s.Lights(new(0.66f, 0.6f, 2.45f), new(0.22f, 0.16f, 0.05f), new(0.5f, 0.78f, -2.33f), new(0.7f, 0.1f, 0.05f));
    }

    static void Wedge(Shell s)
    {
        var look = s.look;
        s.Panel(s.Lower(-2.16f, 2.2f, 0.28f, P(2.24f, 0.32f), P(2.26f, 0.42f), P(0.5f, 0.82f),
            P(-1.9f, 0.88f), P(-2.2f, 0.86f), P(-2.22f, 0.5f), P(-2.18f, 0.34f)), 1.9f, 0.05f, look.body);
        s.Panel(s.ArchPanel(1.38f, 0.34f, 0.78f, 2.02f, 0.8f), 1.94f, 0.05f, look.body); // wheel pods standing out of the wedge
        s.Panel(new[] { P(0.62f, 0.8f), P(-0.4f, 1.12f), P(-1.0f, 1.12f), P(-1.9f, 0.87f), P(-1.9f, 0.8f) }, 1.58f, 0.16f, look.cabin);
        s.Panel(new[] { P(-0.36f, 1.1f), P(-1.04f, 1.1f), P(-1.06f, 1.15f), P(-0.4f, 1.15f) }, 1.36f, 0.03f, look.body);
        // louvres over the rear window, side intakes
        for (int i = 0; i < 4; i++) s.Box(new(0f, 1.02f - i * 0.05f, -1.2f - i * 0.18f), new(1.3f, 0.025f, 0.08f), look.trim);
        s.Box(new(-0.955f, 0.62f, -0.75f), new(0.02f, 0.14f, 0.7f), look.trim);
        s.Box(new(0.955f, 0.62f, -0.75f), new(0.02f, 0.14f, 0.7f), look.trim);
        s.Box(new(0f, 0.9f, -2.02f), new(1.8f, 0.04f, 0.3f), look.trim);   // flat tail wing
        s.Bumpers(2.26f, -2.22f, 0.33f, 1.86f, 0.1f);
        s.Mirrors(0.2f, 0.92f, 1.0f);
        // pop-up style light strips across the nose, a full-width tail bar
        s.Lights(new(0.6f, 0.5f, 1.9f), new(0.5f, 0.04f, 0.22f), new(0f, 0.72f, -2.21f), new(1.6f, 0.08f, 0.04f));
    }

    static void Rally(Shell s)
    {
        var look = s.look;
        s.Panel(s.Lower(-1.95f, 1.98f, 0.52f, P(2.04f, 0.6f), P(2.06f, 0.84f), P(1.95f, 1.0f), P(1.0f, 1.1f), P(0.6f, 1.14f),
            P(-1.62f, 1.18f), P(-1.92f, 1.14f), P(-2.0f, 0.72f), P(-1.96f, 0.58f)), 1.76f, 0.07f, look.body);
        // flared arches, front and rear
        s.Panel(s.ArchPanel(1.3f, 0.42f, 0.72f, 1.92f, 1.0f), 1.88f, 0.07f, look.body);
        s.Panel(s.ArchPanel(-1.25f, 0.42f, -1.88f, -0.62f, 1.04f), 1.88f, 0.07f, look.body);
        s.Panel(new[] { P(0.66f, 1.12f), P(0.0f, 1.6f), P(-1.4f, 1.6f), P(-1.76f, 1.17f), P(-1.76f, 1.12f) }, 1.5f, 0.1f, look.cabin);
        s.Panel(new[] { P(0.04f, 1.58f), P(-1.44f, 1.58f), P(-1.46f, 1.65f), P(0.0f, 1.65f) }, 1.42f, 0.04f, look.body);
        s.Pillars(-0.6f, 1.36f, 0.46f, 1.51f, look.body);
        s.Box(new(0f, 1.7f, -0.4f), new(0.32f, 0.1f, 0.5f), look.trim);     // roof scoop
        s.Box(new(0f, 1.62f, -1.78f), new(1.6f, 0.05f, 0.34f), look.trim);  // wing and its stands
        s.Box(new(-0.5f, 1.55f, -1.74f), new(0.05f, 0.14f, 0.2f), look.trim);
        s.Box(new(0.5f, 1.55f, -1.74f), new(0.05f, 0.14f, 0.2f), look.trim);
        s.Box(new(0f, 0.5f, 1.96f), new(1.5f, 0.1f, 0.4f), look.trim);      // skid plate
        s.Box(new(-0.7f, 0.58f, -1.55f), new(0.28f, 0.3f, 0.02f), look.trim); // mud flaps
        s.Box(new(0.7f, 0.58f, -1.55f), new(0.28f, 0.3f, 0.02f), look.trim);
        s.Bumpers(2.06f, -2.0f, 0.62f, 1.7f);
        s.Mirrors(0.5f, 1.24f, 0.92f);
        s.Lights(new(0.58f, 0.9f, 2.04f), new(0.3f, 0.12f, 0.06f), new(0.66f, 1.0f, -2.0f), new(0.26f, 0.14f, 0.05f));
        // a pod of spot lamps on the bonnet
        s.Box(new(0f, 1.13f, 1.7f), new(1.0f, 0.08f, 0.1f), look.trim);
        for (int i = -1; i <= 1; i += 2)
            for (int k = 0; k < 2; k++)
                s.Lamp(new(i * (0.16f + k * 0.28f), 1.2f, 1.76f), 0.09f);
    }

    static void Van(Shell s)
    {
        var look = s.look;
        s.Panel(s.Lower(-2.44f, 2.4f, 0.4f, P(2.46f, 0.5f), P(2.48f, 0.82f), P(2.3f, 1.08f), P(1.6f, 1.22f),
            P(0.8f, 2.05f), P(-2.35f, 2.08f), P(-2.48f, 1.98f), P(-2.48f, 0.5f)), 1.96f, 0.08f, look.body);
        // glass: the windscreen band, side windows down the body
        s.Panel(new[] { P(1.63f, 1.26f), P(0.86f, 2.0f), P(0.6f, 2.0f), P(0.6f, 1.26f) }, 1.98f, 0.12f, look.cabin);
        s.Box(new(0f, 1.62f, -0.55f), new(1.985f, 0.52f, 2.3f), look.cabin);
        s.Box(new(0f, 1.62f, -0.55f), new(1.99f, 0.54f, 0.1f), look.body);  // pillar between the windows
        s.Box(new(0f, 1.62f, -2.47f), new(1.5f, 0.5f, 0.04f), look.cabin);  // back doors' windows
        s.Box(new(0f, 1.3f, -2.5f), new(0.04f, 1.4f, 0.03f), look.trim);
        s.Box(new(0f, 2.12f, -0.7f), new(1.5f, 0.06f, 2.6f), look.trim);    // roof rack
        s.Box(new(-0.99f, 0.95f, -0.55f), new(0.02f, 0.08f, 3.6f), look.trim);
        s.Box(new(0.99f, 0.95f, -0.55f), new(0.02f, 0.08f, 3.6f), look.trim);
        s.Bumpers(2.48f, -2.5f, 0.5f, 1.94f, 0.2f);
        s.Box(new(0f, 0.78f, 2.47f), new(1.1f, 0.24f, 0.06f), look.trim);
        s.Mirrors(1.4f, 1.35f, 1.08f);
        s.Lights(new(0.7f, 0.9f, 2.46f), new(0.32f, 0.16f, 0.06f), new(0.88f, 1.05f, -2.49f), new(0.14f, 0.4f, 0.04f));
    }

    static void Sports(Shell s)
    {
        var look = s.look;
        s.Panel(s.Lower(-2.22f, 2.3f, 0.26f, P(2.34f, 0.3f), P(2.36f, 0.42f), P(2.1f, 0.56f), P(1.3f, 0.68f), P(0.9f, 0.74f),
            P(-0.9f, 0.86f), P(-2.2f, 0.84f), P(-2.28f, 0.56f), P(-2.24f, 0.32f)), 1.98f, 0.09f, look.body);
        // muscular wings over the front wheels, hips over the rear
        s.Panel(s.ArchPanel(1.4f, 0.35f, 0.82f, 2.0f, 0.72f), 2.02f, 0.1f, look.body);
        s.Panel(s.ArchPanel(-1.3f, 0.35f, -2.0f, -0.55f, 0.86f), 2.04f, 0.1f, look.body);
        s.Panel(new[] { P(0.98f, 0.72f), P(0.1f, 1.1f), P(-0.55f, 1.1f), P(-1.3f, 0.86f), P(-1.3f, 0.72f) }, 1.5f, 0.16f, look.cabin);
        s.Panel(new[] { P(0.12f, 1.08f), P(-0.56f, 1.08f), P(-0.58f, 1.12f), P(0.1f, 1.12f) }, 1.3f, 0.03f, look.body);
        s.Box(new(0f, 0.87f, -1.65f), new(1.1f, 0.02f, 0.8f), look.trim);   // engine cover vents
        s.Box(new(0f, 1.15f, -2.05f), new(1.9f, 0.05f, 0.36f), look.trim);  // wing on two stands
        s.Box(new(-0.6f, 1.0f, -2.0f), new(0.05f, 0.28f, 0.2f), look.trim);
        s.Box(new(0.6f, 1.0f, -2.0f), new(0.05f, 0.28f, 0.2f), look.trim);
        s.Box(new(-1.0f, 0.56f, -0.45f), new(0.04f, 0.2f, 0.6f), look.trim); // side intakes
        s.Box(new(1.0f, 0.56f, -0.45f), new(0.04f, 0.2f, 0.6f), look.trim);
        s.Box(new(0f, 0.25f, 2.28f), new(1.8f, 0.04f, 0.24f), look.trim);   // splitter
        s.Box(new(0f, 0.38f, 2.36f), new(1.2f, 0.1f, 0.04f), look.trim);
        s.Box(new(0f, 0.3f, -2.26f), new(1.6f, 0.14f, 0.1f), look.trim);    // diffuser
        s.Mirrors(0.55f, 0.86f, 1.02f);
        s.Lights(new(0.66f, 0.5f, 2.2f), new(0.44f, 0.06f, 0.14f), new(0.62f, 0.7f, -2.27f), new(0.52f, 0.07f, 0.05f));
    }

    // ---- building parts ----

    sealed class Shell
    {
        public readonly VehicleLook look;
        readonly ChassisPlan plan;
        readonly List<(Mesh, Matrix4x4, Color)> paint = new(), head = new(), tail = new();

        public Shell(VehicleLook look, ChassisPlan plan) { this.look = look; this.plan = plan; }

        /// <summary>
        /// The lower body's outline: the sill from <paramref name="rearZ"/> to <paramref name="frontZ"/>
        /// at <paramref name="sill"/> high with an arch over each axle, then <paramref name="upper"/>
        /// from the nose over the top to the tail.
        /// </summary>
        public List<Vector2> Lower(float rearZ, float frontZ, float sill, params Vector2[] upper)
        {
            var o = new List<Vector2> { new(rearZ, sill) };
            // an arch taller than the panel above it is flattened (a flare over it can show its round)
            foreach (var q in Arch(plan.rearAxle, sill).Concat(Arch(plan.frontAxle, sill)))
                o.Add(q with { Y = MathF.Min(q.Y, TopAt(upper, q.X) - 0.05f) });
            o.Add(new(frontZ, sill));
            o.AddRange(upper);
            return o;
        }

        /// <summary>How high a line of points (in any order along z) is at <paramref name="z"/>: the highest of its segments there.</summary>
        static float TopAt(IReadOnlyList<Vector2> line, float z)
        {
            float top = float.MaxValue;
            bool found = false;
            for (int i = 0; i + 1 < line.Count; i++)
            {
                var a = line[i]; var c = line[i + 1];
                float lo = MathF.Min(a.X, c.X), hi = MathF.Max(a.X, c.X);
                if (z < lo || z > hi || hi - lo < 1e-4f) continue;
                float y = a.Y + (c.Y - a.Y) * (z - a.X) / (c.X - a.X);
                top = found ? MathF.Max(top, y) : y;
                found = true;
            }
            return top;
        }

        /// <summary>A wheel arch cut into a sill at <paramref name="sill"/> high, rear side first.</summary>
        List<Vector2> Arch(float axleZ, float sill)
        {
            float r = plan.wheelRadius + 0.07f, cy = plan.wheelRadius + 0.02f;
            float start = MathF.Asin(Math.Clamp((sill - cy) / r, -1f, 1f));
            var pts = new List<Vector2>();
            const int steps = 9;
            for (int i = 0; i <= steps; i++)
            {
                float a = MathF.PI - start - (MathF.PI - 2f * start) * i / steps;
                pts.Add(new(axleZ + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
            return pts;
        }

        /// <summary>A flared arch over an axle: from <paramref name="fromZ"/> to <paramref name="toZ"/>, up to <paramref name="top"/>, cut round the wheel.</summary>
        public List<Vector2> ArchPanel(float axleZ, float wheelRadius, float fromZ, float toZ, float top)
        {
            float r = wheelRadius + 0.07f, cy = wheelRadius + 0.02f, sill = cy;
            top = MathF.Max(top, cy + r + 0.06f);
            var o = new List<Vector2> { new(fromZ, sill) };
            for (int i = 0; i <= 9; i++)
            {
                float a = MathF.PI - MathF.PI * i / 9;
                o.Add(new(axleZ + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
            o.Add(new(toZ, sill));
            o.Add(new(toZ - 0.08f, top));
            o.Add(new(fromZ + 0.08f, top));
            return o;
        }

        public void Panel(IReadOnlyList<Vector2> outline, float width, float bevel, Color color, float x = 0f) =>
            paint.Add((Extrude(outline, width, bevel), Matrix4x4.CreateTranslation(x, 0f, 0f), color));

        public void Box(Vector3 at, Vector3 size, Color color, bool glow = false) =>
            (glow ? tail : paint).Add((Mesh.Box(size), Matrix4x4.CreateTranslation(at), color));

        /// <summary>Door pillars: a band of paint across the side windows at <paramref name="z"/>.</summary>
        public void Pillars(float z, float y, float height, float across, Color color) =>
            Box(new(0f, y, z), new(across, height, 0.12f), color);

        public void Bumpers(float frontZ, float rearZ, float y, float width, float height = 0.16f)
        {
            Box(new(0f, y, frontZ - 0.04f), new(width, height, 0.14f), look.trim);
            Box(new(0f, y, rearZ + 0.04f), new(width, height, 0.14f), look.trim);
        }

        public void Mirrors(float z, float y, float x)
        {
            Box(new(-x, y, z), new(0.14f, 0.09f, 0.16f), look.body);
            Box(new(x, y, z), new(0.14f, 0.09f, 0.16f), look.body);
        }

        /// <summary>Head- and tail-lights, each a pair mirrored across the car, or one in the middle when placed on the centre line.</summary>
        public void Lights(Vector3 headAt, Vector3 headSize, Vector3 tailAt, Vector3 tailSize)
        {
            Mirrored(head, Mesh.Box(headSize), headAt, look.lights);
            Mirrored(tail, Mesh.Box(tailSize), tailAt, look.tailLights);
        }

        static void Mirrored(List<(Mesh, Matrix4x4, Color)> into, Mesh mesh, Vector3 at, Color color)
        {
            into.Add((mesh, Matrix4x4.CreateTranslation(at), color));
            if (at.X != 0f) into.Add((mesh, Matrix4x4.CreateTranslation(at with { X = -at.X }), color));
        }

        /// <summary>A round lamp facing forward.</summary>
        public void Lamp(Vector3 at, float radius)
        {
            head.Add((Mesh.Cylinder(radius, 0.08f, 10, MeshAxis.Z), Matrix4x4.CreateTranslation(at), look.lights));
            paint.Add((Mesh.Cylinder(radius + 0.02f, 0.06f, 10, MeshAxis.Z), Matrix4x4.CreateTranslation(at - new Vector3(0f, 0f, 0.03f)), look.trim));
        }

        /// <summary>Where the head-lamps (or the tail-lamps) sit on the body.</summary>
        public List<Vector3> Spots(bool front) => (front ? head : tail).Select(p => p.Item2.Translation).ToList();

        public void Finish(Transform body)
        {
            Part(body, "Paint", Mesh.Combine(paint, "Paint"), new Material(Color.white, "Paint"));
            // the lamps are a few pixels across from some way off: the body's own colour reads the same there
            Part(body, "Headlights", Mesh.Combine(head, "Headlights"), new Material(Color.white, "Headlights") { emission = look.lights * 0.8f }, LampsGoneFrom);
            Part(body, "Taillights", Mesh.Combine(tail, "Taillights"), new Material(Color.white, "Taillights") { emission = look.tailLights * 0.8f }, LampsGoneFrom);
        }

        static void Part(Transform parent, string name, Mesh mesh, Material material, float goneFrom = 0f)
        {
            if (mesh.TriangleCount == 0) return;
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.material = material;
            if (goneFrom > 0f) mr.lods = new[] { new MeshLod(null, goneFrom) };
        }
    }

    /// <summary>
    /// A side outline (z forward, y up; either way round) pushed out <paramref name="width"/> across
    /// the car, centred on x 0, its edges bevelled by <paramref name="bevel"/>: flat faces, hard edges.
    /// </summary>
    internal static Mesh Extrude(IReadOnlyList<Vector2> outline, float width, float bevel)
    {
        var pts = new List<Vector2>();
        foreach (var q in outline) if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > 1e-8f) pts.Add(q);
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-8f) pts.RemoveAt(pts.Count - 1);
        float area = 0f;
        for (int i = 0; i < pts.Count; i++) area += pts[i].X * pts[(i + 1) % pts.Count].Y - pts[(i + 1) % pts.Count].X * pts[i].Y;
        if (area < 0f) pts.Reverse(); // counter-clockwise: the outside is to the right of each edge
        int n = pts.Count;
        var edgeOut = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var d = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            edgeOut[i] = new Vector2(d.Y, -d.X);
        }
        // the outline of the flat sides: moved in by the bevel along each corner's bisector
        var inset = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = edgeOut[(i + n - 1) % n];
            var bis = a + edgeOut[i];
            bis = bis.LengthSquared() > 1e-8f ? Vector2.Normalize(bis) : a;
            inset[i] = pts[i] - bis * (bevel / MathF.Max(0.35f, Vector2.Dot(bis, a)));
        }

        var b = new MeshBuilder("Panel");
        float outer = width / 2f, inner = outer - bevel;
        static Vector3 At(Vector2 p, float x) => new(x, p.Y, p.X);
        b.Polygon(inset.Select(p => At(p, outer)).ToArray(), Vector3.UnitX);
        b.Polygon(inset.Select(p => At(p, -outer)).ToArray(), -Vector3.UnitX);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var normal = new Vector3(0f, edgeOut[i].Y, edgeOut[i].X);
            Face(b, At(pts[i], -inner), At(pts[j], -inner), At(pts[j], inner), At(pts[i], inner), normal);
            if (bevel <= 0f) continue;
            Face(b, At(pts[i], inner), At(pts[j], inner), At(inset[j], outer), At(inset[i], outer), normal + Vector3.UnitX);
            Face(b, At(pts[i], -inner), At(pts[j], -inner), At(inset[j], -outer), At(inset[i], -outer), normal - Vector3.UnitX);
        }
        return b.ToMesh();
    }

    /// <summary>A flat quad shaded with its own normal, facing the way <paramref name="outward"/> roughly points.</summary>
    static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        var f = Vector3.Cross(p2 - p0, p3 - p1);
        if (f.LengthSquared() < 1e-14f) return;
        f = Vector3.Normalize(f);
        if (Vector3.Dot(f, outward) < 0f) f = -f;
        b.Quad(p0, p1, p2, p3, f, Vector2.Zero, Vector2.One);
    }
}
