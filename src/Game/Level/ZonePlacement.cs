using System.Numerics;
using Engine;

namespace Game.Level;

/// <summary>Where a zone goes: its parent, the centre-line point at its distance, the placed point, its spec and the layout.</summary>
public readonly record struct ZonePlacement(Transform parent, TrackSample sample, Vector3 position, ZoneSpec spec, TrackLayout layout);
