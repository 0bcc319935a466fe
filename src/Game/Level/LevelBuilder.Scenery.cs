using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Level;

public static partial class LevelBuilder
{
    // the decoration around the track: trees, rocks, buildings, lamps and flags, kept clear of the road
    sealed partial class Builder
    {
        void Scenery(ScenerySpec s)
        {
            var rnd = new Random(s.seed * 7919 + s.type.Length);
            var (min, max) = layout.Bounds();
            int placed = 0, tries = 0;
            while (placed < s.count && tries++ < s.count * 30)
            {
                // pick a point of the track and step out sideways, clear of every piece of road
                var along = layout.samples[rnd.Next(layout.samples.Count)];
                float sideways = (rnd.NextDouble() < 0.5 ? -1f : 1f) * (along.width / 2f + 6f + (float)rnd.NextDouble() * s.spread);
                var at = along.position + along.right * sideways;
                if (!ClearOfRoad(at, 5f)) continue;
                float floor = level.ground == "water" ? float.NaN : groundY;
                // over water only buildings on their piers stand, and lamps fixed to the road's edge
                if (float.IsNaN(floor) && s.type is not ("buildings" or "lamps")) continue;
                at.Y = float.IsNaN(floor) ? waterY : floor;
                float scale = 0.8f + (float)rnd.NextDouble() * 0.7f;
                float turn = (float)rnd.NextDouble() * MathF.Tau;
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
                // trees and flags are of plain colours on one look: a square's trees and flags are one mesh
                string group = s.type is "trees" or "flags" ? "plain" : s.type;
                var key = (group, (int)MathF.Floor(at.X / SceneryArea), (int)MathF.Floor(at.Z / SceneryArea));
                if (!sceneryAreas.TryGetValue(key, out var area)) sceneryAreas[key] = area = new Area(s.type);
                var parts = area.parts;
                var partsB = area.tops;
                switch (s.type)
                {
                    case "trees":
                        // trunk and crown in one mesh, the bark's colour baked into the trunk's vertices
                        partsB.Add((TrunkMesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.UnitY * 1.2f * scale), looks.Bark.color));
                        partsB.Add((CrownMesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.UnitY * 4.2f * scale), looks.Leaf(rnd.Next(3))));
                        ShadeRound(at, 2.7f * scale, 0.85f);
                        break;
                    case "rocks":
                        parts.Add((RockMesh, Matrix4x4.CreateScale(scale * 1.6f, scale * 0.9f, scale * 1.3f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.UnitY * 0.3f), Color.white));
                        ShadeRound(at, 2f * scale);
                        break;
                    case "buildings":
                    {
                        float h = 8f + (float)rnd.NextDouble() * 26f;
                        float w = 8f + (float)rnd.NextDouble() * 10f;
                        // upright on a concrete base: a low kerb on the ground, a pier block rising out of the water
                        bool wet = float.IsNaN(floor);
                        float baseTop = wet ? 1.6f : 0.45f, baseDepth = wet ? 3f : 0.3f, apron = wet ? 2.4f : 1.2f;
                        partsB.Add((UnitBox, Matrix4x4.CreateScale(w + apron, baseTop + baseDepth, w + apron) * Matrix4x4.CreateFromQuaternion(rot)
                            * Matrix4x4.CreateTranslation(at + Vector3.UnitY * ((baseTop - baseDepth) / 2f)), Color.white));
                        parts.Add((UnitBox, Matrix4x4.CreateScale(w, h, w) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + Vector3.UnitY * (baseTop + h / 2f)), looks.BuildingColour(rnd.Next(4))));
                        ShadeSquare(at + Vector3.UnitY * (wet ? 0.1f : 0f), w + apron + 1.5f, rot, wet ? 0.6f : 1f);
                        break;
                    }
                    case "lamps":
                    {
                        // on the ground a little way off the road; over water against the deck's edge, from under the road
                        bool wet = float.IsNaN(floor);
                        var side = along.position + along.right * (MathF.Sign(sideways) * (along.width / 2f + (wet ? 0.85f : 2.2f)));
                        side.Y = along.position.Y - RoadThickness;
                        if (!ClearOfRoad(side, wet ? 0.6f : 1.5f)) continue; // clear of every road beyond its edge
                        parts.Add((LampPostMesh, Matrix4x4.CreateTranslation(side + Vector3.UnitY * 3f), Color.white));
                        partsB.Add((LampHeadMesh, Matrix4x4.CreateTranslation(side + Vector3.UnitY * 6.1f), Color.white));
                        if (!wet) ShadeRound(side, 0.8f);
                        LampLight(along, MathF.Sign(sideways), side + Vector3.UnitY * 6.1f);
                        break;
                    }
                    case "flags":
                    {
                        var side = along.position + along.right * (MathF.Sign(sideways) * (along.width / 2f + 3f));
                        side.Y = along.position.Y - RoadThickness;
                        if (!ClearOfRoad(side, 2f)) continue;
                        partsB.Add((FlagPoleMesh, Matrix4x4.CreateTranslation(side + Vector3.UnitY * 2.5f), looks.Steel.color));
                        partsB.Add((FlagMesh, Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(along.forward, Vector3.UnitY)) * Matrix4x4.CreateTranslation(side + Vector3.UnitY * 4.4f + along.forward * 0.7f), looks.FlagColour(rnd.Next(3))));
                        ShadeRound(side, 0.6f);
                        break;
                    }
                }
                placed++;
            }
        }

        // the scenery's pieces by kind and square of the ground, so each square is drawn, or left out, as one
        readonly Dictionary<(string group, int x, int z), Area> sceneryAreas = new();

        /// <summary>Merges the pieces gathered by <see cref="Scenery"/>, one mesh per kind, look and square.</summary>
        void LayScenery()
        {
            foreach (var ((group, _, _), area) in sceneryAreas)
            {
                if (area.parts.Count > 0) Merged(group, area.parts, MaterialFor(area.type, false));
                if (area.tops.Count > 0) Merged(group == "plain" ? group : group + "Tops", area.tops, MaterialFor(area.type, true));
            }
            sceneryAreas.Clear();
        }

        /// <summary>
        /// The scenery of one square of the ground: the pieces of its first material and of its second
        /// (lamp heads, building bases; whole trees and flags, whose plain colours share one mesh).
        /// </summary>
        sealed class Area(string type)
        {
            /// <summary>The kind of scenery whose looks it takes (the first one placed in it).</summary>
            public readonly string type = type;
            public readonly List<(Mesh, Matrix4x4, Color)> parts = new(), tops = new();
        }

        /// <summary>
        /// One square's pieces of one material merged, with the same pieces in their simpler shapes
        /// for the distance: what a piece has no simpler shape for stays as it is, and a piece too
        /// thin to see far off goes.
        /// </summary>
        void Merged(string name, List<(Mesh mesh, Matrix4x4 world, Color color)> parts, Material material)
        {
            var go = Solid(scenery, name, Mesh.Combine(parts, name), material, false);
            if (!parts.Any(p => Simpler(p.mesh, 1) != p.mesh || Simpler(p.mesh, 2) != p.mesh)) return;
            var lods = new MeshLod[SceneryLodFrom.Length];
            for (int k = 0; k < lods.Length; k++)
            {
                var simpler = new List<(Mesh, Matrix4x4, Color)>();
                foreach (var p in parts)
                    if (Simpler(p.mesh, k + 1) is { } m) simpler.Add((m, p.world, p.color));
                lods[k] = new MeshLod(simpler.Count > 0 ? Mesh.Combine(simpler, name + " far " + (k + 1)) : null, SceneryLodFrom[k]);
            }
            go.GetComponent<MeshRenderer>()!.lods = lods;
        }

        Material MaterialFor(string type, bool tops) => (type, tops) switch
        {
            ("trees", false) => looks.Bark,
            ("trees", true) => looks.Foliage,
            ("rocks", _) => looks.Rock,
            ("buildings", true) => looks.Concrete,
            ("buildings", _) => looks.Building,
            ("lamps", true) => looks.Lamp,
            ("flags", true) => looks.Foliage,
            _ => looks.Steel,
        };

        // the track's samples by square of the ground, so a clearance check looks at the squares around the point only
        const float CellSize = 24f;
        Dictionary<(int, int), List<int>> cells;
        float widest;

        static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

        bool ClearOfRoad(Vector3 p, float clearance)
        {
            if (cells == null)
            {
                cells = new();
                for (int i = 0; i < layout.samples.Count; i++)
                {
                    var key = Cell(layout.samples[i].position);
                    if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
                    list.Add(i);
                    widest = MathF.Max(widest, layout.samples[i].width);
                }
            }
            // the squares within reach of the widest road plus the clearance
            int reach = (int)MathF.Ceiling((widest / 2f + clearance) / CellSize);
            var (cx, cz) = Cell(p);
            for (int x = cx - reach; x <= cx + reach; x++)
                for (int z = cz - reach; z <= cz + reach; z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) continue;
                    foreach (int i in list)
                    {
                        var s = layout.samples[i];
                        var d = p - s.position;
                        d.Y = 0f;
                        float need = s.width / 2f + clearance;
                        if (d.LengthSquared() < need * need) return false;
                    }
                }
            return true;
        }
    }

    /// <summary>The side of the squares the scenery is merged by (metres).</summary>
    const float SceneryArea = 100f;
    /// <summary>Where the scenery's simpler shapes take over (metres from the camera to a square's nearest point).</summary>
    static readonly float[] SceneryLodFrom = { 80f, 180f };

    /// <summary>
    /// The shape a scenery piece takes at level <paramref name="level"/> (1: middle distance, 2: far):
    /// fewer sides and rings, the same size; null where it is too thin to see (trunks, posts, poles).
    /// </summary>
    static Mesh? Simpler(Mesh m, int level)
    {
        if (m == TrunkMesh) return level == 1 ? TrunkLow : null;
        if (m == CrownMesh) return level == 1 ? CrownMid : CrownFar;
        if (m == RockMesh) return level == 1 ? RockMid : RockFar;
        if (m == LampPostMesh) return level == 1 ? LampPostLow : null;
        if (m == FlagPoleMesh) return null;
        return m;
    }

    static Mesh trunkLow, crownMid, crownFar, rockMid, rockFar, lampPostLow;
    static Mesh TrunkLow => trunkLow ??= Mesh.Cylinder(0.35f, 2.4f, 4, caps: false);
    static Mesh CrownMid => crownMid ??= Mesh.Sphere(2.2f, 6, 5);
    static Mesh CrownFar => crownFar ??= Mesh.Sphere(2.2f, 5, 3);
    static Mesh RockMid => rockMid ??= Mesh.Sphere(1f, 6, 4);
    static Mesh RockFar => rockFar ??= Mesh.Sphere(1f, 4, 3);
    static Mesh LampPostLow => lampPostLow ??= Mesh.Cylinder(0.14f, 6f, 4, caps: false);

    // shared meshes of the scenery (made once per process)
    static Mesh trunkMesh, crownMesh, rockMesh, unitBox, lampPost, lampHead, flagPole, flag;
    // the trunk's ends are in the ground and in the crown, the post's under the road and in the lamp's head: open tubes
    static Mesh TrunkMesh => trunkMesh ??= Mesh.Cylinder(0.35f, 2.4f, 8, caps: false);
    static Mesh CrownMesh => crownMesh ??= Mesh.Sphere(2.2f, 9, 7);
    static Mesh RockMesh => rockMesh ??= Mesh.Sphere(1f, 9, 6);
    static Mesh UnitBox => unitBox ??= Mesh.Box(Vector3.One);
    static Mesh LampPostMesh => lampPost ??= Mesh.Cylinder(0.14f, 6f, 8, caps: false);
    static Mesh LampHeadMesh => lampHead ??= Mesh.Box(new Vector3(0.6f, 0.25f, 0.9f));
    static Mesh FlagPoleMesh => flagPole ??= Mesh.Cylinder(0.08f, 5f, 6);
    static Mesh FlagMesh => flag ??= Mesh.Box(new Vector3(0.05f, 0.9f, 1.4f));
}
