using Engine;
using Engine.Audio;

namespace VehicleKit;

/// <summary>The car's looping sounds: each its own source on the car, playing silently until its level is set.</summary>
internal static class LoopingSource
{
    /// <summary>A new looping source on <paramref name="go"/> playing <paramref name="clip"/> at volume 0, or null without a clip.</summary>
    public static AudioSource? Start(GameObject go, AudioClip? clip)
    {
        if (clip == null) return null;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = true;
        s.clip = clip;
        s.volume = 0f;
        s.Play();
        return s;
    }
}
