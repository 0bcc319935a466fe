
namespace Game.Stunts;

/// <summary>The axis of a stunt turn: none, or the car's X (flip), Y (spin) or Z (roll).</summary>
public enum StuntRotationAxis { None = 0, X = 1, Y = 2, Z = 3 }
