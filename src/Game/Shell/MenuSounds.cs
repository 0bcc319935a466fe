using Engine.Audio;
using Game.Common;

namespace Game.Shell;

/// <summary>Plays a click of the game's sound manager, and reports a menu's design events; both quietly do nothing without the shell.</summary>
public static class MenuSounds
{
    public static void Play(Func<SoundsManager, AudioClip> clip)
    {
        var sm = Toolbox.Soundmanager;
        if (sm != null) sm.PlaySound(clip(sm));
    }

    public static void Event(string name) => Toolbox.GameManager?.FBAnalytic_EventDesign(name);

    public static void Design(string name) => Toolbox.GameManager?.Analytics_DesignEvent(name);
}
