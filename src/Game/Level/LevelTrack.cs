#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Level;

/// <summary>On a built level: its file and its centre line, for the autopilot and for tests.</summary>
public class LevelTrack : Behaviour
{
    public LevelFile file;
    public TrackLayout layout;
    public string source;
}
