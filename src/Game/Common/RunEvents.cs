using Game.Modules;

namespace Game.Common;

// What the level run tells the screens above it, on the event bus. The run and the stunt zones
// raise these; the HUD listens (scene-scoped: a new level's HUD registers again). Nothing below the
// HUD knows it.

/// <summary>The driving HUD (its canvas, controls, pause button and level counter) shows or hides.</summary>
public sealed class RunHudShown : IEventParameterBase { public bool visible; }

/// <summary>The screen fades to black (true) or back (false).</summary>
public sealed class RunFade : IEventParameterBase { public bool on; }

/// <summary>The button that skips the opening cinematic shows or hides.</summary>
public sealed class RunSkipButton : IEventParameterBase { public bool visible; }

/// <summary>The level is complete: the complete panel opens.</summary>
public sealed class RunCompleted : IEventParameterBase { }

/// <summary>The car is lost for good: the "mission failed" text shows (true) or goes (false).</summary>
public sealed class RunMissionFailText : IEventParameterBase { public bool visible; }

/// <summary>The level has failed: the fail panel opens.</summary>
public sealed class RunFailed : IEventParameterBase { }

/// <summary>A revive is offered; a listener that shows the offer sets <see cref="shown"/>.</summary>
public sealed class RunReviveOffered : IEventParameterBase { public bool shown; }

/// <summary>The lives left changed (the HUD reads them from the run).</summary>
public sealed class RunLivesChanged : IEventParameterBase { }

/// <summary>The level starts with this many lives.</summary>
public sealed class RunTotalLives : IEventParameterBase { public int lives; }

/// <summary>
/// A nitrous zone, or the car's reset: nitrous (and with <see cref="withThrottle"/> full throttle)
/// is fired (true) or released (false) as the HUD's buttons would.
/// </summary>
public sealed class RunNitrous : IEventParameterBase { public bool on; public bool withThrottle; }

/// <summary>Raising the run's events: each is a new parameter on the bus.</summary>
public static class RunEvents
{
    public static void Raise(IEventParameterBase e) => EventManager.Instance.TriggerEvent(e);
}
