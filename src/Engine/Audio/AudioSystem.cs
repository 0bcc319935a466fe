namespace Engine.Audio;

/// <summary>
/// Keeps the sound sources of the scene and advances their playback each frame on the real clock.
/// A backend reads <see cref="Sources"/> after the frame and plays what they hold; without one the
/// game simply runs silent.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    static readonly List<AudioSource> sources = new();

    static AudioSystem() => EngineStatics.RegisterReset(() => sources.Clear());

    internal static void Register(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal static void Unregister(AudioSource s) => sources.Remove(s);

    /// <summary>Every live source (playing or not).</summary>
    public static IReadOnlyList<AudioSource> Sources => sources;

    public override void EndFrame()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (s.IsDestroyed) { sources.RemoveAt(i); continue; }
            if (s.isActiveAndEnabled) s.Advance(dt);
        }
    }

    public override void SceneUnloaded(Scene scene) => sources.RemoveAll(s => s.IsDestroyed);
}
