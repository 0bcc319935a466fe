using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using VehicleKit;

namespace Sandbox.TestTrack;

/// <summary>Counts the cars that drive through its trigger.</summary>
public sealed class LapGate : Behaviour
{
    public int passes;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.attachedRigidbody?.GetComponent<VehicleController>() == null) return;
        passes++;
        Log.Info($"Gate passed {passes} time(s)");
    }
}

/// <summary>Sets the downforce of a car that enters it, as the levels' downforce zones do.</summary>
public sealed class DownforceZone : Behaviour
{
    public float downforce = 250f;

    public override void OnTriggerEnter(Collider other)
    {
        var car = other.GetComponentInParent<VehicleController>();
        if (car != null) car.downforce = downforce;
    }
}

/// <summary>A corner readout of speed, gear and downforce for driving the track by hand.</summary>
public sealed class SpeedReadout : Behaviour
{
    Text text;

    public static SpeedReadout Create()
    {
        var canvas = UIFactory.Canvas("TrackHud", 10);
        var t = UIFactory.Text(canvas, "Readout", "", 34, Color.white, TextAnchor.UpperLeft, FontStyle.Bold);
        t.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(900f, 60f));
        var r = t.gameObject.AddComponent<SpeedReadout>();
        r.text = t;
        return r;
    }

    public override void Update()
    {
        var car = VehicleSceneManager.Instance?.activePlayerVehicle;
        if (car == null || text == null) return;
        string gear = car.direction < 0 ? "R" : (car.currentGear + 1).ToString();
        text.text = $"{car.speed:0} km/h   gear {gear}   {car.engineRpm:0} rpm{(car.isBoosting ? "   NITRO" : "")}{(car.downforce > VehicleController.DefaultDownforce ? "   downforce " + car.downforce.ToString("0") : "")}";
    }
}
