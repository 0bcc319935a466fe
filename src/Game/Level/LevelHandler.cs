/*
 * Links a level to the gameplay controller when it starts. Start takes the finish's presentation
 * objects from the scene's FinishPlane, then LevelStartHandling registers this level with the
 * controller, and SpawnVehicle gives it the vehicle template and spawn point before handing over
 * control.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;

namespace Game.Level;

/// <summary>The root of every level: where the vehicle starts and what presents the finish.</summary>
public class LevelHandler : Behaviour
{
    public Transform vehicleSpawnPoint;
    public GameObject endCamera;
    public GameObject Fireworks;
    public GameObject CharacterModel;
    public List<GameObject> Finalvehicleslist = new();
    public GameObject Custcene;
    public FinishPlane _finishPlane;

    public override void Start()
    {
        _finishPlane = FindObjectOfType<FinishPlane>();
        // Returning here skips LevelStartHandling, so a level with no finish never registers with
        // the controller or requests a vehicle.
        if (_finishPlane == null)
        {
            Log.Error($"The level '{name}' has no finish.");
            return;
        }
        // These replace any values the four fields held before Start.
        endCamera = _finishPlane.endCamera;
        Fireworks = _finishPlane.Fireworks;
        CharacterModel = _finishPlane.CharacterModel;
        Finalvehicleslist = _finishPlane.Finalvehicleslist;
        LevelStartHandling();
    }

    public void LevelStartHandling()
    {
        var gc = Toolbox.GameplayController;
        if (!gc.IsAlive()) return;
        gc.levelhandler = this;
        SpawnVehicle();
    }

    public void SpawnVehicle()
    {
        var gc = Toolbox.GameplayController;
        if (!gc.IsAlive()) return;
        // Without a DB the selection falls back to 0, giving the path "Prefabs/Vehicles/0".
        int vehicle = Toolbox.DB?.prefs.lastSelectedVehicle ?? 0;
        var path = "Prefabs/Vehicles/" + vehicle;
        Log.Info("Path :" + path);
        gc.selectedVehicleTemplate = Resources.Load<Prefab>(path);
        if (gc.selectedVehicleTemplate == null) Log.Error($"There is no vehicle template '{path}'.");
        gc.VehicleSpawnPoint = vehicleSpawnPoint;
        gc.Level_Andcutscenehandling();
    }
}
