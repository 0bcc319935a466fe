/*
 * Runs the physics system through real frames and checks what game code sees of it: resting
 * bodies, forces, triggers, rays, mesh colliders, interpolation, scene changes and the broad
 * phase's pair table. A test builds its objects in the EngineHost.WithScene callback, often with
 * Ground and Crate, lets time pass with Step, StepSeconds or StepUntil, then reads bodies,
 * transforms or ray hits. Frames last 1/60 s and physics steps 0.02 s, so some frames run no step
 * at all. Trigger tests read the static TriggerLog.Events, which the test class's constructor
 * empties.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using TestSupport;
using Xunit;

namespace Engine.Tests;

using Physics = Engine.Physics.Physics;

/// <summary>Writes the trigger events its object receives into a shared list.</summary>
public class TriggerLog : Behaviour
{
    /// <summary>
    /// Static, so that events from different objects land in one list and their order across
    /// objects can be checked. Entries read receiver, then + for enter or - for exit, then the
    /// other collider's object: "zone+crate".
    /// </summary>
    public static readonly List<string> Events = new();
    public override void OnTriggerEnter(Collider other) => Events.Add($"{name}+{other.name}");
    public override void OnTriggerExit(Collider other) => Events.Add($"{name}-{other.name}");
}

/// <summary>Turns its object a little every frame, the way stunt code drives a car's heading.</summary>
public class Turner : Behaviour
{
    /// <summary>
    /// The angle is per frame, not per second: 60 frames add 0.6 rad, about 34 degrees. It writes
    /// the transform directly, outside the physics step, which is the case its tests are about.
    /// </summary>
    public override void Update() => transform.rotation = Quaternion.Concatenate(transform.rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f));
}

public class PhysicsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one and no events carry
    /// over from the test before.
    /// </summary>
    public PhysicsTests() => TriggerLog.Events.Clear();

    static GameObject Ground(float size = 200f)
    {
        var g = new GameObject("ground");
        // The box is 1 high, so centring it at -0.5 puts its top at y 0. A unit crate lying flat
        // on it therefore rests with its centre at 0.5, the height many tests look for.
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        return g;
    }

    static Rigidbody Crate(string name, Vector3 at, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Fact]
    public void A_dropped_crate_lands_on_the_ground_comes_to_rest_and_its_transform_follows()
    {
        Rigidbody rb = null;
        // The callback has run by the time WithScene returns, so variables it assigns, such as rb,
        // can be used straight after.
        using var host = EngineHost.WithScene(_ => { Ground(); rb = Crate("crate", new Vector3(0, 5, 0)); });
        host.StepSeconds(0.5f);
        // With gravity near 9.8 m/s², half a second of free fall is about 1.2 m, which puts the
        // crate near y 3.8.
        Assert.InRange(rb.transform.position.Y, 1.5f, 4.5f); // falling, drawn where the body is
        host.StepSeconds(3f);
        Assert.InRange(rb.position.Y, 0.47f, 0.52f);
        Assert.Equal(rb.position, rb.transform.position);
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping(), "a crate at rest goes to sleep");
        // The flag is static to the process, so it also turns true if anything that ran earlier in
        // the same process started the library's thread pool.
        Assert.False(Jitter2.Parallelization.ThreadPool.InstanceInitialized, "the world steps on the game's thread only");
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² over 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float expected)
    {
        Rigidbody rb = null;
        using var host = EngineHost.WithScene(_ => { rb = Crate("crate", new Vector3(0, 10, 0), mass: 2f); rb.useGravity = false; rb.angularDrag = 0f; });
        host.Step(); // the body exists and the first step has run
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Waits for the velocity to show instead of counting frames, because a 1/60 s frame can
        // pass without a 0.02 s step. Gravity is off and the push goes along X only, so the push
        // alone can make this value differ from zero.
        host.StepUntil(() => rb.velocity.X != 0f, 5);
        Assert.Equal(expected, rb.velocity.X, 3);
        // AddForce acts through the centre of mass, so it must add no spin.
        Assert.Equal(0f, rb.angularVelocity.Length(), 4);
    }

    [Fact]
    public void A_push_off_the_centre_turns_the_body_drag_slows_it_and_relative_forces_follow_its_axes()
    {
        Rigidbody a = null, b = null, c = null;
        using var host = EngineHost.WithScene(_ =>
        {
            a = Crate("a", new Vector3(0, 10, 0)); a.useGravity = false;
            b = Crate("b", new Vector3(0, 30, 0)); b.useGravity = false; b.drag = 1f;
            c = Crate("c", new Vector3(10, 10, 0)); c.useGravity = false;
            c.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // its forward is world +X
        });
        host.Step();
        // The lever is 0.5 m along +X and the push 1 N·s along +Z, so their cross product is -0.5
        // about Y. A 1 kg unit cube has a moment of inertia of 1/6, which gives about -3 rad/s
        // before any angular drag.
        a.AddForceAtPosition(new Vector3(0, 0, 1), a.worldCenterOfMass + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        b.velocity = new Vector3(10, 0, 0);
        // Local +Z is world +X for this turned crate, and VelocityChange leaves mass out, so
        // exactly 1 m/s along X is expected and nothing along Z.
        c.AddRelativeForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        host.StepSeconds(1f);
        Assert.True(a.angularVelocity.Y < -0.5f, $"spin {a.angularVelocity}"); // pushed forward on its right side: turns left
        Assert.InRange(b.velocity.X, 3f, 4.5f);                                  // about e^-1 of 10 m/s after a second
        Assert.Equal(1f, c.velocity.X, 3);
        Assert.Equal(0f, c.velocity.Z, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_until_released()
    {
        Rigidbody rb = null;
        using var host = EngineHost.WithScene(_ => { Ground(); rb = Crate("crate", new Vector3(0, 5, 0)); rb.isKinematic = true; });
        host.StepSeconds(1f);
        // The push must be dropped, not stored: if 100 m/s upwards came back when the body is
        // released below, the crate would still be far above the ground three seconds later.
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        host.StepSeconds(0.5f);
        Assert.Equal(5f, rb.position.Y, 4);
        rb.MovePosition(new Vector3(3, 5, 0));
        // MovePosition takes effect in a physics step, so a few steps are given before the exact
        // target is compared.
        host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(3, 5, 0), rb.position);

        // From 5 m the crate has 4.5 m to fall, which takes about one second; the rest of the
        // three seconds is for settling.
        rb.isKinematic = false;
        host.StepSeconds(3f);
        Assert.InRange(rb.position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void Scenery_starts_asleep_yet_bodies_land_on_it_triggers_hear_them_and_a_released_kinematic_body_falls()
    {
        Rigidbody held = null, falling = null;
        using var host = EngineHost.WithScene(_ =>
        {
            Ground();
            for (int i = 0; i < 20; i++)
            {
                var post = new GameObject("post" + i);
                // The row stands at z 20, well away from the crates at z 0, so the posts add to
                // the number of bodies without touching anything that moves.
                post.transform.position = new Vector3(i * 3f - 30f, 1f, 20f);
                post.AddComponent<BoxCollider>();
            }
            var zone = new GameObject("zone");
            zone.transform.position = new Vector3(-5f, 1f, 0f);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            zone.AddComponent<TriggerLog>();
            held = Crate("held", new Vector3(5f, 3f, 0f));
            held.isKinematic = true; // a frozen obstacle, let go later
            falling = Crate("falling", new Vector3(-5f, 3f, 0f));
        });
        var physics = Runtime.GetSystem<PhysicsSystem>();
        // Stops once gravity has moved the falling crate, so the count below is taken after
        // stepping has begun but before that crate can land.
        host.StepUntil(() => falling.position.Y < 3f, 5);
        // The held crate counts as active although it is kinematic and does not move.
        Assert.Equal(2, physics.ActiveBodyCount); // the two crates: the ground, the posts and the zone sleep from the start

        host.StepSeconds(2f);
        Assert.InRange(falling.position.Y, 0.47f, 0.52f);
        // The zone covers y 0.5 to 1.5 and the resting crate 0 to 1, so they still overlap: one
        // enter and no exit. The zone hears it although it was asleep itself.
        Assert.Equal(new[] { "zone+falling" }, TriggerLog.Events);
        Assert.Equal(3f, held.position.Y, 4);

        held.isKinematic = false;
        held.WakeUp();
        host.StepSeconds(2f);
        Assert.InRange(held.position.Y, 0.47f, 0.52f);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(0f)]    // a coin spinning in place
    [InlineData(1.5f)]  // a sphere off its object's origin swings round as it turns
    public void A_turning_sphere_trigger_meets_what_passes_where_it_covers(float offset)
    {
        Rigidbody crate = null;
        using var host = EngineHost.WithScene(_ =>
        {
            var coin = new GameObject("coin");
            coin.transform.position = new Vector3(0, 0, 10);
            var sphere = coin.AddComponent<SphereCollider>();
            sphere.radius = 1f;
            // The centre is local to the object. With 1.5 the sphere starts at world (1.5, 0, 10),
            // straight ahead of the crate, which starts at the same x.
            sphere.center = new Vector3(offset, 0, 0);
            sphere.isTrigger = true;
            coin.AddComponent<TriggerLog>();
            coin.AddComponent<Turner>();
            crate = Crate("crate", new Vector3(offset, 0, 0));
            crate.useGravity = false;
        });
        host.StepSeconds(0.5f);
        // half a turn: a sphere off the origin now stands across the axis from where it began, out of the crate's way
        var turned = EngineHost.Find("coin").transform;
        // Thirty frames of Turner have already added 0.3 rad. With this half turn the offset
        // sphere stands near x -1.4, and as the crate passes z 10 a second later it is near x
        // -0.9. Its radius of 1 then stays short of the crate, which covers x 1 to 2.
        turned.rotation = Quaternion.Concatenate(turned.rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        crate.velocity = new Vector3(0, 0, 10);
        host.StepSeconds(2f);
        // At offset 0 the turning does not move the sphere, so the pass must give a single enter
        // and exit although the rotation changes every frame. At 1.5 an event would mean the
        // trigger had been left where it began.
        var expected = offset == 0f ? new[] { "coin+crate", "coin-crate" } : Array.Empty<string>();
        Assert.Equal(expected, TriggerLog.Events);
    }

    [Fact]
    public void A_trigger_reports_one_enter_and_one_exit_per_pass_to_both_sides_and_never_pushes()
    {
        Rigidbody car = null;
        using var host = EngineHost.WithScene(_ =>
        {
            var zone = new GameObject("zone");
            zone.transform.position = new Vector3(0, 0, 10);
            var box = zone.AddComponent<BoxCollider>();
            // The zone covers z 9.5 to 10.5 and the shell reaches 0.5 either side of the car, so
            // the overlap lasts while the car's z is between 9 and 11, about 0.2 s at 10 m/s.
            box.size = new Vector3(4, 4, 1);
            box.isTrigger = true;
            zone.AddComponent<TriggerLog>();

            // a body whose collider sits on a child object: both objects hear about the zone
            var root = new GameObject("car");
            root.AddComponent<TriggerLog>();
            car = root.AddComponent<Rigidbody>();
            car.useGravity = false;
            var shell = new GameObject("shell");
            shell.transform.SetParent(root.transform, false);
            shell.AddComponent<BoxCollider>();
            shell.AddComponent<TriggerLog>();
        });
        car.velocity = new Vector3(0, 0, 10);
        host.StepSeconds(2f);
        // The exact order is part of the check: the trigger's object hears first, then the object
        // with the collider, then the one with the body. The car hears of the zone only through
        // its child's collider.
        Assert.Equal(new[] { "zone+shell", "shell+zone", "car+zone", "zone-shell", "shell-zone", "car-zone" }, TriggerLog.Events);
        Assert.Equal(10f, car.velocity.Z, 3);
        Assert.InRange(car.position.Z, 19.5f, 20.5f);

        TriggerLog.Events.Clear();
        car.velocity = new Vector3(0, 0, -10); // and back through it: a second pass
        host.StepSeconds(2f);
        Assert.Equal(new[] { "zone+shell", "shell+zone", "car+zone", "zone-shell", "shell-zone", "car-zone" }, TriggerLog.Events);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside_and_destroying_it_ends_quietly()
    {
        Rigidbody crate = null;
        using var host = EngineHost.WithScene(_ =>
        {
            Ground();
            var zone = new GameObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            // The zone reaches from y -3 to 3, so the crate starts inside it and remains inside at
            // rest. The ground overlaps it too, yet no event for the ground is expected.
            box.size = new Vector3(6, 6, 6);
            box.isTrigger = true;
            zone.AddComponent<TriggerLog>();
            crate = Crate("crate", new Vector3(0, 2, 0));
        });
        int bodies = Runtime.GetSystem<PhysicsSystem>().BodyCount;
        host.StepSeconds(4f);
        Assert.True(crate.IsSleeping());
        Assert.Equal(new[] { "zone+crate" }, TriggerLog.Events);

        EngineObject.Destroy(crate.gameObject);
        host.StepSeconds(0.5f);
        // Destroying the crate takes its body out of the world but adds no "zone-crate" entry, so
        // code that counts what is inside a trigger cannot rely on an exit here.
        Assert.Equal(new[] { "zone+crate" }, TriggerLog.Events);
        Assert.Equal(bodies - 1, Runtime.GetSystem<PhysicsSystem>().BodyCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Rays_report_point_normal_and_distance_and_skip_what_they_start_in_what_is_masked_and_triggers()
    {
        using var host = EngineHost.WithScene(_ =>
        {
            Ground();
            var wall = new GameObject("wall");
            wall.transform.position = new Vector3(0, 1, 10);
            wall.AddComponent<BoxCollider>().size = new Vector3(4, 2, 2);
            var zone = new GameObject("zone");
            zone.transform.position = new Vector3(0, 1, 5);
            var z = zone.AddComponent<BoxCollider>();
            z.isTrigger = true;
            var hidden = new GameObject("hidden") { layer = 8 };
            hidden.transform.position = new Vector3(0, 1, 7);
            hidden.AddComponent<BoxCollider>();
        });

        // No frame has run yet: colliders can be hit as soon as the scene is built. The mask
        // clears bit 8, which drops "hidden", and Ignore drops the zone, leaving the wall. Its
        // centre is at z 10 and its depth 2, so the near face is at 9.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.collider.name);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 1, 9), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Null(hit.rigidbody);

        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 100f));
        Assert.Equal("zone", hit.collider.name);   // triggers count unless a query says otherwise
        // The wall's face is 9 m away, so a ray of 8.9 m stops just short of it.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 8.9f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        // Hits come back from near to far, with faces at 4.5, 6.5 and 9 m, and the trigger is
        // among them.
        Assert.Equal(new[] { "zone", "hidden", "wall" }, Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, Physics.AllLayers).Select(h => h.collider.name));

        // from inside the wall the ray leaves it and finds the ground below
        Assert.True(Physics.Raycast(new Vector3(0, 1, 10), -Vector3.UnitY, out hit));
        Assert.Equal("ground", hit.collider.name);
        // The wall's underside and the ground's top both lie at y 0, 1 m below the start, so the
        // name checked above is what shows that the wall was skipped.
        Assert.Equal(1f, hit.distance, 3);
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitY, 50f));
    }

    [Fact]
    public void Large_mesh_scenery_placed_together_collides_where_it_stands()
    {
        // big triangle meshes of one scene have their triangles worked out side by side before they
        // go into the world: each with its own place and scale, and a mesh swapped later is the one used
        MeshCollider last = null;
        using var host = EngineHost.WithScene(_ =>
        {
            for (int i = 0; i < 4; i++)
            {
                var floor = new GameObject("floor " + i);
                floor.transform.position = new Vector3(i * 30f, i, 0);
                // Doubled, this floor covers x 10 to 50 and z -20 to 20; unscaled it would end at
                // x 40 and z -10. The probe at (44.3, -14.2) below lies between those edges, and
                // no other floor is under it.
                if (i == 1) floor.transform.localScale = new Vector3(2, 1, 2);
                last = floor.AddComponent<MeshCollider>();
                last.sharedMesh = Rendering.Mesh.Plane(20, 20, 16); // 512 triangles each
            }
        });
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Physics.Raycast(new Vector3(i * 30f + 3f, 10, 2), -Vector3.UnitY, out var hit), $"floor {i}");
            Assert.Equal(i, hit.point.Y, 2);
        }
        Assert.True(Physics.Raycast(new Vector3(44.3f, 10, -14.2f), -Vector3.UnitY, out var wide)); // only as scaled
        Assert.Equal(1f, wide.point.Y, 2);

        // The last floor stands at x 90 and height 3. The new mesh covers x 88 to 92 and z -2 to
        // 2, where the old one reached 80 to 100 and -10 to 10. The rays follow with no frame in
        // between, so the swap must count at once.
        last.sharedMesh = Rendering.Mesh.Plane(4, 4, 16);
        Assert.True(Physics.Raycast(new Vector3(91.1f, 10, 1.1f), -Vector3.UnitY, out var small));
        Assert.Equal(3f, small.point.Y, 2);
        Assert.False(Physics.Raycast(new Vector3(97.1f, 10, 7.1f), -Vector3.UnitY, 20f)); // past the new, smaller floor
    }

    [Fact]
    public void A_mesh_collider_is_solid_from_the_side_its_normals_face()
    {
        using var host = EngineHost.WithScene(_ =>
        {
            var ramp = new GameObject("ramp");
            ramp.transform.position = new Vector3(0, 0, 0);
            var mesh = Rendering.Mesh.Box(new Vector3(10, 1, 10));
            ramp.AddComponent<MeshCollider>().sharedMesh = mesh;
            // Turning the top's normal (0, 1, 0) by -0.15 rad about X gives about (0, 0.989,
            // -0.149), the values checked below.
            ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f); // tilted, rising towards +Z
        });
        Assert.True(Physics.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out var hit));
        Assert.InRange(hit.normal.Y, 0.97f, 0.995f);
        Assert.True(hit.normal.Z < -0.1f, $"normal {hit.normal}"); // the slope faces back down the ramp
        Assert.True(Physics.Raycast(new Vector3(0, -5, 2), Vector3.UnitY, out hit)); // the bottom face points down
        Assert.True(hit.normal.Y < -0.9f);

        Rigidbody crate = null;
        // This crate is added after the scene was built, so its body has to enter a world that
        // already exists. The block's top is near y 0.51 here and a crate lying on the slope adds
        // about as much again, so it should rest near 1.01.
        crate = Crate("crate", new Vector3(0, 4, 0));
        host.StepSeconds(2f);
        Assert.InRange(crate.position.Y, 0.9f, 1.3f); // resting on the tilted block, not fallen through
    }

    [Fact]
    public void Turning_an_interpolated_body_from_frame_code_keeps_its_physical_motion()
    {
        Rigidbody rb = null;
        using var host = EngineHost.WithScene(_ =>
        {
            rb = Crate("puck", new Vector3(0, 10, 0));
            rb.useGravity = false;
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            rb.gameObject.AddComponent<Turner>();
        });
        rb.velocity = new Vector3(0, 0, 10);
        var drawn = new List<float>();
        // Fifty steps of 0.2 m are spread over sixty frames, so a transform that merely copied the
        // body would stand still in about ten of them. The lower bound of 0.1 m in the check below
        // catches that.
        for (int i = 0; i < 60; i++) { host.Step(); drawn.Add(rb.transform.position.Z); }
        // If writing the rotation also pushed the drawn position back into the body, the body
        // would fall short of the 10 m that one second at 10 m/s gives.
        Assert.InRange(rb.position.Z, 9.6f, 10.4f);
        Assert.True(MathUtil.Angle(rb.rotation, Quaternion.Identity) > 30f);
        // drawn positions advance every frame, by about 10/60 m, never backwards
        for (int i = 1; i < drawn.Count; i++) Assert.True(drawn[i] - drawn[i - 1] is > 0.1f and < 0.24f, string.Join(" ", drawn.Select(d => d.ToString("F3"))));
    }

    [Fact]
    public void Loading_another_scene_takes_its_bodies_out_of_the_world_but_keeps_persistent_ones()
    {
        Rigidbody kept = null;
        using var host = EngineHost.WithScene(_ =>
        {
            Ground();
            for (int i = 0; i < 5; i++) Crate("c" + i, new Vector3(i * 2f, 1f, 0f));
            kept = Crate("kept", new Vector3(0f, 20f, 0f));
            kept.useGravity = false;
            EngineObject.DontDestroyOnLoad(kept.gameObject);
        });
        var physics = Runtime.GetSystem<PhysicsSystem>();
        host.Step(3);
        int before = physics.BodyCount;
        Scenes.AddToBuild("Empty", _ => { });
        Scenes.LoadScene("Empty");
        // LoadScene only asks for the change; the old scene's objects go while later frames run.
        host.Step(3);
        Assert.Equal(before - 6, physics.BodyCount); // the ground and five crates have gone
        // Both the ground and crate c2, which stood at x 4, would have been in this ray's way.
        Assert.False(Physics.Raycast(new Vector3(4f, 5f, 0f), -Vector3.UnitY, 50f));
        // Being counted is not enough: the persistent body must still be stepped, so it is set
        // moving and should cover 1 m in a second.
        kept.velocity = new Vector3(1f, 0f, 0f);
        host.StepSeconds(1f);
        Assert.InRange(kept.position.X, 0.9f, 1.1f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_same_inputs_give_the_same_pile_of_crates()
    {
        Vector3[] Run()
        {
            var crates = new List<Rigidbody>();
            using var host = EngineHost.WithScene(_ =>
            {
                Ground();
                for (int i = 0; i < 12; i++)
                {
                    // Columns are 0.7 apart and the crates 1 wide, so they land on each other's
                    // edges and topple. That makes many contacts, where a small difference in
                    // solving order would grow into different positions.
                    var c = Crate("c" + i, new Vector3((i % 3) * 0.7f, 1 + i * 1.1f, (i % 2) * 0.4f));
                    c.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.2f, 0f);
                    crates.Add(c);
                }
            });
            host.StepSeconds(4f);
            return crates.Select(c => c.position).ToArray();
        }
        var first = Run();
        var second = Run();
        // Compares every coordinate exactly, with no tolerance. Each Run disposes its host on
        // return, so the second starts from a fresh world.
        Assert.Equal(first, second);
        Assert.All(first, p => Assert.True(p.Y > 0.3f)); // none fell through
    }

    [Fact]
    public void A_crowd_grows_the_broad_phase_pair_table_and_when_it_thins_out_the_pairs_left_move_into_a_small_one()
    {
        var crates = new List<Rigidbody>();
        using var host = EngineHost.WithScene(_ =>
        {
            Ground();
            // two layers of 12 x 12 crates side by side: well over a thousand candidate pairs
            for (int layer = 0; layer < 2; layer++)
                for (int x = 0; x < 12; x++)
                    for (int z = 0; z < 12; z++)
                        crates.Add(Crate($"c{layer}.{x}.{z}", new Vector3(x, 0.5f + layer, z)));
        });
        var tree = Runtime.GetSystem<PhysicsSystem>().BroadPhase;
        host.Step(1);
        // Both limits are written in terms of PairTable.SmallSize, so if that size is raised the
        // crowd may need more crates to outgrow it.
        Assert.True(tree.HashSetInfo.Count > PairTable.SmallSize / 2, $"{tree.HashSetInfo.Count} pairs");
        Assert.True(tree.HashSetInfo.TotalSize > PairTable.SmallSize);

        // all but two rows of the bottom layer go, while the rest are still awake and paired
        var kept = crates.Where(c => c.name.StartsWith("c0.0.", StringComparison.Ordinal) || c.name.StartsWith("c0.1.", StringComparison.Ordinal)).ToList();
        // Of 288 crates, 24 stay: rows 0 and 1 of the bottom layer. The dot that ends each prefix
        // keeps rows 10 and 11 from matching "c0.1.".
        foreach (var c in crates.Except(kept)) EngineObject.Destroy(c.gameObject);
        host.Step(3);
        var (size, count) = tree.HashSetInfo;
        Assert.Equal(PairTable.SmallSize, size);
        Assert.InRange(count, 1, PairTable.SmallSize / 4);

        // every pair in the moved table is one the library itself finds again, and none is there twice
        var set = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(tree)!;
        // Reaches into the library's own fields by name. If an update renames them, the lookups
        // return null and the test stops with a NullReferenceException, since the ! only quiets
        // the compiler.
        var slots = (Array)set.GetType().GetField("Slots")!.GetValue(set)!;
        var pairType = slots.GetType().GetElementType()!;
        var contains = set.GetType().GetMethod("Contains", new[] { pairType })!;
        var ids = new List<long>();
        foreach (var slot in slots)
        {
            // The ID packs two body ids into 64 bits, the first in the low half and the second in
            // the high half: 0x0000000700000003 is the pair 3 and 7. Zero marks an empty slot.
            long id = (long)pairType.GetField("ID")!.GetValue(slot)!;
            if (id == 0) continue;
            ids.Add(id);
            // A pair built afresh makes Contains search from the pair's own hash, so an entry that
            // was moved into a slot where that search does not reach would be reported as missing.
            var again = Activator.CreateInstance(pairType, (int)id, (int)(id >> 32))!;
            Assert.True((bool)contains.Invoke(set, new[] { again })!);
        }
        // The table's own count was read before the walk and no frame has run since, so it must
        // match the filled slots exactly.
        Assert.Equal(count, ids.Count);
        Assert.Equal(ids.Count, ids.Distinct().Count());

        // and the crates left still stand on the ground
        host.StepSeconds(1f);
        Assert.All(kept, c => Assert.InRange(c.position.Y, 0.45f, 0.55f));
        Assert.Empty(host.Errors);
    }
}
