using Engine;
using Game.Common;

namespace Game.Results;

/// <summary>
/// The sound of a coin count-up: the numbers may run every frame, but a coin ticks at most every
/// <see cref="Gap"/> seconds (a quick patter rather than one long tone), and a chime closes the count.
/// </summary>
public static class CountUpTicks
{
    public const float Gap = 0.07f;
    static float last = float.NegativeInfinity;

    static CountUpTicks() => EngineStatics.RegisterReset(() => last = float.NegativeInfinity);

    /// <summary>The count went up by one step: a coin, unless the last one was under <see cref="Gap"/> ago.</summary>
    public static void Tick()
    {
        float now = Time.unscaledTime;
        if (now - last < Gap) return;
        last = now;
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.singleCoinsSound);
    }

    /// <summary>The count has reached its total.</summary>
    public static void Close()
    {
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.On_PressMoreGameRateus);
    }
}
