using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Common;
using VehicleKit;

namespace Game.Stunts;

/// <summary>A loop's entry ("start_stunt") or exit ("End_stunt") trigger: switches scene objects on and off.</summary>
public class Circularstunt : Behaviour
{
    public List<GameObject> objecton = new();
    public List<GameObject> objectoff = new();

    /// <summary>Raised when the player's car leaves a loop through its exit trigger (the HUD names the stunt).</summary>
    public static event Action LoopCompleted;

    static Circularstunt() => EngineStatics.RegisterReset(() => LoopCompleted = null);

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        if (gameObject.tag == "start_stunt")
        {
            foreach (var o in objectoff) if (o.IsAlive()) o.SetActive(false);
            foreach (var o in objecton) if (o.IsAlive()) o.SetActive(true);
        }
        else if (gameObject.tag == "End_stunt")
        {
            foreach (var o in objectoff) if (o.IsAlive()) o.SetActive(true);
            foreach (var o in objecton) if (o.IsAlive()) o.SetActive(false);
            LoopCompleted?.Invoke();
        }
    }
}

/// <summary>A nitrous zone: "Nos" fires the boost at full throttle as the boost button would, "Noscut" cuts both.</summary>
public class Nos : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        if (gameObject.tag == "Nos") RunEvents.Raise(new RunNitrous { on = true, withThrottle = true });
        else if (gameObject.tag == "Noscut") RunEvents.Raise(new RunNitrous { on = false, withThrottle = true });
    }
}

/// <summary>A downforce zone: sets the car's downforce to the zone's value (both tags do the same).</summary>
public class DownforceListener : Behaviour
{
    public float tyregrip;
    public float downforce = 250f;
    GameObject player;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        if (gameObject.tag is not ("DownForceOn" or "DownForceOff")) return;
        var car = other.GetComponentInParent<VehicleController>();
        if (car == null) return;
        player = car.gameObject;
        car.downforce = downforce;
    }
}

/// <summary>The boost and tyre effects of the car; the car's nitrous calls it every physics step while nitrous is enabled.</summary>
public class EffectListener : Behaviour, INitrousEffects
{
    public GameObject Booseffect;
    public GameObject nos_AirEffect;
    public GameObject TyreTrail;
    public GameObject NeonTyreleft, NeonTyreRight;

    public void set_statusAirEffect(bool val, bool isgrounded)
    {
        Set(nos_AirEffect, val);
        Set(Booseffect, val);
        if (!val)
        {
            Set(TyreTrail, false);
            Set(NeonTyreleft, false);
            Set(NeonTyreRight, false);
        }
        else if (isgrounded)
        {
            Set(TyreTrail, true);
            Set(NeonTyreleft, true);
            Set(NeonTyreRight, true);
        }
    }

    static void Set(GameObject go, bool on) { if (go.IsAlive() && go.activeSelf != on) go.SetActive(on); }
}

/// <summary>
/// The car's own grip: pushes it onto the road in proportion to its speed and against sliding
/// sideways while a wheel touches (or briefly after), and pulls it down harder after 0.3 s in the air.
/// </summary>
public class HandleTyreGrip : Behaviour
{
    public float unstableTime;
    public float airTime;
    public int tiresOnGround;
    public float xVel;
    public float tireGrip = 1000f;
    public float downforce = 55000f;
    public float zVel;

    public const float AirTimeLimit = 0.3f;

    VehicleController car;
    Rigidbody body;

    public override void Start()
    {
        xVel = 0f;
        zVel = 0f;
        car = GetComponent<VehicleController>();
        body = car != null ? car.Rigid : GetComponent<Rigidbody>();
    }

    public override void Update()
    {
        if (car == null) return;
        // rear left, front left, rear right, front right
        tiresOnGround = (car.RearLeftWheelGrounded ? 1 : 0) + (car.FrontLeftWheelGrounded ? 1 : 0)
            + (car.RearRightWheelGrounded ? 1 : 0) + (car.FrontRightWheelGrounded ? 1 : 0);
        if (tiresOnGround > 0) airTime = 0f;
        if (tiresOnGround == 0) airTime += Time.deltaTime;
        if (tiresOnGround > 3) unstableTime = 0f; else unstableTime += Time.deltaTime;
    }

    public override void FixedUpdate()
    {
        if (body == null) return;
        float dt = Time.deltaTime;
        var rot = body.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var v = body.velocity;
        xVel = Vector3.Dot(v, right);
        zVel = Vector3.Dot(v, forward);
        if (tiresOnGround > 0 || airTime < AirTimeLimit)
        {
            body.AddForce(right * xVel * tireGrip * -140f * dt);
            body.AddForce(up * (-downforce * MathF.Abs(zVel)) * dt);
        }
        else if (airTime > AirTimeLimit)
            body.AddForce(Engine.Physics.Physics.gravity * body.mass * 2f);
    }
}

/// <summary>A component of the car with no behaviour of its own.</summary>
public class CustomBrake : Behaviour
{
}
