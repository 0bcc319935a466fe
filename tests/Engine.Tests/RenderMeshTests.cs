using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;
using Xunit;

namespace Engine.Tests;

using Physics = Engine.Physics.Physics;

public class RenderMeshTests
{
    static Vector3 FaceNormal(Mesh m, int t) =>
        Vector3.Cross(m.vertices[m.triangles[t * 3 + 1]] - m.vertices[m.triangles[t * 3]], m.vertices[m.triangles[t * 3 + 2]] - m.vertices[m.triangles[t * 3]]);

    static Vector3 FaceCentre(Mesh m, int t) =>
        (m.vertices[m.triangles[t * 3]] + m.vertices[m.triangles[t * 3 + 1]] + m.vertices[m.triangles[t * 3 + 2]]) / 3f;

    public static TheoryData<string> Solids => new() { "box", "cylinder", "sphere", "ramp" };

    static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(2, 3, 4)),
        "cylinder" => Mesh.Cylinder(1.5f, 4f, 16),
        "sphere" => Mesh.Sphere(2f, 16, 10),
        _ => Mesh.Ramp(4f, 10f, 3f),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Closed_solids_wind_every_triangle_outwards(string kind)
    {
        var m = Make(kind);
        var centroid = m.vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / m.vertices.Length;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var n = FaceNormal(m, t);
            if (n.LengthSquared() < 1e-10f) continue; // degenerate at a pole
            Assert.True(Vector3.Dot(FaceCentre(m, t) - centroid, n) > 0, $"{kind} triangle {t} faces inwards");
            // the stored normals agree with the winding
            var stored = m.normals[m.triangles[t * 3]];
            Assert.True(Vector3.Dot(stored, n) > 0, $"{kind} triangle {t}: normal and winding disagree");
        }
    }

    // ---- the mesh toolkit: every shape it makes, open and closed ----

    static Vector2[] Circle(int points, float radius) =>
        Enumerable.Range(0, points).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / points), MathF.Sin(i * MathF.Tau / points)) * radius).ToArray();

    static Mesh Shape(string kind) => kind switch
    {
        "box" => Mesh.Box(new Vector3(2, 3, 4)),
        "plane" => Mesh.Plane(4f, 6f, 3),
        "cylinder Y" => Mesh.Cylinder(1.5f, 4f, 16),
        "cylinder X" => Mesh.Cylinder(0.35f, 0.26f, 20, MeshAxis.X),
        "cylinder Z" => Mesh.Cylinder(1f, 3f, 9, MeshAxis.Z),
        "sphere" => Mesh.Sphere(2f, 16, 10),
        "ramp" => Mesh.Ramp(4f, 10f, 3f),
        "banked left curve" => Mesh.CurvedTrack(20f, -120f, 8f, 0.5f, bankDegrees: 12f),
        "loop" => Mesh.Loop(10f, 6f, 0.5f, sideShift: 7f),
        "half-pipe" => Mesh.Sweep(TrackPath.Straight(12f, 3), SweepProfile.HalfPipe(4f, 3f, 0.4f)),
        "joined road" => Mesh.Road(TrackPath.Straight(10f).Then(TrackPath.Curve(15f, 90f, 10f)).Then(TrackPath.Ramp(8f, 2f)), 6f, 0.5f),
        "tube" => Mesh.Sweep(TrackPath.Curve(10f, 180f), SweepProfile.FromOutline(Circle(16, 1f))),
        "circuit" => Mesh.Sweep(TrackPath.Curve(15f, 360f), SweepProfile.Slab(6f, 0.5f), capEnds: false),
        "open ribbon" => Mesh.Sweep(TrackPath.Curve(10f, 60f), new SweepProfile(new[] { new SweepProfile.Point[] { new(new(-2, 0), Vector2.UnitY), new(new(2, 0), Vector2.UnitY) } })),
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string> AllShapes => new()
    {
        "box", "plane", "cylinder Y", "cylinder X", "cylinder Z", "sphere", "ramp",
        "banked left curve", "loop", "half-pipe", "joined road", "tube", "circuit", "open ribbon",
    };

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_triangle_is_wound_the_way_its_normals_point(string kind)
    {
        var m = Shape(kind);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var face = FaceNormal(m, t);
            if (face.LengthSquared() < 1e-12f) continue; // a sliver at a pole
            for (int k = 0; k < 3; k++)
            {
                var n = m.normals[m.triangles[t * 3 + k]];
                Assert.True(Vector3.Dot(Vector3.Normalize(face), n) > 0.5f, $"{kind} triangle {t}: wound against its normal {n}");
            }
        }
    }

    /// <summary>The closed shapes, with their volume where it is easily worked out (0 where not).</summary>
    public static TheoryData<string, float> ClosedShapes => new()
    {
        { "box", 24f },
        { "cylinder Y", 0.5f * 16 * 1.5f * 1.5f * MathF.Sin(MathF.Tau / 16) * 4f }, // a 16-sided prism
        { "cylinder X", 0f }, { "cylinder Z", 0f }, { "sphere", 0f },
        { "ramp", 4f * 10f * 3f / 2f },
        { "half-pipe", 12f * (4f * 0.4f + MathF.PI / 2f * (3.4f * 3.4f - 9f)) }, // floor and two quarter rings, as circles
        { "banked left curve", 0f }, { "loop", 0f }, { "joined road", 0f }, { "tube", 0f },
        { "circuit", 6f * 0.5f * MathF.Tau * 15f }, // round without end caps, and still sealed
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_sealed_and_face_out(string kind, float volume)
    {
        var m = Shape(kind);
        // sealed and consistently wound: every edge (by position, across split vertices) is met once each way
        (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int t = 0; t < m.TriangleCount; t++)
            for (int k = 0; k < 3; k++)
            {
                var a = Key(m.vertices[m.triangles[t * 3 + k]]);
                var b = Key(m.vertices[m.triangles[t * 3 + (k + 1) % 3]]);
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1, $"{kind}: edge {a}-{b} is used {count} times the same way");
            Assert.True(edges.ContainsKey((b, a)), $"{kind}: edge {a}-{b} is open or its neighbour is turned over");
        }
        // facing out: the enclosed (signed) volume is positive
        float signed = 0f;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.vertices[m.triangles[t * 3]]; var b = m.vertices[m.triangles[t * 3 + 1]]; var c = m.vertices[m.triangles[t * 3 + 2]];
            signed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        Assert.True(signed > 0f, $"{kind} faces inwards (volume {signed})");
        if (volume > 0f) Assert.InRange(signed, volume * 0.98f, volume * 1.001f);
    }

    [Fact]
    public void Track_pieces_join_end_to_end_and_the_texture_runs_along_them()
    {
        // ten metres straight, a right-hand quarter turn of radius 20, then a kicker 8 long rising 2
        var path = TrackPath.Straight(10f, 2).Then(TrackPath.Curve(20f, 90f)).Then(TrackPath.Ramp(8f, 2f));
        var end = path[^1];
        Assert.True(Vector3.Distance(new Vector3(28f, 2f, 30f), end.position) < 0.01f, $"ends at {end.position}");
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1f, 0.5f, 0f)), end.forward) < 0.01f, $"leaves the lip along {end.forward}");
        Assert.Equal(0f, Vector3.Dot(end.up, end.forward), 3);
        for (int i = 1; i < path.Count; i++)
            Assert.True(Vector3.Distance(path[i].position, path[i - 1].position) > 0.1f, $"frames {i - 1} and {i} coincide at a join");

        // on the driving surface texture v counts the centre line's metres over uvLength, and u crosses it from 0 to 1
        var road = Mesh.Road(path, 6f, 0.5f, uvLength: 5f);
        float kicker = 0f; // the length of y = 2t², z = 8t
        for (int i = 0; i < 1000; i++) kicker += 8f / 1000f * MathF.Sqrt(1f + MathF.Pow(0.5f * (i + 0.5f) / 1000f, 2f));
        float length = 10f + 20f * MathF.PI / 2f + kicker;
        Vector2 UvAt(PathFrame f, float across) =>
            road.uv[Enumerable.Range(0, road.VertexCount).First(i => Vector3.Distance(road.vertices[i], f.At(across, 0f)) < 1e-3f && Vector3.Dot(road.normals[i], f.up) > 0.99f)];
        Assert.Equal(new Vector2(0f, 0f), UvAt(path[0], -3f));
        Assert.Equal(new Vector2(1f, 0f), UvAt(path[0], 3f));
        var far = UvAt(end, 3f);
        Assert.Equal(1f, far.X);
        Assert.InRange(far.Y, (length - 0.1f) / 5f, (length + 0.05f) / 5f);
    }

    [Fact]
    public void A_simplified_path_draws_straights_long_and_keeps_every_bend()
    {
        // 100 m straight sampled every metre, a curve, 30 m straight, a kicker
        var path = TrackPath.Straight(100f, 100).Then(TrackPath.Curve(30f, 60f)).Then(TrackPath.Straight(30f, 30)).Then(TrackPath.Ramp(8f, 2f));
        int curve = TrackPath.Curve(30f, 60f).Count, ramp = TrackPath.Ramp(8f, 2f).Count;
        var kept = PathFrames.Simplified(path, maxSpan: 60f);
        Assert.Equal(path[0], kept[0]);
        Assert.Equal(path[^1], kept[^1]);
        // the first straight in two spans of at most 60 m, the second in one; every bending frame stays
        Assert.Equal(1 + 2 + (curve - 1) + 1 + (ramp - 1), kept.Count);
        for (int i = 1; i < kept.Count; i++)
            Assert.True(Vector3.Distance(kept[i].position, kept[i - 1].position) <= 60.001f);

        // swept, it is the same road: the same ends, the same texture at the far end, far fewer vertices
        var full = Mesh.Road(path, 8f, 0.5f, uvLength: 12f);
        var light = Mesh.Road(kept, 8f, 0.5f, uvLength: 12f);
        Assert.True(light.VertexCount < full.VertexCount / 2, $"{light.VertexCount} of {full.VertexCount}");
        Assert.True(Vector3.Distance(full.bounds.min, light.bounds.min) < 1e-3f && Vector3.Distance(full.bounds.max, light.bounds.max) < 1e-3f);
        static Vector2 FarUv(Mesh m, PathFrame f) =>
            m.uv[Enumerable.Range(0, m.VertexCount).First(i => Vector3.Distance(m.vertices[i], f.At(4f, 0f)) < 1e-3f && Vector3.Dot(m.normals[i], f.up) > 0.99f)];
        Assert.Equal(FarUv(full, path[^1]).Y, FarUv(light, path[^1]).Y, 3);

        // a path that never runs straight keeps all of its frames
        var loop = TrackPath.Loop(10f, 2f, 48);
        Assert.Equal(loop.Count, PathFrames.Simplified(loop).Count);
    }

    [Theory]
    [InlineData(40f, 0f)]   // a flat curve
    [InlineData(80f, 8f)]   // a banked one
    public void A_gentle_curve_is_drawn_with_chords_that_stay_within_the_tolerance_of_its_edges(float radius, float bank)
    {
        const float reach = 7f, depth = 0.66f, tolerance = 0.02f;
        // sampled every metre, as a level lays out its track
        var path = TrackPath.Straight(20f, 20).Then(TrackPath.Curve(radius, 90f, bank, (int)(radius * MathF.PI / 2f))).Then(TrackPath.Straight(20f, 20));
        var kept = PathFrames.Kept(path, reach, depth, tolerance);
        Assert.Equal(0, kept[0]);
        Assert.Equal(path.Count - 1, kept[^1]);
        Assert.True(kept.Count < path.Count / 2, $"{kept.Count} of {path.Count} frames kept");
        // every frame left out has the section's corners within the tolerance of the chord drawn past it
        var along = new float[path.Count];
        for (int i = 1; i < path.Count; i++) along[i] = along[i - 1] + Vector3.Distance(path[i].position, path[i - 1].position);
        for (int c = 0; c + 1 < kept.Count; c++)
        {
            var (a, b) = (path[kept[c]], path[kept[c + 1]]);
            for (int k = kept[c] + 1; k < kept[c + 1]; k++)
            {
                float t = (along[k] - along[kept[c]]) / (along[kept[c + 1]] - along[kept[c]]);
                foreach (var (x, y) in new[] { (-reach, 0f), (reach, 0f), (-reach, -depth), (reach, -depth) })
                    Assert.True(Vector3.Distance(path[k].At(x, y), Vector3.Lerp(a.At(x, y), b.At(x, y), t)) <= tolerance + 1e-4f, $"frame {k} off its chord at ({x}, {y})");
            }
        }
        // a tight loop keeps nearly every frame: its surface turns too fast for longer chords
        var loop = TrackPath.Loop(10f, 2f, 48);
        Assert.True(PathFrames.Kept(loop, reach, depth, tolerance).Count > loop.Count * 0.9f);
    }

    [Fact]
    public void A_ball_dropped_into_a_swept_half_pipe_rolls_down_and_stays_inside()
    {
        const float floor = 4f, radius = 3f, ball = 0.3f;
        Rigidbody body = null;
        using var host = EngineHost.WithScene(_ =>
        {
            var pipe = new GameObject("HalfPipe");
            pipe.AddComponent<MeshCollider>().sharedMesh = Mesh.Sweep(TrackPath.Straight(20f, 4), SweepProfile.HalfPipe(floor, radius, 0.4f), name: "HalfPipe");
            var go = new GameObject("Ball");
            go.transform.position = new Vector3(-floor / 2f - radius + 1f, radius - 0.2f, 10f); // over the left wall, inside
            go.AddComponent<SphereCollider>().radius = ball;
            body = go.AddComponent<Rigidbody>();
        });
        // the riding surface is where the profile puts it, facing in (rays kept off the triangles' seams)
        Assert.True(Physics.Raycast(new Vector3(0.3f, 2f, 10.7f), -Vector3.UnitY, out var hit));
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.99f);
        Assert.True(Physics.Raycast(new Vector3(0f, 1.5f, 10.7f), -Vector3.UnitX, out hit));
        Assert.Equal(-floor / 2f - MathF.Sqrt(radius * radius - 1.5f * 1.5f), hit.point.X, 1); // halfway up the left wall
        Assert.True(hit.normal.X > 0.8f && hit.normal.Y > 0.4f, $"the wall faces the pipe's axis ({hit.normal})");

        host.StepUntil(() => MathF.Abs(body.position.X) < floor / 2f - 0.5f, 5 * 60, "rolling down onto the floor");
        Assert.InRange(body.position.Y, ball - 0.05f, ball + 0.1f);
        host.StepSeconds(3f);
        Assert.InRange(body.position.Y, ball - 0.05f, radius);
        Assert.InRange(body.position.X, -floor / 2f - radius, floor / 2f + radius);
    }

    [Fact]
    public void Track_pieces_face_the_way_they_are_driven()
    {
        // a right-hand curve ends to the right of where it started, its top facing up
        var curve = Mesh.CurvedTrack(20f, 90f, 8f, 0.5f);
        Assert.True(curve.bounds.max.X > 19f && curve.bounds.max.Z > 19f);
        int up = 0;
        for (int t = 0; t < curve.TriangleCount; t++) if (Vector3.Normalize(FaceNormal(curve, t)).Y > 0.9f) up++;
        Assert.Equal((curve.TriangleCount - 4) / 4, up); // the top strip: a quarter of the faces besides the two end caps

        // the loop rises to twice its radius, leaves beside where it entered, and its road faces the centre
        var loop = Mesh.Loop(10f, 6f, 0.5f, sideShift: 7f);
        Assert.Equal(20f, loop.bounds.max.Y, 0);
        var centre = new Vector3(0, 10f, 0);
        int inward = 0, top = 0;
        for (int t = 0; t < (loop.TriangleCount - 4) / 4; t++) // the first strip is the driving surface
        {
            var c = FaceCentre(loop, t);
            var toCentre = new Vector3(0, centre.Y - c.Y, centre.Z - c.Z);
            if (Vector3.Dot(FaceNormal(loop, t), toCentre) > 0) inward++;
            top++;
        }
        Assert.Equal(top, inward);
    }

    [Fact]
    public void Combine_bakes_colours_and_places_parts()
    {
        var box = Mesh.Box(Vector3.One);
        var merged = Mesh.Combine(new[]
        {
            (box, Matrix4x4.CreateTranslation(10, 0, 0), Color.red),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0), Color.blue), // mirrored
        });
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 2, merged.TriangleCount);
        Assert.Equal(Color.red, merged.colors[0]);
        Assert.Equal(Color.blue, merged.colors[^1]);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), merged.bounds.min);
        for (int t = 0; t < merged.TriangleCount; t++)
        {
            var c = FaceCentre(merged, t);
            var centre = new Vector3(c.X > 0 ? 10 : -10, 0, 0);
            Assert.True(Vector3.Dot(c - centre, FaceNormal(merged, t)) > 0, $"merged triangle {t} faces inwards");
        }
    }

    [Fact]
    public void Meshes_from_triangles_check_indices_and_get_normals()
    {
        var quad = Mesh.FromTriangles(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) }, new[] { 0, 1, 2, 0, 2, 3 });
        Assert.All(quad.normals, n => Assert.Equal(Vector3.UnitY, n));
        var flat = Mesh.FromTriangles(quad.vertices, quad.triangles, flat: true);
        Assert.Equal(6, flat.VertexCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.FromTriangles(quad.vertices, new[] { 0, 1, 4 }));
        Assert.Throws<ArgumentException>(() => Mesh.FromTriangles(quad.vertices, new[] { 0, 1 }));
    }

    [Fact]
    public void Camera_projects_with_x_right_and_y_up()
    {
        using var host = EngineHost.WithScene(_ => new GameObject("Cam").AddComponent<Camera>());
        Input.SetScreenSize(new Vector2(1280, 720));
        try
        {
            var cam = Camera.main;
            Assert.NotNull(cam);
            var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
            Assert.Equal(640f, ahead.X, 2); Assert.Equal(360f, ahead.Y, 2); Assert.Equal(10f, ahead.Z, 3);
            var right = cam.WorldToScreenPoint(new Vector3(2, 1, 10));
            Assert.True(right.X > 640 && right.Y < 360, "+X is right and +Y is up on the screen");
            cam.transform.rotation = MathUtil.Euler(0, 90, 0); // turned right: now looking along +X
            Assert.Equal(640f, cam.WorldToScreenPoint(new Vector3(10, 0, 0)).X, 2);
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(640, 360));
            Assert.Equal(Vector3.Zero, origin);
            Assert.True(Vector3.Distance(dir, Vector3.UnitX) < 1e-4f);
        }
        finally { Input.SetScreenSize(new Vector2(1920, 1080)); }
    }

    [Fact]
    public void Quality_presets_and_device_switches()
    {
        using var host = EngineHost.WithScene(_ => { });
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.names);
        int v = QualitySettings.Version;
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.True(QualitySettings.Version > v);
        var low = QualitySettings.Levels[0];
        var high = QualitySettings.Levels[2];
        var medium = QualitySettings.Levels[1];
        // Low is cheaper per pixel (light and fog per vertex) and draws less far; High lights per pixel and smooths edges
        Assert.True(low.drawDistance < medium.drawDistance && medium.drawDistance < high.drawDistance);
        Assert.True(!low.pixelLighting && low.vertexFog && !medium.vertexFog && high.pixelLighting && high.antiAliasing);
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(AnisotropicFiltering.Disable, QualitySettings.anisotropicFiltering);
        Assert.Equal(0, QualitySettings.vSyncCount);
        QualitySettings.masterTextureLimit = 9;
        Assert.Equal(3, QualitySettings.masterTextureLimit);
    }

    [Fact]
    public void Static_renderers_announce_changes_to_the_merged_set()
    {
        MeshRenderer r = null;
        using var host = EngineHost.WithScene(_ =>
        {
            r = new GameObject("Wall").AddComponent<MeshRenderer>();
            r.mesh = Mesh.Box(Vector3.One);
            r.isStatic = true;
        });
        Assert.Contains(r, MeshRenderer.All);
        int v = MeshRenderer.StaticVersion;
        r.gameObject.SetActive(false);
        Assert.DoesNotContain(r, MeshRenderer.All);
        Assert.True(MeshRenderer.StaticVersion > v);
        v = MeshRenderer.StaticVersion;
        r.gameObject.SetActive(true);
        r.isStatic = false;
        Assert.True(MeshRenderer.StaticVersion > v + 1);
    }

    [Fact]
    public void A_mesh_cut_by_area_keeps_every_triangle_whole_in_the_square_its_centre_stands_in()
    {
        // a 500 m strip of road-like quads, with colours, crossing four 160 m squares (one of them below zero)
        var b = new MeshBuilder("Strip", withColors: true);
        for (int i = 0; i < 50; i++)
        {
            float z0 = -40f + i * 10f, z1 = z0 + 10f;
            var c = new Color(i / 50f, 0.5f, 0.2f);
            int a = b.Vertex(new Vector3(2, 0, z0), Vector3.UnitY, new Vector2(0, z0), c), bb = b.Vertex(new Vector3(8, 0, z0), Vector3.UnitY, new Vector2(1, z0), c);
            int cc = b.Vertex(new Vector3(8, 0, z1), Vector3.UnitY, new Vector2(1, z1), c), d = b.Vertex(new Vector3(2, 0, z1), Vector3.UnitY, new Vector2(0, z1), c);
            b.Quad(a, bb, cc, d);
        }
        var strip = b.ToMesh();
        var parts = strip.SplitByArea(160f);

        Assert.Equal(new[] { (0, -1), (0, 0), (0, 1), (0, 2) }, parts.Keys.OrderBy(k => k.z).ToArray());
        Assert.Equal(strip.TriangleCount, parts.Values.Sum(p => p.TriangleCount));
        foreach (var ((x, z), part) in parts)
        {
            Assert.Equal(part.vertices.Length, part.colors!.Length);
            Assert.True(part.VertexCount <= part.TriangleCount * 3);
            for (int t = 0; t < part.TriangleCount; t++)
            {
                var centre = FaceCentre(part, t);
                Assert.Equal((x, z), ((int)MathF.Floor(centre.X / 160f), (int)MathF.Floor(centre.Z / 160f)));
                Assert.True(FaceNormal(part, t).Y > 0f, "a part's triangle turned over");
            }
        }
        // every triangle of the strip is in exactly one part, with its own corners
        var all = parts.Values.SelectMany(p => Enumerable.Range(0, p.TriangleCount).Select(t => FaceCentre(p, t))).OrderBy(c => c.Z).ThenBy(c => c.X).ToList();
        var original = Enumerable.Range(0, strip.TriangleCount).Select(t => FaceCentre(strip, t)).OrderBy(c => c.Z).ThenBy(c => c.X).ToList();
        Assert.Equal(original, all);
    }

    [Theory]
    // current level, distance, level drawn; the levels switch at 80 m and 180 m, each a tenth past its line
    [InlineData(0, 50f, 0)]
    [InlineData(0, 85f, 0)]     // past 80 m but within the margin: stays
    [InlineData(0, 89f, 1)]
    [InlineData(0, 500f, 2)]    // a jump across both lines at once
    [InlineData(1, 75f, 1)]     // back under 80 m but within the margin: stays
    [InlineData(1, 71f, 0)]
    [InlineData(2, 170f, 2)]
    [InlineData(2, 160f, 1)]
    [InlineData(2, 10f, 0)]
    [InlineData(7, 100f, 1)]    // a level out of range is brought back first
    public void A_level_of_detail_switches_only_past_its_distance_by_the_margin(int current, float distance, int expected)
    {
        var lods = new[] { new MeshLod(Mesh.Sphere(1f, 6, 4), 80f), new MeshLod(null, 180f) };
        Assert.Equal(expected, MeshLod.Pick(current, distance, lods));
    }

    [Fact]
    public void A_renderer_draws_its_simpler_meshes_with_the_distance_and_nothing_past_the_last()
    {
        using var host = new EngineHost();
        var near = Mesh.Sphere(1f, 16, 10);
        var mid = Mesh.Sphere(1f, 6, 4);
        var r = new GameObject("Rock").AddComponent<MeshRenderer>();
        r.mesh = near;
        Assert.Same(near, r.MeshAt(1000f)); // no levels: the mesh at every distance
        r.lods = new[] { new MeshLod(mid, 80f), new MeshLod(null, 180f) };
        Assert.Same(near, r.MeshAt(10f));
        Assert.Same(mid, r.MeshAt(100f));
        Assert.Null(r.MeshAt(300f));
        Assert.Equal(2, r.lodLevel);
        Assert.Null(r.MeshAt(170f));      // coming back, within the margin of 180 m: still nothing
        Assert.Same(mid, r.MeshAt(150f));
    }
}
