using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Level;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>A level's scenery comes merged by square of the ground, each square with simpler shapes of the same things for the distance.</summary>
public class SceneryDetailTests
{
    const string Level = """
        { "name": "WOODS", "theme": "day", "ground": "grass", "width": 12,
          "pieces": [ { "type": "straight", "length": 300 }, { "type": "curve", "direction": "left", "radius": 80, "angle": 90 }, { "type": "straight", "length": 300 } ],
          "scenery": [ { "type": "trees", "count": 150, "spread": 60 }, { "type": "rocks", "count": 40, "spread": 40 }, { "type": "buildings", "count": 30, "spread": 90 }, { "type": "flags", "count": 20 } ] }
        """;

    [Fact]
    public void Scenery_is_merged_by_area_with_simpler_shapes_of_the_same_things_for_the_distance()
    {
        using var game = GameHost.Boot();
        var level = LevelBuilder.Build(Level, "woods.json");
        var scenery = level.transform.Find("Scenery")!.GetComponentsInChildren<MeshRenderer>();
        var byName = scenery.GroupBy(r => r.gameObject.name).ToDictionary(g => g.Key, g => g.ToList());

        // trunks and crowns (and flags with their poles) are of plain colours and share one mesh: one draw per square
        Assert.DoesNotContain(byName.Keys, n => n.StartsWith("trees", StringComparison.Ordinal) || n.StartsWith("flags", StringComparison.Ordinal));
        foreach (var name in new[] { "plain", "rocks", "buildings" })
        {
            var areas = byName[name];
            Assert.True(areas.Count > 3, $"{name}: {areas.Count} merged meshes for a level some 700 m long");
            if (name == "buildings")
            {
                // boxes have no simpler shape: merged by area, drawn alike at every distance
                Assert.All(areas, r => Assert.Null(r.lods));
                continue;
            }
            foreach (var r in areas)
            {
                var b = r.bounds;
                Assert.True(b.size.X < 110f && b.size.Z < 110f, $"{name}: one merged mesh spans {b.size.X:0} x {b.size.Z:0} m");
                Assert.True(r.isStatic);
                var lods = r.lods!;
                Assert.Equal(new[] { 80f, 180f }, lods.Select(l => l.from));
                // the middle distance draws the same things in the same places with fewer triangles
                var mid = lods[0].mesh!;
                Assert.True(mid.TriangleCount < r.mesh!.TriangleCount / 2, $"{name}: {mid.TriangleCount} of {r.mesh.TriangleCount} triangles in the middle distance");
                Assert.True(Vector3.Distance(mid.bounds.center, r.mesh.bounds.center) < 1f && Vector3.Distance(mid.bounds.size, r.mesh.bounds.size) < 1.5f,
                    $"{name}: the simpler shapes stand elsewhere ({mid.bounds} against {r.mesh.bounds})");
                // far off, crowns and rocks get simpler still; trunks are too thin to see
                var far = lods[1].mesh!;
                Assert.True(far.TriangleCount < mid.TriangleCount);
                if (name == "plain")
                    Assert.True(far.bounds.min.Y > mid.bounds.min.Y + 1f, $"trees: the trunks stay far off (the far mesh reaches down to {far.bounds.min.Y:0.0} m)");
            }
        }
        Assert.Empty(game.Errors);
    }
}
