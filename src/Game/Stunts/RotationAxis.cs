
namespace Game.Stunts;

/// <summary>An axis the car is held on: none, or its X, Y or Z.</summary>
public enum RotationAxis { None = 0, X = 1, Y = 2, Z = 3 }
