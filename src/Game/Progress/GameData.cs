#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"


namespace Game.Progress;

/// <summary>Progress of one game mode.</summary>
public partial class GameData
{
    public string Name = "";
    public bool[] levelUnlocked = Array.Empty<bool>();
    public int[] levelstar = Array.Empty<int>();
    public int lastselectedlevelofchapter;
    public bool modeunlocked;
    /// <summary>Stored keys of the mode entry this version does not know, as their JSON text.</summary>
    public Dictionary<string, string> extraKeys;

    public bool[] LevelUnlocked { get => levelUnlocked; set => levelUnlocked = value; }
    public int[] Levelstar { get => levelstar; set => levelstar = value; }
    public int LastselectedlevelofChapter { get => lastselectedlevelofchapter; set => lastselectedlevelofchapter = value; }
    public bool Modeunlocked { get => modeunlocked; set => modeunlocked = value; }
}
