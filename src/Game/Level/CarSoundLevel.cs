using Engine;
using Game.Common;

namespace Game.Level;

/// <summary>
/// How loud the player's car may be: the effects volume of the sound player (its switch and its
/// volume), and silence while the game is paused or once the run is over and a result panel is up.
/// </summary>
public static class CarSoundLevel
{
    public static float Now()
    {
        if (Time.timeScale <= 0f) return 0f;
        var run = Toolbox.GameplayController;
        if (run.IsAlive() && (run.levelComplete || run.levelFail)) return 0f;
        var effects = Toolbox.Soundmanager.IsAlive() ? Toolbox.Soundmanager.soundSource : null;
        return effects != null ? effects.volume : 1f;
    }
}
