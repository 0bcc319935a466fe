#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Common;
using Game.Stunts;
using VehicleKit;

namespace Game.Level;

/// <summary>
/// On the player's vehicle: reacts to the track's save points, coins, finish and game-over zones by
/// their tags, and puts the vehicle back on its last save point.
/// </summary>
public class PlayerTriggerListener : Behaviour
{
    public Transform Lastsavepoint;
    public int Totalcoins;
    public HandleTyreGrip tyregrip;

    public override void Start()
    {
        if (tyregrip == null) tyregrip = GetComponent<HandleTyreGrip>();
        if (Lastsavepoint == null) Lastsavepoint = Toolbox.GameplayController?.VehicleSpawnPoint;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var zone = other.gameObject;
        // the zone's own collider; contacts between the car's parts and its own triggers are not zones
        if (zone.transform.IsChildOf(transform)) return;
        var sounds = Toolbox.Soundmanager;
        if (zone.tag == "SavePoint")
        {
            Lastsavepoint = zone.transform;
            Toolbox.GameplayController?.runTimer.Split();
            sounds?.PlaySound(sounds.Savepointclip);
            zone.SetActive(false);
        }
        if (zone.tag == "Coin")
        {
            Totalcoins++;
            sounds?.PlaySound(sounds.singleCoinsSound);
            zone.SetActive(false);
        }
        if (zone.tag == "ParkGate")
        {
            var gates = zone.GetComponentInParent<ParkGates>();
            if (gates != null && gates.Pass(zone)) sounds?.PlaySound(sounds.Savepointclip);
        }
        if (zone.tag == "Finish")
        {
            // in a free-ride park the finish opens once every gate is passed
            var gates = zone.GetComponentInParent<ParkGates>();
            if (gates == null || gates.Left <= 0) Toolbox.GameplayController?.finish_Effect();
        }
        if (zone.tag == "GameOver")
        {
            Log.Info("Name :" + zone.name);
            var gc = Toolbox.GameplayController;
            if (gc.IsAlive())
            {
                gc.lives--;
                gc.LevelFail_Delay(GameplayController.FailDelay);
            }
        }
    }

    public void set_StatusVehicleReset()
    {
        if (Lastsavepoint == null) return;
        transform.SetPositionAndRotation(Lastsavepoint.position, Lastsavepoint.rotation);
        var car = GetComponent<VehicleController>();
        var body = car?.Rigid ?? GetComponent<Rigidbody>();
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        if (car != null)
        {
            car.downforce = VehicleController.DefaultDownforce;
            car.ResetDrivetrain();
        }
        RunEvents.Raise(new RunNitrous { on = false });
        var air = GetComponent<AirStabiity>();
        if (air != null) air.Axis = RotationAxis.None;
        FindObjectOfType<ChaseCamera>()?.Snap();
    }
}
