namespace Game.Stunts;

/// <summary>An axis of a stunt: none, or the car's X (flip), Y (spin) or Z (roll).</summary>
public enum RotationAxis { None = 0, X = 1, Y = 2, Z = 3 }
