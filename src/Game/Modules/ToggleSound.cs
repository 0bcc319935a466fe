/*
 * Sets a toggle from the stored effects volume, then connects it to the sound manager's
 * EnableSound and Mute.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Modules;

/// <summary>A sound on/off toggle over the sound manager.</summary>
public class ToggleSound : Behaviour
{
    public ToggleStatusUI toggleSound;

    public override void Start()
    {
        toggleSound = GetComponent<ToggleStatusUI>();
        if (toggleSound == null) return;
        // Set before the callbacks are assigned; otherwise a stored 0.4 could trigger EnableSound
        // and be overwritten with 1.
        toggleSound.SetToggle(KeyValueStore.GetFloat(SoundManager.SOUND_VOLUME_KEY, 1f) > 0f);
        var sm = SoundManager.Instance;
        if (sm == null) return;
        toggleSound.onToggleEnable = sm.EnableSound;
        toggleSound.onToggleDisable = sm.Mute;
    }
}
