using System.Numerics;
using Engine;
using Engine.Audio;

namespace VehicleKit;

/// <summary>
/// The car's sounds besides the engine: the tyres squealing as they slide (skids, the handbrake, hard
/// cornering) and rumbling as they roll, a thump on landing that grows with the speed of the
/// landing, and the nitrous lighting with a whoosh and roaring while it burns. Everything plays at
/// <see cref="level"/>: the game's effects volume, and silence when the run is paused or over.
/// </summary>
public sealed class CarSounds : Behaviour
{
    public AudioClip? squealClip, rollClip, landingClip, boostClip, whooshClip;
    /// <summary>How loud the car may be now, 0..1; full when not set.</summary>
    public Func<float>? level;

    /// <summary>Sideways sliding (m/s) where the squeal starts and where it is full.</summary>
    public float slipStart = 2.5f, slipFull = 7f;
    /// <summary>Time in the air (s) before touching down counts as a landing.</summary>
    public float minAirTime = 0.25f;
    /// <summary>Falling speed (m/s) of the loudest landing; slower ones are quieter, the slightest silent.</summary>
    public float hardLanding = 12f, softLanding = 3.5f;

    VehicleController? car;
    AudioSource? squeal, roll, boost, shots;
    float skid, rolling, burn, heard, airTime, fallSpeed;
    bool wasBoosting;

    /// <summary>How hard the tyres squeal now, 0..1.</summary>
    public float Skid => skid;
    /// <summary>How loud the nitrous roars now, 0..1.</summary>
    public float Burn => burn;
    public int Landings { get; private set; }
    /// <summary>The falling speed (m/s) of the last landing heard.</summary>
    public float LastLandingSpeed { get; private set; }
    public int Whooshes { get; private set; }

    public AudioSource? SquealSource => squeal;
    public AudioSource? BoostSource => boost;
    /// <summary>The source of the one-shots: landings and the nitrous lighting.</summary>
    public AudioSource? ShotSource => shots;

    public override void Start()
    {
        car = GetComponent<VehicleController>();
        squeal = Loop(squealClip);
        roll = Loop(rollClip);
        boost = Loop(boostClip);
        shots = gameObject.AddComponent<AudioSource>();
        shots.playOnAwake = false;
        heard = Level();
    }

    AudioSource? Loop(AudioClip? c) => LoopingSource.Start(gameObject, c);

    float Level() => Math.Clamp(level?.Invoke() ?? 1f, 0f, 1f);

    public override void Update()
    {
        if (car == null || car.Rigid == null) return;
        float dt = Time.unscaledDeltaTime;
        heard += (Level() - heard) * MathUtil.DampFactor(20f, dt);
        var v = car.Rigid.velocity;
        float speed = v.Length();
        bool grounded = car.isGrounded;

        // tyres: sideways sliding, the handbrake locking the rears at speed, wheels spinning away from a stop
        float wantSkid = 0f, wantRoll = 0f;
        if (grounded)
        {
            float side = MathF.Abs(Vector3.Dot(v, transform.right));
            wantSkid = MathUtil.InverseLerp(slipStart, slipFull, side);
            wantSkid = Math.Max(wantSkid, car.handbrakeInput * MathUtil.InverseLerp(4f, 14f, speed));
            wantSkid = Math.Max(wantSkid, car.brakeInput * MathUtil.InverseLerp(18f, 35f, speed) * 0.6f);
            wantRoll = MathUtil.InverseLerp(1f, 40f, speed);
        }
        skid += (wantSkid - skid) * MathUtil.DampFactor(wantSkid > skid ? 30f : 12f, dt);
        rolling += (wantRoll - rolling) * MathUtil.DampFactor(10f, dt);
        if (squeal != null)
        {
            squeal.volume = heard * skid * 0.7f;
            squeal.pitch = 0.9f + 0.2f * skid + 0.1f * MathUtil.InverseLerp(5f, 40f, speed);
        }
        if (roll != null)
        {
            roll.volume = heard * rolling * 0.35f;
            roll.pitch = 0.7f + 0.6f * rolling;
        }

        // landings: how fast the car was falling when it touches down after a while in the air
        if (!grounded)
        {
            airTime += Time.deltaTime;
            fallSpeed = Math.Max(fallSpeed, -v.Y);
        }
        else
        {
            if (airTime >= minAirTime && fallSpeed > softLanding)
            {
                float hit = MathUtil.InverseLerp(softLanding, hardLanding, fallSpeed);
                if (landingClip != null && shots != null && heard > 0.01f)
                {
                    shots.volume = heard;
                    shots.PlayOneShot(landingClip, 0.35f + 0.65f * hit);
                }
                Landings++;
                LastLandingSpeed = fallSpeed;
            }
            airTime = 0f;
            fallSpeed = 0f;
        }

        // nitrous: a whoosh as it lights, a roar while it burns
        bool boosting = car.isBoosting;
        if (boosting && !wasBoosting)
        {
            if (whooshClip != null && shots != null && heard > 0.01f)
            {
                shots.volume = heard;
                shots.PlayOneShot(whooshClip, 0.8f);
            }
            Whooshes++;
        }
        wasBoosting = boosting;
        burn += ((boosting ? 1f : 0f) - burn) * MathUtil.DampFactor(boosting ? 15f : 6f, dt);
        if (boost != null) boost.volume = heard * burn * 0.5f;
        if (shots != null) shots.volume = heard;
    }

    public override void OnEnable()
    {
        foreach (var s in new[] { squeal, roll, boost })
            if (s != null && s.clip != null && !s.isPlaying) s.Play();
    }

    public override void OnDisable()
    {
        airTime = 0f;
        fallSpeed = 0f;
        wasBoosting = false;
    }
}
