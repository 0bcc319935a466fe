using Engine;
using Engine.Audio;

namespace VehicleKit;

/// <summary>
/// The car's engine note: a looping idle clip whose pitch follows the revs and whose loudness
/// follows the throttle, with a lift while the nitrous burns.
/// </summary>
public sealed class EngineSound : Behaviour
{
    /// <summary>A seamless one-second idle loop.</summary>
    public AudioClip? clip;
    public float idleVolume = 0.35f;
    public float fullThrottleVolume = 0.8f;
    /// <summary>Pitch at idle and at the red line.</summary>
    public float idlePitch = 0.9f, maxPitch = 2.6f;

    VehicleController? car;
    AudioSource? source;
    float volume, pitch;

    public AudioSource? Source => source;

    public override void Start()
    {
        car = GetComponent<VehicleController>();
        source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = clip;
        source.volume = volume = idleVolume;
        source.pitch = pitch = idlePitch;
        if (clip != null) source.Play();
    }

    public override void Update()
    {
        if (car == null || source == null) return;
        float rev = MathUtil.InverseLerp(car.idleRpm, car.maxEngineRpm, car.engineRpm);
        float targetPitch = MathUtil.Lerp(idlePitch, maxPitch, rev) * (car.isBoosting ? 1.08f : 1f);
        float targetVolume = MathUtil.Lerp(idleVolume, fullThrottleVolume, Math.Max(car.throttleInput, rev * 0.5f));
        // ease towards the targets so gear changes glide instead of stepping
        float k = MathUtil.DampFactor(12f, Time.unscaledDeltaTime);
        pitch += (targetPitch - pitch) * k;
        volume += (targetVolume - volume) * k;
        source.pitch = pitch;
        source.volume = volume;
    }

    public override void OnDisable() => source?.Stop();

    public override void OnEnable()
    {
        if (source != null && clip != null && !source.isPlaying) source.Play();
    }
}
