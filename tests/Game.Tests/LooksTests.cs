/*
 * Checks what is drawn and felt around the car in levels of several modes: shadow, chase camera,
 * lamps, scenery, rough ground and the car behind the main menu. Levels of mode 0 start through
 * Play from LevelRunTests, the others through PlayMode, and both return once the car is on the
 * track. The tests read the state that components such as CarShadow, CarLights and RoughGround
 * expose, or measure the meshes and bounds in the scene against the track's samples. Input, screen
 * size and quality level are static and outlive a single step, so a test that changes them puts
 * them back.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Common;
using Game.Level;
using Game.Tools;
using Physics = Engine.Physics.Physics;
using TestSupport;
using VehicleKit;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>What the player sees around the car on a real level: its shadow, the chase camera's view, the ground off the road.</summary>
public class LooksTests
{
    [Fact]
    public void The_shadow_lies_under_the_car_and_shrinks_and_fades_as_the_car_rises()
    {
        using var game = Play(0);
        // Gives the car time to settle on its wheels, so the height and darkness taken as the base
        // are those of a car at rest.
        game.Step(30);
        var shadow = Car.GetComponent<CarShadow>();
        Assert.NotNull(shadow);
        Assert.True(shadow.Height < 0.5f, $"height {shadow.Height}");
        float onGround = shadow.Darkness;
        Assert.True(onGround > 0.4f, $"darkness {onGround}");
        var below = Car.transform.position;
        // Compares X and Z only; the height of the patch is checked separately on the next line.
        Assert.True(Vector2.Distance(new(below.X, below.Z), new(shadow.Position.X, shadow.Position.Z)) < 0.5f);
        Assert.True(MathF.Abs(shadow.Position.Y - below.Y) < 0.5f);

        // held in the air: the patch stays on the road below, smaller and fainter the higher the car
        Car.Rigid.isKinematic = true;
        // Each height is compared with the one before it, not with the ground value, so darkness
        // and scale must fall at every rise: 3 m below rest, 6 m below 3 m, 9 m below 6 m.
        float lastDark = onGround, lastScale = shadow.Scale;
        foreach (float up in new[] { 3f, 6f, 9f })
        {
            Car.transform.position = below + new Vector3(0f, up, 0f);
            // The car is moved by its transform, so the shadow needs a step or two to measure its
            // height anew.
            game.Step(2);
            Assert.True(MathF.Abs(shadow.Height - up) < 0.7f, $"at {up} m the shadow reads {shadow.Height} m");
            Assert.True(shadow.Darkness < lastDark && shadow.Scale < lastScale, $"at {up} m: darkness {shadow.Darkness}, scale {shadow.Scale}");
            Assert.True(MathF.Abs(shadow.Position.Y - below.Y) < 0.5f, "the patch stays on the road");
            lastDark = shadow.Darkness;
            lastScale = shadow.Scale;
        }
        Car.transform.position = below + new Vector3(0f, 30f, 0f);
        game.Step(2);
        Assert.Equal(0f, shadow.Darkness);                         // too high to cast anything

        Car.transform.position = below;
        // Physics takes the car back only after it is on the road again, so it does not fall from
        // 30 m.
        Car.Rigid.isKinematic = false;
        game.Step(10);
        Assert.True(shadow.Darkness > 0.4f);
        Assert.Empty(game.Errors);
    }

    /// <summary>Boots the game into a level of any mode through the real gameplay scene, the car on the track.</summary>
    static GameHost PlayMode(int mode, int level)
    {
        // Follows the same steps as Play and Start but lets the mode be chosen, and uses that
        // mode's own record for the unlocked level. The mode is set before the level, because the
        // setter stores the level for whichever mode is current.
        var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600, "the menu");
        game.CloseAd();
        var prefs = Toolbox.DB.prefs;
        prefs.lastSelectedGameMode = mode;
        prefs.gamedata[mode].levelUnlocked[level] = true;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(level);
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        // Does not wait for the loading overlay to hide, so a test that depends on the screen
        // being clear must step further itself.
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.GamePlay && SceneLoader.Instance.LoadingScene == null
            && Toolbox.GameplayController.IsAlive() && Toolbox.GameplayController.selectedVehicleController.IsAlive(), 600, "the car on the track");
        return game;
    }

    [Fact]
    public void Through_a_loop_nothing_of_the_track_stands_between_the_chase_camera_and_the_car()
    {
        using var game = PlayMode(1, 1);                           // LOOP THE LOOP: a 10 m loop after 160 m
        var track = EngineHost.FindComponent<LevelTrack>().layout;
        var cam = EngineHost.FindComponent<ChaseCamera>();
        // The autopilot steers and drives the car along the layout, so the car gets through the
        // loop without scripted key presses.
        var pilot = Car.gameObject.AddComponent<Autopilot>();
        pilot.car = Car;
        pilot.layout = track;
        // Starts 40 m before the loop, leaving room for the autopilot to gather speed.
        Place(120f, 60f);
        // Without this the camera would still be on its way from the start line and the first
        // frames would measure its catching up.
        cam.Snap();
        int inLoop = 0, blocked = 0, near = -1;
        string worst = "";
        var lights = Car.GetComponent<CarLights>();
        // Starting at -1 marks "not seen yet": if no frame finds the car upright, the check for a
        // value of at least 0 fails instead of passing on nothing.
        float upright = -1f, overturned = -1f;
        // At 60 frames a second this is a limit of 12 seconds; normally the break beyond 255 m
        // ends the run earlier.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            game.Step();
            // The last index goes back in as the hint for the next search. Around a loop,
            // stretches of track far apart in distance lie close together in space, so position
            // alone could pick the wrong one.
            near = track.Nearest(Car.transform.position, near);
            float d = track.samples[near].distance;
            if (d > 255f) break;
            // Measuring starts 2 m before the loop's entry at 160 m, so the run-up does not count
            // towards the frames in the loop.
            if (d < 158f) continue;
            inLoop++;
            // the car's paint lights itself up while it is upside down, and not while it is upright
            if (Car.transform.up.Y > 0.95f) upright = MathF.Max(upright, lights.PaintFill.r);
            // Frames with the car on its side, up.Y between -0.8 and 0.95, belong to neither
            // group, since the paint's light may be anywhere between its two values there.
            if (Car.transform.up.Y < -0.8f) overturned = MathF.Max(overturned, lights.PaintFill.r);
            var eye = cam.transform.position;
            // The aim point is 0.6 m along the car's own up, so it stays on the body's side of the
            // road even when the car is upside down.
            var aim = Car.transform.position + Car.transform.up * 0.6f;
            var to = aim - eye;
            // The ray stops 0.3 m short of the aim point, so only something clearly in front of
            // the car counts as blocking it.
            if (Physics.Raycast(Car.Rigid, eye, Vector3.Normalize(to), out var hit, to.Length() - 0.3f))
            {
                blocked++;
                worst = $"at {d:0} m the camera at {eye} sees {hit.collider.gameObject.name} at {hit.point} before the car at {aim}";
            }
        }
        // Guards the next check: with no frames in the loop, zero blocked frames would prove
        // nothing.
        Assert.True(inLoop > 60, $"the car spent {inLoop} frames in the loop");
        Assert.True(blocked == 0, $"{blocked} of {inLoop} frames blocked; {worst}");
        // Upright the paint must hardly light itself, below 0.01, and upside down clearly so,
        // above 0.3. Both are the highest values seen, so one bright upright frame is enough to
        // fail.
        Assert.True(upright is >= 0f and < 0.01f && overturned > 0.3f, $"the paint's own light: {upright} upright, {overturned} upside down");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_wall_between_the_chase_camera_and_the_car_pulls_the_camera_in_and_it_eases_back_out_when_gone()
    {
        using var game = Play(0);
        game.Step(30);
        var cam = EngineHost.FindComponent<ChaseCamera>();
        Assert.False(cam.PulledIn);
        // The undisturbed distance is the yardstick for both the pull-in and the return.
        float usual = Vector3.Distance(cam.transform.position, Car.transform.position);
        // a slab across the road, half-way between the car and the camera (a tunnel's mouth, a bridge's deck)
        var wall = new GameObject("Slab");
        wall.transform.position = Vector3.Lerp(Car.transform.position, cam.transform.position, 0.55f) + new Vector3(0f, 1.2f, 0f);
        // Turned with the car, the slab has its 12 m across the road and its thin 0.4 m side along
        // the line of sight, so the camera cannot see round it.
        wall.transform.rotation = Car.transform.rotation;
        wall.AddComponent<Engine.Physics.BoxCollider>().size = new Vector3(12f, 6f, 0.4f);
        game.Step(2);
        Assert.True(cam.PulledIn);
        var eye = cam.transform.position;
        var aim = Car.transform.position + Car.transform.up * 0.6f;
        // Being nearer is not enough: the camera must have ended on the car's side of the slab, so
        // the ray from its new place to the car has to be clear.
        Assert.False(Physics.Raycast(Car.Rigid, eye, Vector3.Normalize(aim - eye), out _, Vector3.Distance(aim, eye)), "the slab still stands in the view");
        // The slab stands at about 55 per cent of the way to the camera, so a camera in front of
        // it comes out below 70 per cent of the usual distance.
        Assert.True(Vector3.Distance(eye, Car.transform.position) < usual * 0.7f);

        EngineObject.Destroy(wall);
        // The way back out is gradual, so the camera is given three seconds before its distance is
        // compared.
        game.StepSeconds(3f);
        Assert.False(cam.PulledIn);
        Assert.True(MathF.Abs(Vector3.Distance(cam.transform.position, Car.transform.position) - usual) < 0.5f);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Off_the_road_the_grass_slows_the_car_even_at_full_throttle_and_on_the_road_it_does_not()
    {
        using var game = Play(0);
        game.Step(30);
        var rough = EngineHost.FindComponent<RoughGround>();
        var s = Layout.At(60f);
        // beside the road on the grass, rolling at 140 km/h with the gas held down
        Car.transform.SetPositionAndRotation(s.position + s.right * (s.width + 8f) + Vector3.UnitY * 0.3f, MathUtil.LookRotation(s.forward, Vector3.UnitY));
        // 140 km/h is about 38.9 m/s along the road, so the car runs beside it instead of drifting
        // back on.
        Car.Rigid.velocity = s.forward * (140f / 3.6f);
        Car.Rigid.angularVelocity = Vector3.Zero;
        Input.PressKey(Key.W);
        game.Step(20);
        // Proves that the rough ground has taken hold before the speed is noted; otherwise a
        // slowdown with another cause could pass.
        Assert.True(rough.OffRoad > 0.5f, $"off road {rough.OffRoad}");
        float was = Car.speed;
        game.StepSeconds(4f);
        Input.ReleaseKey(Key.W);
        // Two conditions: well under the 140 km/h it began with, and still falling since the first
        // reading while the throttle was held. The check after it sets a floor, so grass that
        // stops the car dead fails too.
        Assert.True(Car.speed < 90f && Car.speed < was, $"on the grass at full throttle: {was:0} km/h, then {Car.speed:0} km/h");
        Assert.True(Car.speed > 20f, $"it keeps rolling: {Car.speed:0} km/h");

        // the same run on the road holds its speed
        Place(40f, 140f);
        Input.PressKey(Key.W);
        game.Step(20);
        // Exactly 0, not merely small: on the road no part of the drag may be left over from the
        // grass run.
        Assert.Equal(0f, rough.OffRoad);
        game.StepSeconds(1f);
        Input.ReleaseKey(Key.W);
        Assert.True(Car.speed > 120f, $"on the road {Car.speed:0} km/h");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Near_the_end_of_the_ground_the_car_is_taken_back_to_its_save_point_without_losing_the_run()
    {
        using var game = Play(0);
        game.Step(30);
        var rough = EngineHost.FindComponent<RoughGround>();
        var save = Car.GetComponent<PlayerTriggerListener>().Lastsavepoint.position;
        // min and max are two-dimensional, with Y standing for the world's Z, so the middle of the
        // Z range comes from their Y values. The car is put 20 m inside the edge and heads
        // outwards at 30 m/s.
        Car.transform.position = new Vector3(rough.max.X - 20f, rough.surfaceY + 1f, (rough.min.Y + rough.max.Y) / 2f);
        Car.Rigid.velocity = new Vector3(30f, 0f, 0f);
        // In three steps the car covers only a metre or two, so it is still well inside the edge
        // when the return has to happen.
        game.Step(3);
        Assert.Equal(1, rough.Returns);
        Assert.True(Vector3.Distance(save, Car.transform.position) < 2f, $"car at {Car.transform.position}, save point {save}");

        // fallen under the ground's surface (past its edge): back as well
        Car.transform.position = save + new Vector3(0f, -20f, 0f);
        // The car now lies 20 m below the save point, so this return comes from its height and not
        // from its nearness to the edge.
        game.Step(3);
        Assert.Equal(2, rough.Returns);
        Assert.True(Vector3.Distance(save, Car.transform.position) < 2f);
        // A fail shows itself only after a delay, so the run is given two seconds before it is
        // declared unharmed.
        game.StepSeconds(2f);
        Assert.False(Toolbox.GameplayController.levelFail);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Fails when nothing has the name, because the callers check every item of the list and an
    /// empty one would pass unnoticed.
    /// </summary>
    static List<MeshRenderer> Renderers(string name)
    {
        var found = MeshRenderer.All.Where(r => r.gameObject.name == name).ToList();
        Assert.True(found.Count > 0, $"no {name} in the level");
        return found;
    }

    static MeshRenderer Renderer(string name) =>
        MeshRenderer.All.FirstOrDefault(r => r.gameObject.name == name) ?? throw new Xunit.Sdk.XunitException($"no {name} in the level");

    /// <summary>The boxes of a mesh merged from unit boxes, each as its lowest and highest corner.</summary>
    static List<(Vector3 min, Vector3 max)> Boxes(Mesh m)
    {
        // A box with its own normals on every face has 6 faces of 4 corners each, which makes 24
        // vertices.
        const int perBox = 24;
        // A remainder means the mesh holds something other than whole boxes, and every slice after
        // it would mix two neighbours.
        Assert.True(m.vertices.Length % perBox == 0, $"{m.name} holds {m.vertices.Length} vertices, not whole boxes");
        var boxes = new List<(Vector3, Vector3)>();
        for (int i = 0; i < m.vertices.Length; i += perBox)
        {
            var part = m.vertices.Skip(i).Take(perBox).ToArray();
            // Min and Max work on each component, so folding the 24 vertices gives the two
            // opposite corners: a unit box from the origin yields (0,0,0) and (1,1,1). A box
            // turned in the mesh yields the upright box around it.
            boxes.Add((part.Aggregate(Vector3.Min), part.Aggregate(Vector3.Max)));
        }
        return boxes;
    }

    [Theory]
    [InlineData(4, 3, true)]   // a night level
    [InlineData(5, 0, false)]  // a day park
    public void At_night_the_car_drives_with_its_lights_on_and_a_pool_of_light_on_the_road_ahead_by_day_they_are_off(int mode, int level, bool night)
    {
        using var game = PlayMode(mode, level);
        game.Step(40);
        var lights = Car.GetComponent<CarLights>();
        // One expectation covers both cases: lamps and pool must be on for the night level and off
        // for the day park.
        Assert.Equal(night, lights.Lit);
        var beam = Car.transform.FindDeep("HeadBeam")!;
        Assert.Equal(night, lights.PoolShown);
        // The day case ends here; what follows measures a pool that is drawn only at night.
        if (!night)
        {
            Assert.True(lights.HeadGlow.r < 0.5f, $"the head-lights glow {lights.HeadGlow} by day");
            Assert.False(lights.TailGlowShown);
            return;
        }
        Assert.True(lights.HeadGlow.r > 0.9f, $"the head-lights glow {lights.HeadGlow} at night");
        // the pool's middle lies on the road ahead of the car, neither floating nor sunk
        var track = EngineHost.FindComponent<LevelTrack>().layout;
        // The mesh's first vertex is taken as the middle of the pool. It is in the beam's local
        // space, so it is turned into a world position before it is compared with the track.
        var middle = beam.TransformPoint(beam.GetComponent<MeshRenderer>().mesh.vertices[0]);
        var s = track.samples[track.Nearest(middle, -1)];
        // The dot product with the car's forward is the distance ahead, so the middle must lie
        // more than 4 m in front, whichever way the road heads.
        Assert.True(Vector3.Dot(middle - Car.transform.position, Car.transform.forward) > 4f, $"the pool at {middle} is not ahead of the car");
        // The offset from the nearest sample is split along the road's own axes: here the part
        // across it must stay within half the width, and next the part along its up within 0.25 m.
        // This holds on sloping road too.
        Assert.True(MathF.Abs(Vector3.Dot(middle - s.position, s.right)) < s.width / 2f, $"the pool at {middle} lies off the road");
        Assert.True(MathF.Abs(Vector3.Dot(middle - s.position, s.up)) < 0.25f, $"the pool at {middle} floats over the road or sinks into it");

        // the Low preset keeps the bright lamps and draws no pool or glows; in the air there is no pool
        QualitySettings.SetQualityLevel(0);
        // The quality level is shared by the whole process, so it is put back even when the check
        // fails, or later tests would run on the Low preset.
        try
        {
            game.Step(2);
            Assert.True(lights.Lit && !lights.PoolShown && !lights.TailGlowShown);
        }
        finally { QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel); }
        game.Step(2);
        Assert.True(lights.PoolShown);
        // Kinematic keeps the car hanging 8 m up during the steps; otherwise it would start to
        // fall back towards the road.
        Car.Rigid.isKinematic = true;
        Car.transform.position += new Vector3(0f, 8f, 0f);
        game.Step(3);
        Assert.False(lights.PoolShown);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(4, 3, "night", false)] // buildings and lamps on grass
    [InlineData(1, 7, "night", true)]  // buildings in the sea, lamps, loops on pillars
    [InlineData(1, 6, "day", true)]
    [InlineData(5, 0, "day", false)]   // a day park on grass: jumps on pillars
    public void Scenery_stands_upright_on_its_ground_with_a_shaded_foot_lamps_light_the_road_at_night_and_the_ground_runs_on_into_the_fog(int mode, int level, string theme, bool water)
    {
        using var game = PlayMode(mode, level);
        var look = EngineHost.FindComponent<LevelEnvironment>();
        Assert.Equal(theme, look.theme);
        var shades = Renderers("ContactShade");
        Assert.All(shades, r => Assert.Equal(Blend.Multiply, r.material.blend));
        // The vertices are compared directly with world positions, which holds as long as the
        // merged shade meshes sit on objects without an offset, turn or scale of their own.
        var feet = shades.SelectMany(r => r.mesh.vertices).ToArray();
        // Height and horizontal distance are tested apart, so a patch on the ground does not count
        // for a foot more than 0.5 m above or below it.
        bool ShadedNear(Vector3 p, float within) => feet.Any(v => MathF.Abs(v.Y - p.Y) < 0.5f && Vector2.Distance(new(v.X, v.Z), new(p.X, p.Z)) < within);

        // where the car can be: over the water's trigger, or on the ground's solid part
        Bounds solid;
        float surface;
        if (water)
        {
            var sea = EngineHost.Find("WaterGameOver");
            var box = sea.GetComponent<Engine.Physics.BoxCollider>();
            // Built from the object's position and the box's centre and size, which describes the
            // trigger as long as the object is neither turned nor scaled.
            solid = new Bounds(sea.transform.position + box.center, box.size);
            surface = Renderer("Water").bounds.max.Y;
        }
        else
        {
            var rough = EngineHost.FindComponent<RoughGround>();
            // RoughGround keeps a flat rectangle, so its Y values become Z here, and a slab 1 m
            // deep gives the bounds a volume.
            solid = Bounds.MinMax(new Vector3(rough.min.X, rough.surfaceY - 1f, rough.min.Y), new Vector3(rough.max.X, rough.surfaceY, rough.max.Y));
            surface = rough.surfaceY;
        }
        // the road's pillars reach down to the surface and each has its patch there
        var pillars = MeshRenderer.All.Where(r => r.gameObject.name == "Pillar").Select(r => r.bounds).ToList();
        // Each of these levels has road on pillars; without this check the loop would pass on an
        // empty list.
        Assert.NotEmpty(pillars);
        foreach (var b in pillars)
        {
            // A pillar may go below the surface but not stop above it; the extra 0.01 m only
            // absorbs rounding.
            Assert.True(b.min.Y <= surface + 0.01f, $"the pillar at {b.center} ends at {b.min.Y}, over the surface at {surface}");
            Assert.True(ShadedNear(b.center with { Y = surface }, 1f), $"no shade at the foot of the pillar at {b.center}");
        }

        // Levels without buildings skip this block.
        if (MeshRenderer.All.Any(r => r.gameObject.name == "buildings"))
        {
            var towers = Boxes(Renderer("buildings").mesh);
            var bases = Boxes(Renderer("buildingsTops").mesh);
            // Towers and bases are paired by index below, so both meshes must hold their boxes in
            // equal number and in the same order.
            Assert.Equal(towers.Count, bases.Count);
            var normals = Renderer("buildings").mesh.normals;
            // Each normal points either straight up or down or exactly sideways; a value in
            // between would mean a wall that leans.
            Assert.All(normals, n => Assert.True(MathF.Abs(n.Y) > 0.999f || MathF.Abs(n.Y) < 0.001f, $"a building's face leans: {n}"));
            for (int i = 0; i < towers.Count; i++)
            {
                var (tower, plinth) = (towers[i], bases[i]);
                // The tower has to begin where its base ends, with neither a gap nor an overlap
                // beyond a centimetre.
                Assert.True(MathF.Abs(tower.min.Y - plinth.max.Y) < 0.01f, $"building {i} stands at {tower.min.Y}, its base ends at {plinth.max.Y}");
                Assert.True(plinth.min.Y <= surface + 0.01f, $"building {i}'s base starts at {plinth.min.Y}, over the surface at {surface}");
                Assert.True(plinth.min.X <= tower.min.X && plinth.max.X >= tower.max.X, $"building {i} overhangs its base");
                // The search radius grows with the building: half the base's diagonal plus 1.5 m.
                // A base of 10 by 2 by 10 m has a diagonal of about 14.3 m, so a shade vertex must
                // lie within about 8.6 m of its middle.
                Assert.True(ShadedNear(((plinth.min + plinth.max) / 2f) with { Y = surface }, (plinth.max - plinth.min).Length() / 2f + 1.5f), $"building {i} has no shade round its foot");
            }
        }

        // lamps: one pool of light on the road and one glow for each lamp head at night, none by day
        // the heads are merged a square of ground at a time: count them over every square
        int lamps = MeshRenderer.All.Where(r => r.gameObject.name == "lampsTops").Sum(r => r.mesh.vertices.Length / 24);
        if (theme == "night")
        {
            // Shows that lamps were found at all, and keeps the divisions below away from zero.
            Assert.True(lamps > 10, $"{lamps} lamps");
            var pools = Renderers("LampPools");
            Assert.All(pools, r => Assert.Equal(Blend.Add, r.material.blend));
            var track = EngineHost.FindComponent<LevelTrack>().layout;
            // every pool lies on the road: its middle within the road's width of the centre line, at the road's height
            var poolVertices = pools.SelectMany(r => r.mesh.vertices).ToArray();
            // Each lamp owns an equal run of vertices, so the total must divide evenly; with 20
            // lamps and 180 vertices, each pool would have 9.
            Assert.True(poolVertices.Length % lamps == 0, $"{poolVertices.Length} vertices of pools for {lamps} lamps");
            int per = poolVertices.Length / lamps, near = -1;
            for (int i = 0; i < lamps; i++)
            {
                // The first vertex of each run is the middle of that pool, as with the car's own
                // beam.
                var middle = poolVertices[i * per];
                // Searches with -1, meaning no hint, because neighbouring lamps in the mesh need
                // not be neighbours along the track.
                near = track.Nearest(middle, -1);
                var s = track.samples[near];
                Assert.True(MathF.Abs(Vector3.Dot(middle - s.position, s.right)) < s.width / 2f, $"pool {i} at {middle} lies off the road");
                Assert.True(MathF.Abs(Vector3.Dot(middle - s.position, s.up)) < 0.2f, $"pool {i} at {middle} floats over the road or sinks into it");
            }
        }
        else Assert.DoesNotContain(MeshRenderer.All, r => r.gameObject.name is "LampPools" or "LampGlows");

        // the drawn ground or water reaches on past the fog's end from wherever the car can go
        var drawn = Renderer(water ? "Water" : "Ground").bounds;
        float reach = RenderSettings.fogEnd;
        // From the very edge of the solid area the player sees as far as the fog's end, so the
        // drawn surface must go at least that much further on all four sides, or its rim would
        // show.
        Assert.True(drawn.min.X <= solid.min.X - reach && drawn.max.X >= solid.max.X + reach
            && drawn.min.Z <= solid.min.Z - reach && drawn.max.Z >= solid.max.Z + reach,
            $"drawn {drawn.min}..{drawn.max}, solid {solid.min}..{solid.max}, fog ends at {reach} m");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_main_menu_stands_over_the_chosen_car_on_the_showroom_stand_and_the_garage_still_shows_one_car_in_its_own_view()
    {
        // Uses the menu path of the test support instead of Play, since no level is loaded here.
        using var game = MenuPath.BootToMenu();
        var main = EngineHost.FindAny("MainMenuScreen");
        var backdrop = main.GetComponent<Game.Menus.MenuBackdrop>();
        var stand = EngineHost.FindAny("VehicleSpawnPosition").transform;
        var view = Engine.Rendering.Camera.main.transform;
        // nothing opaque fills the screen: the 3D scene shows through
        Assert.DoesNotContain(main.GetComponentsInChildren<Engine.UI.Image>(), i => i.rectTransform.anchorMin == Vector2.Zero && i.rectTransform.anchorMax == Vector2.One && i.color.a > 0.9f);
        Assert.NotNull(backdrop.Car);
        Assert.Same(stand, backdrop.Car.transform.parent);
        var seen = view.position;
        game.StepSeconds(3f);
        // The camera sways behind the menu, so its place must have changed after three seconds, by
        // more than rounding could explain.
        Assert.True(Vector3.Distance(seen, view.position) > 0.05f, "the camera holds still behind the menu");
        // A dot product above 0.8 means the stand is less than about 37 degrees off the middle of
        // the view.
        Assert.True(Vector3.Dot(view.forward, Vector3.Normalize(stand.position - view.position)) > 0.8f, "the stand is out of the view");
        // the car and the whole of its stand stand right of the middle, inside the picture, at every window shape
        var eye = view.GetComponent<Engine.Rendering.Camera>();
        try
        {
            foreach (var (w, h) in new[] { (960, 540), (1280, 720), (1280, 960), (2560, 1080) })
            {
                // The shapes run from 4:3 to wider than 2:1, since the framing that keeps the
                // stand right of the menu depends on the window's proportions.
                Input.SetScreenSize(new Vector2(w, h));
                game.Step(2);
                // Past 60 per cent of the width: at 1280 pixels the stand's middle must lie beyond
                // 768.
                Assert.True(eye.WorldToScreenPoint(stand.position).X > w * 0.6f, $"at {w} x {h} the car stands at {eye.WorldToScreenPoint(stand.position)}");
                for (int i = 0; i < 16; i++)
                {
                    // Walks round a circle of radius 3.35 m in 16 steps of 22.5 degrees; step 4,
                    // for example, is the point 3.35 m along Z from the middle.
                    var rim = stand.position + new Vector3(MathF.Cos(i * MathF.Tau / 16f), 0f, MathF.Sin(i * MathF.Tau / 16f)) * 3.35f;
                    var p = eye.WorldToScreenPoint(rim);
                    Assert.True(p.X > 0f && p.X < w && p.Y > 0f && p.Y < h, $"at {w} x {h} the stand's rim at {rim} falls at {p}");
                }
            }
        }
        finally { Input.SetScreenSize(new Vector2(1280, 720)); }

        Assert.True(game.Click("ShopButton"));
        game.Step(2);
        // A count of one shows that the menu's car has left the stand, as the garage puts its own
        // there.
        Assert.Equal(1, stand.childCount);
        var inGarage = view.position;
        game.StepSeconds(1f);
        // An exact comparison is right here, because a camera that holds still returns the very
        // same numbers.
        Assert.Equal(inGarage, view.position);                     // the garage's own still view, not the menu's sway
        Assert.True(game.Click("VehicleBackButton"));
        game.Step(2);
        Assert.Equal(1, stand.childCount);                         // the garage's car stays, shown as it is
        // The backdrop must not claim a car of its own while the garage's is on the stand, or two
        // would stand in the same place.
        Assert.Null(backdrop.Car);
        Assert.Empty(game.Errors);
    }
}
