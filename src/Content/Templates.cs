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
                if (Resources.LoadText(file) == null) continue; // not made yet: the level start says so
                Resources.RegisterTemplate(path, () => LevelBuilder.Build(Resources.LoadText(file), file));
            }

        for (int v = 0; v < VehicleCatalog.All.Count; v++)
        {
            int number = v;
            Resources.RegisterTemplate("Prefabs/Vehicles/" + v, () => Vehicle(number));
        }
        LevelBuilder.VehicleCount = VehicleCatalog.All.Count;
        LevelBuilder.DisplayCopy = DisplayCopy;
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
        car.AddComponent<PlayerTriggerListener>();
        car.AddComponent<AirStabiity>();
        car.AddComponent<HandleTyreGrip>();
        car.AddComponent<EngineSound>().clip = ShellAudio.Clip("EngineLoop");
        return car;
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
