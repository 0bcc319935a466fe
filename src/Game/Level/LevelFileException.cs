namespace Game.Level;

/// <summary>A level file or piece the builder cannot use; the message names the file and the piece.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message) : base(message) { }
}
