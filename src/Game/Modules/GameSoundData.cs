/*
 * Finds audio clips by name through a dictionary built from the clip list at first use. The
 * dictionary is then cached, so later edits to the list stay invisible to lookups until
 * GenerateEnum clears it.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine.Audio;

namespace Game.Modules;

/// <summary>A named group of clips.</summary>
public class GameSoundData
{
    public string name = "GameSounds";
    public List<AudioClip> sounds = new();
    Dictionary<string, AudioClip> soundGroup;

    public Dictionary<string, AudioClip> SoundGroup
    {
        get
        {
            if (soundGroup != null) return soundGroup;
            var map = new Dictionary<string, AudioClip>();
            foreach (var c in sounds)
            {
                if (c == null) continue;
                if (map.ContainsKey(c.name))
                {
                    Engine.Log.Error($"Sound group '{name}' has two clips named '{c.name}'.");
                    break;
                }
                map[c.name] = c;
            }
            return soundGroup = map;
        }
    }

    /// <summary>
    /// A null key returns null before the dictionary is touched, since TryGetValue would throw on
    /// it.
    /// </summary>
    public AudioClip GetSound(string key) => key != null && SoundGroup.TryGetValue(key, out var c) ? c : null;

    /// <summary>Authoring aid: drops repeated clips, keeping the first of each in order.</summary>
    public void GenerateEnum()
    {
        var seen = new HashSet<AudioClip>();
        // Add returns false for a clip already seen, so a, b, null, a becomes a, b.
        sounds = sounds.Where(c => c != null && seen.Add(c)).ToList();
        soundGroup = null;
    }
}
