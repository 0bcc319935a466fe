using Content.Data;
using Content.Scenes;
using Engine;
using Game.Level;
using Game.Progress;
using Game.Stunts;
using VehicleKit;

namespace Content;

/// <summary>The templates the game finds by path: a level for every level file, a car for every vehicle.</summary>
public static class Templates
{
    public static void Register()
    {
        // levels: every level of the record has its file at the level template's own path
        for (int mode = 0; mode < AuthoredRecord.LevelCounts.Length; mode++)
            for (int level = 0; level < AuthoredRecord.LevelCounts[mode]; level++)
            {
                var path = LevelsData.TemplatePath(mode, level);
                var file = path + ".json";
                if (mode == EndlessTier.Mode) { int tier = level; Resources.RegisterTemplate(path, () => GameplayScenes.EndlessTemplate(tier)); continue; }
                if (Resources.LoadText(file) == null) continue; // not made yet: the level start says so
                Resources.RegisterTemplate(path, () => LevelBuilder.Build(Resources.LoadText(file), file));
            }

        for (int v = 0; v < VehicleCatalog.All.Count; v++)
        {
            int number = v;
            Resources.RegisterTemplate("Prefabs/Vehicles/" + v, () => Vehicle(number));
            Resources.RegisterTemplate(Game.Menus.GunSelection_Gun.ShowroomPath(v), () => DisplayCopy(number));
        }
        // the finish ends on the end camera with the fireworks at once (no podium): the player sees
        // their car roll in under the gate for the two seconds before the complete panel
    }

    /// <summary>A drivable car of the catalogue, with the game's components on it and "Player" on its colliders.</summary>
    public static GameObject Vehicle(int number)
    {
        var entry = VehicleCatalog.All[number];
        var car = VehicleFactory.Build("PlayerVehicle", entry.Look);
        car.tag = "Player";
        foreach (var c in car.GetComponentsInChildren<Engine.Physics.Collider>(true)) c.gameObject.tag = "Player";
        var body = car.GetComponent<Engine.Physics.Rigidbody>();
        body.mass = entry.Mass;
        var controller = car.GetComponent<VehicleController>();
        controller.maxEngineTorque = entry.EngineTorque;
        controller.maxSpeed = entry.TopSpeed;
        controller.brakeForce = entry.BrakeForce;
        controller.tireGrip = entry.TireGrip;
        // the style's springs are rated for the kit's standard weight: a heavier car gets stiffer
        // ones, so that it rides at its style's height and bounces no slower
        float weight = entry.Mass / VehicleFactory.Mass;
        controller.springStiffness *= weight;
        controller.damperStrength *= weight;
        car.AddComponent<PlayerTriggerListener>();
        car.AddComponent<AirStabiity>();
        // the grip's side and down forces grow with speed: rated per car so that its springs carry them
        var grip = car.AddComponent<HandleTyreGrip>();
        grip.tireGrip = 450f * entry.Mass / VehicleFactory.Mass;
        grip.downforce = 2500f * entry.Mass / VehicleFactory.Mass;
        car.AddComponent<CarstuntHandler>();
        car.AddComponent<CustomBrake>();
        car.AddComponent<AirControl>();
        Effects(car, ChassisPlan.For(entry.Look.shape), entry.Neon);
        var engine = car.AddComponent<EngineSound>();
        engine.clip = ShellAudio.Clip("EngineLoop");
        engine.highClip = ShellAudio.Clip("EngineHigh");
        engine.raspClip = ShellAudio.Clip("EngineRasp");
        engine.popClip = ShellAudio.Clip("ExhaustPops");
        engine.level = Game.Level.CarSoundLevel.Now;
        var sounds = car.AddComponent<CarSounds>();
        sounds.squealClip = ShellAudio.Clip("TyreSqueal");
        sounds.rollClip = ShellAudio.Clip("TyreRoll");
        sounds.boostClip = ShellAudio.Clip("NitrousLoop");
        sounds.whooshClip = ShellAudio.Clip("Whoosh");
        sounds.landingClip = ShellAudio.Clip("Impact");
        sounds.level = Game.Level.CarSoundLevel.Now;
        return car;
    }

    /// <summary>Boost flames at the exhausts, an air stream along the body, tyre trails behind the rear wheels.</summary>
    static Engine.Rendering.Mesh sparkMesh;
    static Engine.Rendering.Mesh SparkMesh => sparkMesh ??= Engine.Rendering.Mesh.Sphere(0.5f, 6, 4);

    static void Effects(GameObject car, ChassisPlan plan, bool neon)
    {
        float tail = -plan.length / 2f;
        var fx = car.AddComponent<EffectListener>();
        var body = car.transform.Find("Body") ?? car.transform;
        var flameLook = new Engine.Rendering.Material(Color.Hex("#FF7A2AB0"), "Flame") { emission = Color.Hex("#FF5A10"), transparent = true, doubleSided = true };
        var coreLook = new Engine.Rendering.Material(Color.Hex("#BFE8FF"), "FlameCore") { emission = Color.Hex("#9FD8FF"), doubleSided = true };
        var glowLook = new Engine.Rendering.Material(Color.Hex("#FFB04A60"), "FlameGlow") { emission = Color.Hex("#FF9A40"), transparent = true };
        var sparkLook = new Engine.Rendering.Material(Color.Hex("#FFC060"), "Spark") { emission = Color.Hex("#FFA030") };
        var streamLook = new Engine.Rendering.Material(Color.Hex("#9FE8FF80"), "AirStream") { emission = Color.Hex("#3AA8E0"), transparent = true };
        // a dark smear that fades out behind the tyre (its vertex colours carry the fade)
        var trailLook = new Engine.Rendering.Material(Color.Hex("#1C1E22A0"), "TyreTrail") { transparent = true, doubleSided = true };

        fx.Booseffect = Effect(body, "BoostFlames", go =>
        {
            foreach (float x in new[] { -0.45f, 0.45f })
            {
                // a short cone of flame round a white-blue core, and a soft glow at the pipe
                Piece(go, "Flame", Cone(0.17f, 0.95f), flameLook, new System.Numerics.Vector3(x, 0.55f, tail - 0.05f));
                Piece(go, "Core", Cone(0.08f, 0.5f), coreLook, new System.Numerics.Vector3(x, 0.55f, tail - 0.05f));
                Piece(go, "Glow", GlowMesh, glowLook, new System.Numerics.Vector3(x, 0.55f, tail - 0.12f));
            }
            go.AddComponent<Game.Visuals.Flicker>();
            // sparks streaming from the exhausts
            var sparks = new GameObject("BoostSparks");
            sparks.transform.SetParent(go.transform, false);
            sparks.transform.localPosition = new System.Numerics.Vector3(0f, 0.55f, tail - 0.9f);
            var emitter = sparks.AddComponent<Engine.Rendering.ParticleEmitter>();
            emitter.mesh = SparkMesh;
            emitter.material = sparkLook;
            emitter.rate = 45f;
            emitter.lifetime = 0.35f;
            emitter.velocity = new System.Numerics.Vector3(0f, 0.6f, -7f);
            emitter.spread = new System.Numerics.Vector3(0.9f, 0.6f, 1.5f);
            emitter.startSize = 0.16f;
            emitter.endSize = 0.02f;
        });
        fx.nos_AirEffect = Effect(body, "AirStream", go =>
        {
            foreach (float x in new[] { -plan.width / 2f - 0.1f, plan.width / 2f + 0.1f })
                Piece(go, "Stream", Engine.Rendering.Mesh.Box(new System.Numerics.Vector3(0.04f, 0.04f, 3.2f)), streamLook, new System.Numerics.Vector3(x, 1.1f, -1.2f));
        });
        if (neon)
        {
            var neonLook = new Engine.Rendering.Material(Color.Hex("#40F0FF"), "Neon") { emission = Color.Hex("#20C8F0") };
            fx.NeonTyreleft = Effect(car.transform, "NeonLeft", go => Piece(go, "Glow", Engine.Rendering.Mesh.Box(new System.Numerics.Vector3(0.08f, 0.05f, plan.length * 0.7f)), neonLook, new System.Numerics.Vector3(-plan.width / 2f + 0.05f, 0.22f, 0f)));
            fx.NeonTyreRight = Effect(car.transform, "NeonRight", go => Piece(go, "Glow", Engine.Rendering.Mesh.Box(new System.Numerics.Vector3(0.08f, 0.05f, plan.length * 0.7f)), neonLook, new System.Numerics.Vector3(plan.width / 2f - 0.05f, 0.22f, 0f)));
        }
        fx.TyreTrail = Effect(car.transform, "TyreTrail", go =>
        {
            foreach (var w in car.GetComponent<VehicleController>().wheels)
                if (w != null && !w.isFront)
                    Piece(go, "Trail", TrailMesh, trailLook, new System.Numerics.Vector3(w.mountPoint.X, 0.03f, w.mountPoint.Z - 0.2f));
        });
    }

    static Engine.Rendering.Mesh glowMesh, trailMesh;
    static Engine.Rendering.Mesh GlowMesh => glowMesh ??= Engine.Rendering.Mesh.Sphere(0.28f, 10, 6);

    /// <summary>A strip on the ground from the tyre backwards, 1.8 m long, fading to nothing at its end (short of the camera).</summary>
    static Engine.Rendering.Mesh TrailMesh => trailMesh ??= Engine.Rendering.Mesh.FromTriangles(
        new[] { new System.Numerics.Vector3(-0.11f, 0f, 0f), new System.Numerics.Vector3(0.11f, 0f, 0f), new System.Numerics.Vector3(-0.11f, 0f, -1.8f), new System.Numerics.Vector3(0.11f, 0f, -1.8f) },
        new[] { 0, 2, 1, 1, 2, 3 }, null,
        new[] { Color.white, Color.white, new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 0f) });

    /// <summary>A cone along -Z: its base (radius <paramref name="radius"/>) at the origin, its tip <paramref name="length"/> behind.</summary>
    static Engine.Rendering.Mesh Cone(float radius, float length)
    {
        const int n = 10;
        var pos = new System.Numerics.Vector3[n + 2];
        pos[n] = System.Numerics.Vector3.Zero;
        pos[n + 1] = new System.Numerics.Vector3(0f, 0f, -length);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pos[i] = new System.Numerics.Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
        }
        var tris = new List<int>();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            tris.AddRange(new[] { i, j, n + 1, j, i, n });
        }
        return Engine.Rendering.Mesh.FromTriangles(pos, tris.ToArray());
    }

    static GameObject Effect(Transform parent, string name, Action<GameObject> build)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        build(go);
        go.SetActive(false);
        return go;
    }

    static void Piece(GameObject parent, string name, Engine.Rendering.Mesh mesh, Engine.Rendering.Material look, System.Numerics.Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        var mr = go.AddComponent<Engine.Rendering.MeshRenderer>();
        mr.mesh = mesh;
        mr.material = look;
        mr.castShadows = false;
    }

    /// <summary>The look of car number n, without its physics: for the finish podium and the showroom.</summary>
    public static GameObject DisplayCopy(int number)
    {
        if (number < 0 || number >= VehicleCatalog.All.Count) return null;
        var car = VehicleFactory.Build("DisplayVehicle" + number, VehicleCatalog.All[number].Look);
        foreach (var c in car.GetComponentsInChildren<Engine.Physics.Collider>(true)) EngineObject.DestroyImmediate(c);
        EngineObject.DestroyImmediate(car.GetComponent<VehicleController>());
        EngineObject.DestroyImmediate(car.GetComponent<Engine.Physics.Rigidbody>());
        return car;
    }
}
