#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game.Modules;

/// <summary>Plays a click when its button is pressed: its own clip, or the sound manager's default.</summary>
public class ButtonSound : Behaviour
{
    public AudioClip sound;

    public override void Start()
    {
        var b = GetComponent<Button>();
        b?.onClick.AddListener(Play);
    }

    void Play()
    {
        var sm = SoundManager.Instance;
        if (sm == null) return;
        sm.PlaySound(sound ?? sm.soundButtonDefault, 1f);
    }
}
