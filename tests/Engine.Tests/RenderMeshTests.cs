using System.Numerics;
using Engine;
using Engine.Rendering;
using TestSupport;
using Xunit;

namespace Engine.Tests;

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
        Assert.True(low.renderScale < high.renderScale && low.drawDistance < high.drawDistance && !low.pixelLighting && high.antiAliasing);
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
}
