using Engine;
using Engine.Audio;

namespace VehicleKit;

/// <summary>
/// The car's engine note, in layers pitched by the revs: the idle loop below, the high loop above
/// (cross-faded between them as the revs climb), and a bright rasp that the throttle opens up. A
/// gear change dips the note for a moment; lifting off at high revs pops the exhaust. Everything
/// plays at <see cref="level"/>: the game's effects volume, and silence when the run is paused or over.
/// </summary>
public sealed class EngineSound : Behaviour
{
    /// <summary>The idle layer: a seamless one-second loop of <see cref="IdleFirings"/> firings a second.</summary>
    public AudioClip? clip;
    /// <summary>The high layer and the rasp: seamless one-second loops of <see cref="HighFirings"/> firings a second.</summary>
    public AudioClip? highClip, raspClip;
    /// <summary>A one-shot of exhaust pops for lifting off at high revs.</summary>
    public AudioClip? popClip;
    /// <summary>How loud the car may be now, 0..1; full when not set.</summary>
    public Func<float>? level;

    public float idleVolume = 0.35f;
    public float fullThrottleVolume = 0.8f;

    public const float IdleFirings = 28f, HighFirings = 120f;
    /// <summary>Firings a second at the red line: a four-cylinder fires twice a turn.</summary>
    public float FiringsAt(float rpm) => rpm / 30f;

    VehicleController? car;
    AudioSource? low, high, rasp, pops;
    float volume, firings, load, dip, heard;
    int lastGear;
    bool wasOnThrottle;

    /// <summary>The idle layer's source (the engine's main voice).</summary>
    public AudioSource? Source => low;
    /// <summary>Firings a second the note stands at now.</summary>
    public float Firings => firings;
    /// <summary>The level the note is played at now (before the layers' mix).</summary>
    public float Loudness => volume * heard;
    /// <summary>How many times the exhaust has popped.</summary>
    public int Pops { get; private set; }

    public override void Start()
    {
        car = GetComponent<VehicleController>();
        low = Layer(clip);
        high = Layer(highClip);
        rasp = Layer(raspClip);
        // the pops on a source of their own, so they keep their pitch whatever the revs
        pops = gameObject.AddComponent<AudioSource>();
        pops.playOnAwake = false;
        firings = car != null ? FiringsAt(car.idleRpm) : IdleFirings;
        volume = idleVolume;
        heard = Level();
        Apply(0f);
    }

    AudioSource? Layer(AudioClip? c) => LoopingSource.Start(gameObject, c);

    float Level() => Math.Clamp(level?.Invoke() ?? 1f, 0f, 1f);

    public override void Update()
    {
        if (car == null || low == null) return;
        float dt = Time.unscaledDeltaTime;
        float rev = MathUtil.InverseLerp(car.idleRpm, car.maxEngineRpm, car.engineRpm);
        float throttle = car.canControl ? car.throttleInput : 0f;

        if (car.currentGear != lastGear)
        {
            if (car.currentGear > lastGear && lastGear > 0) dip = 1f;
            lastGear = car.currentGear;
        }
        dip = Math.Max(0f, dip - dt / 0.18f);

        bool onThrottle = throttle > 0.5f;
        if (wasOnThrottle && !onThrottle && rev > 0.55f && popClip != null && pops != null && heard > 0.01f)
        {
            pops.volume = heard;
            pops.PlayOneShot(popClip, 0.7f);
            Pops++;
        }
        wasOnThrottle = onThrottle;

        float targetFirings = FiringsAt(car.engineRpm) * (car.isBoosting ? 1.04f : 1f) * (1f - 0.06f * dip);
        float targetVolume = MathUtil.Lerp(idleVolume, fullThrottleVolume, Math.Max(throttle, rev * 0.4f)) * (1f - 0.45f * dip);
        // ease towards the targets so gear changes glide instead of stepping
        float k = MathUtil.DampFactor(14f, dt);
        firings += (targetFirings - firings) * k;
        volume += (targetVolume - volume) * k;
        load += (throttle * (1f - dip) - load) * MathUtil.DampFactor(10f, dt);
        heard += (Level() - heard) * MathUtil.DampFactor(20f, dt);
        if (pops != null) pops.volume = heard;
        Apply(rev);
    }

    void Apply(float rev)
    {
        if (low == null) return;
        // the idle layer gives way to the high one between about 2,000 and 4,000 rpm (equal power)
        float x = high == null ? 0f : MathUtil.Clamp01((firings - 66f) / 66f);
        float wLow = MathF.Cos(x * MathF.PI / 2f), wHigh = MathF.Sin(x * MathF.PI / 2f);
        float v = volume * heard;
        low.pitch = firings / IdleFirings;
        low.volume = v * wLow;
        if (high != null)
        {
            high.pitch = firings / HighFirings;
            high.volume = v * wHigh * (0.8f + 0.2f * (1f - load));
        }
        if (rasp != null)
        {
            rasp.pitch = firings / HighFirings;
            rasp.volume = v * load * (0.15f + 0.45f * rev);
        }
    }

    public override void OnDisable()
    {
        low?.Stop();
        high?.Stop();
        rasp?.Stop();
    }

    public override void OnEnable()
    {
        foreach (var s in new[] { low, high, rasp })
            if (s != null && s.clip != null && !s.isPlaying) s.Play();
    }
}
