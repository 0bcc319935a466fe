using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using EMesh = Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the 3D scene of the main camera: the sky, then static geometry merged into large
/// batches, then the other renderers, then transparent ones back to front; lit by the sun and
/// the ambient light and fogged by our own shader. The engine's world is left-handed
/// (+Z forward, +X right, +Y up); raylib's is right-handed, so every position and direction
/// crosses the boundary with Z mirrored and triangles with their winding reversed.
/// </summary>
/// <remarks>
/// Moving renderers that share a mesh and a look are drawn as one instanced call. On this
/// machine's software GL (llvmpipe), DrawMeshInstanced of raylib-cs 7.0.2 draws correctly and
/// leaves later plain draws of the same mesh intact, provided the shader really reads
/// <c>instanceTransform</c> and its attribute location is put into the model-matrix slot (with
/// -1 there raylib overwrites the mesh's own attributes 0..3, which is the fault people report).
/// Measured with 2,000 small cubes: 10.2 ms as separate draws, 7.2 ms instanced, 6.5 ms as one
/// merged mesh uploaded once, 7.6 ms as a merged mesh rebuilt on the CPU every frame; so
/// instancing is nearly as cheap as merging and needs no per-frame vertex work. The coin field
/// (500 spinning coins) went from about 430 draw calls and 20-22 ms a frame to 3 calls and 14-16 ms.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int MaxVerticesPerPart = 65000; // raylib meshes index with 16 bits
    const float BatchCell = 160f;         // static geometry is merged per cell of this size (metres), for culling

    const int MinInstances = 4;
    const int SplitFrom = 256;            // a static mesh larger than a cell is cut into the cells it crosses from this many triangles (a few large ones gain nothing)           // fewer moving copies than this are drawn one by one

    sealed class Uploaded { public int version; public readonly List<RlMesh> parts = new(); }

    /// <summary>What moving renderers must share to be drawn in one instanced call.</summary>
    readonly record struct InstanceKey(EMesh mesh, Engine.Color color, Engine.Rendering.Texture texture, Engine.Color emission, bool doubleSided, Engine.Color fresnel);

    /// <summary>This frame's visible renderers of one key, their matrices already in raylib's form.</summary>
    sealed class InstanceGroup
    {
        public InstanceKey key;
        public Matrix4x4[] transforms = new Matrix4x4[16];
        public int count;

        public void Add(Matrix4x4 m)
        {
            if (count == transforms.Length) Array.Resize(ref transforms, count * 2);
            transforms[count++] = m;
        }
    }

    /// <summary>A compiled lit program and the locations of its per-frame and per-draw uniforms.</summary>
    sealed class LitProgram
    {
        public Shader shader;
        public readonly int emission, viewPos, sunDir, sunColor, ambSky, ambGround, fogColor, fogRange, fogFade, specular, fresnel, mvp, model, normal, diffuse;
        /// <summary>The frame whose lighting uniforms it holds.</summary>
        public int frame = -1;

        // What the program holds from our own draws, so that a value the next draw shares is not sent
        // again; raylib's own drawing with it sets some of them, so they are forgotten then.
        public bool holdsDraw;
        public Vector4 heldColor;
        public Vector3 heldEmission;
        public Vector4 heldFresnel;
        public Matrix4x4 heldModel;
        public int heldFrame = -1;
        /// <summary>Whether it is set for patches lying on other surfaces (no fog colour, the fog thins them).</summary>
        public bool heldPatch;

        public LitProgram(Shaders.Lit variant)
        {
            shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(variant), Shaders.LitFragment(variant));
            int L(string n) => Raylib.GetShaderLocation(shader, n);
            emission = L("emission"); viewPos = L("viewPos"); sunDir = L("sunDir"); sunColor = L("sunColor");
            ambSky = L("ambientSky"); ambGround = L("ambientGround"); fogColor = L("fogColor"); fogRange = L("fogRange");
            specular = L("specular"); fresnel = L("fresnel"); fogFade = L("fogFade");
            mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp]; model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal]; diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        }

        /// <summary>raylib drew with it: the values its own drawing sets are not known any more.</summary>
        public void Forget() { holdsDraw = false; heldFrame = -1; }
    }

    /// <summary>The lighting of this frame, set on each program the first time the frame uses it.</summary>
    struct FrameLight
    {
        public Vector3 viewPos, sunDir, sunColor, ambSky, ambGround, fogColor;
        public Vector2 fogRange;
        public float specular;
    }

    sealed class StaticBatch
    {
        public Engine.Rendering.Texture texture;
        public Engine.Color emission, fresnel;
        public bool transparent, doubleSided;
        public Blend blend;
        public readonly List<RlMesh> parts = new();
        public Bounds bounds;
        /// <summary>Small detail gone past a distance (see <see cref="MeshRenderer.lods"/>): its one level with nothing in it, or null.</summary>
        public MeshLod[] goneFrom;
        public int lodLevel;
    }

    readonly TextureCache textures;
    readonly Dictionary<EMesh, Uploaded> meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<StaticBatch> statics = new();
    StaticBatch[] visibleStatics = Array.Empty<StaticBatch>();
    float[] visibleDistances = Array.Empty<float>();
    readonly HashSet<MeshRenderer> batched = new(ReferenceEqualityComparer.Instance);
    readonly List<(MeshRenderer r, EMesh mesh, float dist)> transparentQueue = new();
    readonly Dictionary<InstanceKey, InstanceGroup> instanceGroups = new();
    readonly List<InstanceGroup> groupPool = new();
    int groupsUsed;
    int staticVersion = -1;

    readonly LitProgram[] programs = new LitProgram[Shaders.LitVariants];
    int instanceLoc = -1;
    Shaders.Lit frameVariant;
    FrameLight frameLight;
    int frameNumber, framesDrawn;
    Shader sky, fxaa;
    Raylib_cs.Material material, instancedMaterial, skyMaterial;
    readonly SkyDome skyDome = new();
    bool instancing;
    Texture2D white;
    RenderTexture2D target;
    bool hasTarget;
    int targetW, targetH;

    int fTexel;

    bool releasePending;
    Engine.Rendering.Material defaultSky; // the look of a scene that names no sky

    /// <summary>Meshes on the GPU now (not counting the merged static batches).</summary>
    public int CachedMeshCount => meshes.Count;
    /// <summary>Textures on the GPU now, the UI's included.</summary>
    public int CachedTextureCount => textures.Count;

    /// <summary>A scene was unloaded: what only it used goes from the GPU before the next frame is drawn.</summary>
    public void SceneUnloaded() => releasePending = true;

    /// <summary>
    /// Releases the GPU copies of meshes and textures no live object refers to any more: the new
    /// scene is built by now, so what it shares with the old one stays, and so do the objects kept
    /// across loads (the loading overlay, the UI sheet). Fonts keep their own textures.
    /// </summary>
    void ReleaseUnused()
    {
        releasePending = false;
        var liveMeshes = new HashSet<EMesh>(ReferenceEqualityComparer.Instance);
        var liveTextures = new HashSet<Engine.Rendering.Texture>(ReferenceEqualityComparer.Instance);
        void Keep(EMesh m, Engine.Rendering.Material mat)
        {
            if (m != null) liveMeshes.Add(m);
            if (mat?.texture != null) liveTextures.Add(mat.texture);
        }
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            Keep(r.mesh, r.material);
            if (r.lods != null) foreach (var l in r.lods) Keep(l.mesh, null);
        }
        foreach (var p in EngineObject.FindObjectsOfType<ParticleEmitter>(includeInactive: true)) Keep(p.mesh, p.material);
        foreach (var g in EngineObject.FindObjectsOfType<Engine.UI.Graphic>(includeInactive: true))
            if (g.BatchTexture is Engine.Rendering.Texture t) liveTextures.Add(t);
        foreach (var s in statics) if (s.texture != null) liveTextures.Add(s.texture);
        if (Engine.UI.UiSprites.Sheet != null) liveTextures.Add(Engine.UI.UiSprites.Sheet);
        if (Engine.UI.UiSprites.White?.texture != null) liveTextures.Add(Engine.UI.UiSprites.White.texture);

        List<EMesh> gone = null;
        foreach (var m in meshes.Keys) if (!liveMeshes.Contains(m)) (gone ??= new()).Add(m);
        if (gone != null)
            foreach (var m in gone)
            {
                foreach (var p in meshes[m].parts) Raylib.UnloadMesh(p);
                meshes.Remove(m);
            }
        textures.ReleaseAllBut(liveTextures);
    }

    /// <summary>Draw calls of the last frame (for the benchmark and tests).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Vertices sent in the last frame.</summary>
    public int Vertices { get; private set; }
    /// <summary>Triangles sent in the last frame (what the rasteriser sets up, whether or not they land on screen).</summary>
    public int Triangles { get; private set; }
    public int StaticBatchCount => statics.Sum(s => s.parts.Count);

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        fxaa = Raylib.LoadShaderFromMemory(null, Shaders.FxaaFragment);
        fTexel = Raylib.GetShaderLocation(fxaa, "texel");
        material = Raylib.LoadMaterialDefault();
        material.Shader = Program(Shaders.Lit.PixelLight | Shaders.Lit.Fog).shader;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        // raylib feeds the instance matrices to the attribute named in the model-matrix slot; without a
        // valid location it would overwrite the mesh's own attributes, so instancing stays off then
        var probe = Program(Shaders.Lit.Instanced | Shaders.Lit.PixelLight | Shaders.Lit.Fog).shader;
        instanceLoc = Raylib.GetShaderLocationAttrib(probe, "instanceTransform");
        instancing = probe.Id != Rlgl.GetShaderIdDefault() && instanceLoc >= 0;
        if (instancing)
        {
            probe.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceLoc;
            instancedMaterial = Raylib.LoadMaterialDefault();
            instancedMaterial.Shader = probe;
        }
        else Log.Warning("Instanced drawing is unavailable: moving copies are drawn one by one.");
        EndDirect();
        var img = Raylib.GenImageColor(4, 4, new RlColor(255, 255, 255, 255));
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    // ---- the boundary between the two worlds ----

    static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine world matrix as raylib wants it: mirrored on both sides and in raylib's memory order.</summary>
    static Matrix4x4 ToRaylib(Matrix4x4 world)
    {
        var f = Matrix4x4.CreateScale(1, 1, -1);
        return Matrix4x4.Transpose(f * world * f);
    }

    static RlColor Bytes(Engine.Color c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));

    /// <summary>Uploads a mesh in parts of at most 65,000 vertices, mirrored into raylib's space.</summary>
    List<RlMesh> Upload(EMesh m)
    {
        var parts = new List<RlMesh>();
        var t = m.triangles;
        int vertexCount = m.vertices.Length;
        // where each of the mesh's vertices went in the part being filled (-1: not in it yet)
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var order = new List<int>(Math.Min(vertexCount, MaxVerticesPerPart));
        var idx = new List<int>(Math.Min(t.Length, MaxVerticesPerPart * 3));
        bool colored = m.colors != null && m.colors.Length == vertexCount;
        int tri = 0;
        while (tri < t.Length)
        {
            foreach (int v in order) remap[v] = -1;
            order.Clear();
            idx.Clear();
            for (; tri + 2 < t.Length; tri += 3)
            {
                int a = t[tri], b = t[tri + 1], c = t[tri + 2];
                if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
                int need = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 && b != a ? 1 : 0) + (remap[c] < 0 && c != a && c != b ? 1 : 0);
                if (order.Count + need > MaxVerticesPerPart) break;
                // reversed winding: raylib's space is mirrored
                idx.Add(Slot(a));
                idx.Add(Slot(c));
                idx.Add(Slot(b));
            }
            if (order.Count == 0) break;
            var rm = new RlMesh(order.Count, idx.Count / 3);
            rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocIndices();
            if (colored) rm.AllocColors();
            var pos = rm.VerticesAs<Vector3>(); var nrm = rm.NormalsAs<Vector3>(); var uv = rm.TexCoordsAs<Vector2>(); var ind = rm.IndicesAs<ushort>();
            var col = colored ? rm.ColorsAs<RlColor>() : default;
            for (int i = 0; i < order.Count; i++)
            {
                int v = order[i];
                pos[i] = Flip(m.vertices[v]);
                nrm[i] = v < m.normals.Length ? Flip(m.normals[v]) : Vector3.UnitY;
                var u = v < m.uv.Length ? m.uv[v] : Vector2.Zero;
                uv[i] = new Vector2(u.X, 1f - u.Y);
                if (colored) col[i] = Bytes(m.colors[v]);
            }
            for (int i = 0; i < idx.Count; i++) ind[i] = (ushort)idx[i];
            Raylib.UploadMesh(ref rm, false);
            DropCpuCopy(ref rm);
            parts.Add(rm);
        }
        return parts;

        int Slot(int v)
        {
            int nv = remap[v];
            if (nv >= 0) return nv;
            nv = remap[v] = order.Count;
            order.Add(v);
            return nv;
        }
    }

    /// <summary>
    /// Frees the part's vertex data in main memory once the GPU holds it: it is drawn from its
    /// buffers alone. The indices stay (drawing looks at them to draw indexed), and unloading the
    /// part later frees what is left.
    /// </summary>
    static unsafe void DropCpuCopy(ref RlMesh rm)
    {
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        if (rm.Colors != null) { Raylib.MemFree(rm.Colors); rm.Colors = null; }
    }

    List<RlMesh> PartsOf(EMesh m)
    {
        if (meshes.TryGetValue(m, out var u) && u.version == m.Version) return u.parts;
        if (u != null) foreach (var p in u.parts) Raylib.UnloadMesh(p);
        u ??= new Uploaded();
        u.parts.Clear();
        u.parts.AddRange(Upload(m));
        u.version = m.Version;
        meshes[m] = u;
        return u.parts;
    }

    // ---- static batches ----

    void RebuildStatics()
    {
        foreach (var s in statics) foreach (var p in s.parts) Raylib.UnloadMesh(p);
        statics.Clear();
        batched.Clear();
        var groups = new Dictionary<(Engine.Rendering.Texture, Engine.Color, bool, bool, int, int, float, Blend, Engine.Color), List<(EMesh, Matrix4x4, Engine.Color)>>();
        var gone = new Dictionary<float, MeshLod[]>();
        void Add(MeshRenderer r, (int x, int z) cell, (EMesh, Matrix4x4, Engine.Color) part)
        {
            float goneFrom = GoneFrom(r);
            if (r.lods != null) gone.TryAdd(goneFrom, r.lods);
            var m = r.material;
            var key = (m.texture, m.emission, m.transparent, m.doubleSided, cell.x, cell.z, goneFrom, m.transparent ? m.blend : Blend.Alpha, m.fresnel);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<(EMesh, Matrix4x4, Engine.Color)>();
            list.Add(part);
        }
        foreach (var r in MeshRenderer.All)
        {
            // renderers with simpler meshes for the distance are drawn one by one, each at its own distance;
            // small detail that only goes far off is merged with its like and goes a cell at a time
            if (!r.isStatic || r.mesh == null || r.material == null || !r.isActiveAndEnabled) continue;
            if (r.lods != null && float.IsNaN(GoneFrom(r))) continue;
            var world = r.transform.localToWorldMatrix;
            var b = r.bounds;
            if (MathF.Max(b.size.X, b.size.Z) <= BatchCell || r.mesh.TriangleCount < SplitFrom)
                Add(r, ((int)MathF.Floor(b.center.X / BatchCell), (int)MathF.Floor(b.center.Z / BatchCell)), (r.mesh, world, r.material.color));
            else
                // a long road or a wide field goes into the cells it crosses, so what lies behind the camera is left out
                foreach (var (cell, part) in r.mesh.SplitByArea(BatchCell, world, r.material.color))
                    Add(r, cell, (part, Matrix4x4.Identity, Engine.Color.white));
            batched.Add(r);
        }
        foreach (var (key, list) in groups)
        {
            var combined = EMesh.Combine(list);
            var b = new StaticBatch { texture = key.Item1, emission = key.Item2, transparent = key.Item3, doubleSided = key.Item4, bounds = combined.bounds,
                                      goneFrom = float.IsPositiveInfinity(key.Item7) ? null : gone[key.Item7], blend = key.Item8, fresnel = key.Item9 };
            b.parts.AddRange(Upload(combined));
            statics.Add(b);
        }
        staticVersion = MeshRenderer.StaticVersion;
    }

    /// <summary>Where a static renderer's detail goes (its one level holds nothing), infinity for none, NaN when it has simpler meshes.</summary>
    static float GoneFrom(MeshRenderer r) =>
        r.lods == null ? float.PositiveInfinity : r.lods.Length == 1 && r.lods[0].mesh == null ? r.lods[0].from : float.NaN;

    // ---- drawing ----

    /// <summary>A frame in which the interface covers the whole scene: nothing of it is drawn.</summary>
    public void DrawCovered()
    {
        DrawCalls = 0;
        Vertices = 0;
        Triangles = 0;
        FrameClear.Clear(new RlColor(0, 0, 0, 255));
    }

    public void Draw(int screenW, int screenH)
    {
        DrawCalls = 0;
        Vertices = 0;
        Triangles = 0;
        if (staticVersion != MeshRenderer.StaticVersion) RebuildStatics();
        if (releasePending) ReleaseUnused(); // after the merge, which lets go of the old scene's batches
        var cam = Engine.Rendering.Camera.main;
        if (cam == null) { FrameClear.Clear(new RlColor(0, 0, 0, 255)); return; }

        var q = QualitySettings.Current;
        bool smoothing = q.antiAliasing && QualitySettings.fullScreenPass;
        bool offscreen = q.renderScale < 0.999f || smoothing;
        int w = Math.Max(16, (int)(screenW * q.renderScale)), h = Math.Max(16, (int)(screenH * q.renderScale));
        if (offscreen)
        {
            EnsureTarget(w, h);
            Raylib.BeginTextureMode(target);
        }
        else { w = screenW; h = screenH; }

        var ct = cam.transform;
        var camPos = ct.position; var camF = ct.forward; var camU = ct.up;
        float aspect = (float)w / h;

        FrameClear.Clear(Bytes(cam.backgroundColor.WithAlpha(1f))); // the depth and the unused stencil too

        float far = MathF.Min(cam.farClipPlane, q.drawDistance * 1.05f);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 1f, far));
        var c3 = new Camera3D(Flip(camPos), Flip(camPos + camF), Flip(camU), cam.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        boundProgram = boundTexture = 0; // raylib has drawn since: nothing of ours is known to be bound
        directBound = whiteSet = false;
        SetFrameLight(camPos, q);
        if (++framesDrawn > 2) WarmNextProgram(); // not in the first frames: the game's first picture comes first

        var frustum = new Frustum(cam, aspect, far);
        // opaque surfaces replace what is behind them: blending would only make the rasteriser read it back for nothing
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // nearest first, so the depth test spares the shading of what lies behind
        int seen = 0;
        if (visibleStatics.Length < statics.Count) { visibleStatics = new StaticBatch[statics.Count]; visibleDistances = new float[statics.Count]; }
        foreach (var b in statics)
        {
            if (b.transparent || !frustum.Sees(b.bounds)) continue;
            if (b.goneFrom != null)
            {
                b.lodLevel = MeshLod.Pick(b.lodLevel, Vector3.Distance(Vector3.Clamp(camPos, b.bounds.min, b.bounds.max), camPos), b.goneFrom);
                if (b.lodLevel > 0) continue;
            }
            visibleStatics[seen] = b;
            visibleDistances[seen++] = MathF.Max(0f, Vector3.Distance(b.bounds.center, camPos) - b.bounds.extents.Length());
        }
        Array.Sort(visibleDistances, visibleStatics, 0, seen);
        for (int i = 0; i < seen; i++)
        {
            var b = visibleStatics[i];
            visibleStatics[i] = null;
            foreach (var p in b.parts) DrawPart(p, Matrix4x4.Identity, Engine.Color.white, b.texture, b.emission, b.doubleSided, b.fresnel);
        }
        transparentQueue.Clear();
        foreach (var r in MeshRenderer.All)
        {
            if (r.mesh == null || r.material == null || batched.Contains(r) || !r.isActiveAndEnabled) continue;
            var bounds = r.bounds;
            if (!frustum.Sees(bounds)) continue;
            var mesh = r.lods == null ? r.mesh : r.MeshAt(Vector3.Distance(Vector3.Clamp(camPos, bounds.min, bounds.max), camPos));
            if (mesh == null) continue;
            var mat = r.material;
            if (mat.transparent) { transparentQueue.Add((r, mesh, Vector3.DistanceSquared(bounds.center, camPos))); continue; }
            GroupFor(new InstanceKey(mesh, mat.color, mat.texture, mat.emission, mat.doubleSided, mat.fresnel)).Add(ToRaylib(r.transform.localToWorldMatrix));
        }
        DrawOpaqueGroups();
        // the sky fills what the opaque geometry left, at the far plane, so covered pixels cost nothing
        EndDirect();
        if (cam.clearFlags == CameraClear.Sky) DrawSky(camPos, far, frustum);
        Rlgl.EnableColorBlend();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        blendMode = (BlendMode)(-1);
        // what lies on the ground first (contact shade, light pools), then the rest back to front
        foreach (var b in statics)
        {
            if (!b.transparent || !frustum.Sees(b.bounds)) continue;
            if (b.goneFrom != null)
            {
                b.lodLevel = MeshLod.Pick(b.lodLevel, Vector3.Distance(Vector3.Clamp(camPos, b.bounds.min, b.bounds.max), camPos), b.goneFrom);
                if (b.lodLevel > 0) continue;
            }
            foreach (var p in b.parts) DrawSeeThrough(p, Matrix4x4.Identity, Engine.Color.white, b.texture, b.emission, b.doubleSided, b.blend);
        }
        if (transparentQueue.Count > 0)
        {
            transparentQueue.Sort((a, b) => b.dist.CompareTo(a.dist));
            foreach (var (r, mesh, _) in transparentQueue)
            {
                var mat = r.material;
                foreach (var p in PartsOf(mesh)) DrawSeeThrough(p, r.transform.localToWorldMatrix, mat.color, mat.texture, mat.emission, mat.doubleSided, mat.blend);
            }
        }
        EndDirect();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        if (offscreen)
        {
            Raylib.EndTextureMode();
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            var dst = new Rectangle(0, 0, screenW, screenH);
            if (smoothing)
            {
                var texel = new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height);
                Raylib.SetShaderValue(fxaa, fTexel, texel, ShaderUniformDataType.Vec2);
                Raylib.BeginShaderMode(fxaa);
            }
            Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
            if (smoothing) Raylib.EndShaderMode();
            DrawCalls++;
        }
    }

    InstanceGroup GroupFor(InstanceKey key)
    {
        if (instanceGroups.TryGetValue(key, out var g)) return g;
        if (groupsUsed == groupPool.Count) groupPool.Add(new InstanceGroup());
        g = groupPool[groupsUsed++];
        g.key = key; g.count = 0;
        instanceGroups[key] = g;
        return g;
    }

    /// <summary>Draws this frame's opaque moving renderers: a group of a few or more as instances, the rest one by one.</summary>
    void DrawOpaqueGroups()
    {
        for (int i = 0; i < groupsUsed; i++)
        {
            var g = groupPool[i];
            var k = g.key;
            var parts = PartsOf(k.mesh);
            if (instancing && g.count >= MinInstances)
                foreach (var p in parts) DrawInstanced(p, g.transforms, g.count, k.color, k.texture, k.emission, k.doubleSided, k.fresnel);
            else
                for (int j = 0; j < g.count; j++)
                    foreach (var p in parts) DrawPartRaylib(p, g.transforms[j], k.color, k.texture, k.emission, k.doubleSided, k.fresnel);
            g.key = default; // let go of the mesh and texture until the next frame
        }
        instanceGroups.Clear();
        groupsUsed = 0;
    }

    void DrawPart(RlMesh p, Matrix4x4 world, Engine.Color color, Engine.Rendering.Texture tex, Engine.Color emission, bool doubleSided, Engine.Color fresnel = default, bool patch = false)
        => DrawPartRaylib(p, world.IsIdentity ? world : ToRaylib(world), color, tex, emission, doubleSided, fresnel, patch);

    /// <summary>
    /// A see-through part: blended by its alpha and lit, or a patch lying on what is drawn already.
    /// A shade (a near-black colour) takes what lies beneath towards it by its alpha; a light pool
    /// (its light as emission over a black colour) is added by its alpha. Both are drawn by the lit
    /// program told to let the fog thin them instead of tinting them, and with
    /// the plain and the additive blend (the sky's sun uses the latter): no program or blend state of their own.
    /// </summary>
    void DrawSeeThrough(RlMesh p, Matrix4x4 world, Engine.Color color, Engine.Rendering.Texture tex, Engine.Color emission, bool doubleSided, Blend blend)
    {
        var mode = blend == Blend.Add ? BlendMode.Additive : BlendMode.Alpha;
        if (mode != blendMode)
        {
            // raylib's change of blend mode ends its batch, and that unbinds the program and the vertex array
            EndDirect();
            Rlgl.SetBlendMode(mode);
            blendMode = mode;
        }
        if (blend == Blend.Alpha)
        {
            DrawPart(p, world, color, tex, emission, doubleSided);
            return;
        }
        DrawPart(p, world, color, tex, emission, doubleSided, patch: true);
    }

    /// <summary>Sets <paramref name="prog"/> for patches lying on other surfaces, or back for everything else.</summary>
    void SetPatch(LitProgram prog, bool patch)
    {
        if (prog.heldPatch == patch) return;
        prog.heldPatch = patch;
        SetUniform(prog.fogColor, patch ? Vector3.Zero : frameLight.fogColor);
        SetUniform(prog.fogFade, patch ? 1f : 0f);
    }

    /// <summary>With light per vertex, only double-sided parts work out the light of their back.</summary>
    Shaders.Lit Sided(bool doubleSided) => doubleSided && (frameVariant & Shaders.Lit.PixelLight) == 0 ? Shaders.Lit.TwoSided : 0;

    /// <summary>The sky's reflection on water is worked out only where light is worked out per pixel (the High preset).</summary>
    Shaders.Lit FresnelVariant(Engine.Color fresnel) => fresnel.a > 0f && (frameVariant & Shaders.Lit.PixelLight) != 0 ? Shaders.Lit.Fresnel : 0;

    void SetFresnel(LitProgram prog, Engine.Color fresnel)
    {
        if (fresnel.a > 0f) Raylib.SetShaderValue(prog.shader, prog.fresnel, new Vector4(fresnel.r, fresnel.g, fresnel.b, fresnel.a), ShaderUniformDataType.Vec4);
    }

    // ---- our own draw calls ----
    // raylib's DrawMesh switches the program on and off again around every call and sends every
    // uniform, the matrices worked out anew; each switch makes the GL driver look its programs and
    // their constants up again. A lit part is drawn here instead: the program stays bound from one
    // call to the next, and only the uniforms that differ from what it holds are sent.

    uint boundProgram, boundTexture;
    bool directBound, whiteSet;
    BlendMode blendMode;
    Matrix4x4 viewProjection;

    void Use(LitProgram prog)
    {
        if (boundProgram == prog.shader.Id) return;
        Rlgl.EnableShader(prog.shader.Id);
        boundProgram = prog.shader.Id;
    }

    /// <summary>Leaves the GL state as raylib expects it before raylib draws again.</summary>
    void EndDirect()
    {
        if (!directBound && boundProgram == 0) return;
        Rlgl.DisableVertexArray();
        if (boundTexture != 0) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = boundTexture = 0;
        directBound = whiteSet = false;
    }

    static void SetUniform(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void SetUniform(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    static void SetUniform(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    static void SetUniform(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }

    void DrawPartRaylib(RlMesh p, Matrix4x4 rlWorld, Engine.Color color, Engine.Rendering.Texture tex, Engine.Color emission, bool doubleSided, Engine.Color fresnel = default, bool patch = false)
    {
        var prog = Program(frameVariant | (tex != null ? Shaders.Lit.Textured : 0) | FresnelVariant(fresnel) | Sided(doubleSided));
        if (p.VaoId != 0)
        {
            Use(prog);
            SetPatch(prog, patch);
            var c = Bytes(color);
            var col = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            var glow = new Vector3(emission.r, emission.g, emission.b);
            if (!prog.holdsDraw || col != prog.heldColor) { prog.heldColor = col; SetUniform(prog.diffuse, col); }
            if (!prog.holdsDraw || glow != prog.heldEmission) { prog.heldEmission = glow; SetUniform(prog.emission, glow); }
            if (fresnel.a > 0f)
            {
                var f = new Vector4(fresnel.r, fresnel.g, fresnel.b, fresnel.a);
                if (!prog.holdsDraw || f != prog.heldFresnel) { prog.heldFresnel = f; SetUniform(prog.fresnel, f); }
            }
            prog.holdsDraw = true;
            if (prog.heldFrame != frameNumber || rlWorld != prog.heldModel)
            {
                prog.heldFrame = frameNumber;
                prog.heldModel = rlWorld;
                if (prog.mvp >= 0) Rlgl.SetUniformMatrix(prog.mvp, viewProjection * rlWorld);
                if (prog.model >= 0) Rlgl.SetUniformMatrix(prog.model, rlWorld);
                if (prog.normal >= 0)
                    Rlgl.SetUniformMatrix(prog.normal, rlWorld.IsIdentity ? rlWorld : Matrix4x4.Invert(rlWorld, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
            }
            if (tex != null)
            {
                uint id = textures.Get(tex, false).Id;
                if (boundTexture != id)
                {
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.EnableTexture(id);
                    boundTexture = id;
                }
            }
            if (doubleSided) Rlgl.DisableBackfaceCulling();
            Rlgl.EnableVertexArray(p.VaoId);
            // a part without colours of its own takes white from the attribute's value outside the arrays
            if (p.VboId[3] == 0 && !whiteSet)
            {
                var one = Vector4.One;
                Rlgl.SetVertexAttributeDefault(3, &one, (int)ShaderAttributeDataType.Vec4, 4);
                whiteSet = true;
            }
            directBound = true;
            Rlgl.DrawVertexArrayElements(0, p.TriangleCount * 3, null);
            if (doubleSided) Rlgl.EnableBackfaceCulling();
            DrawCalls++;
            Vertices += p.VertexCount;
            Triangles += p.TriangleCount;
            return;
        }
        Use(prog);
        SetPatch(prog, patch);
        EndDirect();
        material.Shader = prog.shader;
        material.Maps[0].Color = Bytes(color);
        material.Maps[0].Texture = tex != null ? textures.Get(tex, false) : white;
        Raylib.SetShaderValue(prog.shader, prog.emission, new Vector3(emission.r, emission.g, emission.b), ShaderUniformDataType.Vec3);
        SetFresnel(prog, fresnel);
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(p, material, rlWorld);
        prog.Forget();
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Vertices += p.VertexCount;
        Triangles += p.TriangleCount;
    }

    void DrawInstanced(RlMesh p, Matrix4x4[] rlWorlds, int count, Engine.Color color, Engine.Rendering.Texture tex, Engine.Color emission, bool doubleSided, Engine.Color fresnel)
    {
        var prog = Program(frameVariant | Shaders.Lit.Instanced | (tex != null ? Shaders.Lit.Textured : 0) | FresnelVariant(fresnel) | Sided(doubleSided));
        EndDirect(); // after the frame lighting is set on it: raylib binds it again for its own draw
        instancedMaterial.Shader = prog.shader;
        instancedMaterial.Maps[0].Color = Bytes(color);
        instancedMaterial.Maps[0].Texture = tex != null ? textures.Get(tex, false) : white;
        Raylib.SetShaderValue(prog.shader, prog.emission, new Vector3(emission.r, emission.g, emission.b), ShaderUniformDataType.Vec3);
        SetFresnel(prog, fresnel);
        if (doubleSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* m = rlWorlds) Raylib.DrawMeshInstanced(p, instancedMaterial, m, count);
        prog.Forget();
        // raylib leaves the per-instance attributes switched on in the mesh's vertex array, pointing
        // at a buffer it has just deleted; switch them off so later plain draws never read them
        int loc = instanceLoc;
        if (Rlgl.EnableVertexArray(p.VaoId))
        {
            for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(loc + i));
            Rlgl.DisableVertexArray();
        }
        if (doubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Vertices += p.VertexCount * count;
        Triangles += p.TriangleCount * count;
    }

    /// <summary>The lit program of <paramref name="v"/>, compiled the first time it is needed, with this frame's lighting set.</summary>
    LitProgram Program(Shaders.Lit v)
    {
        var p = programs[(int)v];
        if (p == null)
        {
            p = programs[(int)v] = new LitProgram(v);
            if ((v & Shaders.Lit.Instanced) != 0 && instanceLoc >= 0) p.shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceLoc;
        }
        if (p.frame != frameNumber)
        {
            p.frame = frameNumber;
            Use(p);
            ref var f = ref frameLight;
            SetUniform(p.viewPos, f.viewPos);
            SetUniform(p.sunDir, f.sunDir);
            SetUniform(p.sunColor, f.sunColor);
            SetUniform(p.ambSky, f.ambSky);
            SetUniform(p.ambGround, f.ambGround);
            SetUniform(p.fogColor, f.fogColor);
            SetUniform(p.fogFade, 0f);
            SetUniform(p.fogRange, f.fogRange);
            SetUniform(p.specular, f.specular);
            p.heldPatch = false;
        }
        return p;
    }

    /// <summary>
    /// Compiles, one a frame, the programs this preset's frames may need (textured or not, instanced
    /// or not, double-sided or not), so that the first frame of a level does not also wait for the
    /// shader compiler.
    /// </summary>
    void WarmNextProgram()
    {
        for (int k = 0; k < 8; k++)
        {
            var v = frameVariant | ((k & 1) != 0 ? Shaders.Lit.Textured : 0) | ((k & 2) != 0 ? Shaders.Lit.Instanced : 0) | Sided((k & 4) != 0);
            if ((v & Shaders.Lit.Instanced) != 0 && !instancing) continue;
            if (programs[(int)v] != null) continue;
            Program(v);
            return;
        }
        // the water, where there is some
        var water = frameVariant | Shaders.Lit.Textured | Shaders.Lit.Fresnel;
        if ((frameVariant & Shaders.Lit.PixelLight) != 0 && programs[(int)water] == null && statics.Exists(b => b.fresnel.a > 0f)) Program(water);
    }

    void SetFrameLight(Vector3 camPos, QualityLevel q)
    {
        frameNumber++;
        var sun = Light.sun;
        var dir = sun != null ? sun.direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var sc = sun != null ? sun.color * sun.intensity : new Engine.Color(0.3f, 0.3f, 0.3f);
        var amb = RenderSettings.ambientLight; var gnd = RenderSettings.ambientGroundColor;
        var fog = RenderSettings.fogColor;
        float fogEnd = MathF.Min(RenderSettings.fogEnd, q.drawDistance);
        float fogStart = MathF.Min(RenderSettings.fogStart, fogEnd * 0.8f);
        frameLight = new FrameLight
        {
            viewPos = Flip(camPos),
            sunDir = Flip(Vector3.Normalize(dir)),
            sunColor = new Vector3(sc.r, sc.g, sc.b),
            ambSky = new Vector3(amb.r, amb.g, amb.b),
            ambGround = new Vector3(gnd.r, gnd.g, gnd.b),
            fogColor = new Vector3(fog.r, fog.g, fog.b),
            fogRange = new Vector2(fogStart, fogEnd),
            specular = q.antiAliasing ? 0.35f : 0f,
        };
        frameVariant = (q.pixelLighting ? Shaders.Lit.PixelLight : 0)
                     | (q.pixelLighting && q.antiAliasing ? Shaders.Lit.Specular : 0)
                     | (RenderSettings.fog ? Shaders.Lit.Fog | (q.vertexFog ? Shaders.Lit.VertexFog : 0) : 0);
    }

    void DrawSky(Vector3 camPos, float far, in Frustum frustum)
    {
        var m = RenderSettings.skybox ?? (defaultSky ??= SkyMaterial.Default);
        var sun = Light.sun;
        var toSun = sun != null ? -Vector3.Normalize(sun.direction) : Vector3.Normalize(new Vector3(0.3f, 0.6f, 0.5f));
        var sc = sun != null ? sun.color : Engine.Color.white;
        Vector3 V(Engine.Color c) => new(c.r, c.g, c.b);
        var look = new SkyDome.Look(V(m.GetColor(SkyMaterial.Top)), V(m.GetColor(SkyMaterial.Horizon)), V(m.GetColor(SkyMaterial.Ground)),
            toSun, V(sc), m.HasProperty(SkyMaterial.SunSize) ? m.GetFloat(SkyMaterial.SunSize) : 0.04f, V(RenderSettings.fogColor), RenderSettings.fog);
        skyDome.Prepare(look);
        // a dome around the camera just inside the far plane, written nowhere in the depth buffer,
        // turned about the vertical as far as the sky material says
        float turn = m.GetFloat(SkyMaterial.Rotation) * MathF.PI / 180f;
        var place = Matrix4x4.Transpose(Matrix4x4.CreateScale(far * 0.9f) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(Flip(camPos)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // the slices of the dome, and the sun's cap, that the view takes in
        for (int i = 0; i < skyDome.Dome.Count; i++)
        {
            if (!frustum.SeesAny(skyDome.DomeDirections[i])) continue;
            var slice = skyDome.Dome[i];
            Raylib.DrawMesh(slice, skyMaterial, place);
            DrawCalls++;
            Vertices += slice.VertexCount;
            Triangles += slice.TriangleCount;
        }
        if (skyDome.HasSun && frustum.SeesAny(skyDome.SunDirections))
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Additive);
            Raylib.DrawMesh(skyDome.Sun, skyMaterial, place);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableColorBlend();
            DrawCalls++;
            Vertices += skyDome.Sun.VertexCount;
            Triangles += skyDome.Sun.TriangleCount;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void EnsureTarget(int w, int h)
    {
        if (hasTarget && targetW == w && targetH == h) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true; targetW = w; targetH = h;
    }

    /// <summary>A view frustum in engine space, for culling bounding spheres.</summary>
    readonly struct Frustum
    {
        readonly Matrix4x4 view;
        readonly float near, far, cx, sx, cy, sy;

        public Frustum(Engine.Rendering.Camera cam, float aspect, float far)
        {
            view = cam.worldToCameraMatrix;
            near = cam.nearClipPlane;
            this.far = far;
            float ty = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2f);
            float ay = MathF.Atan(ty), ax = MathF.Atan(ty * aspect);
            cx = MathF.Cos(ax); sx = MathF.Sin(ax); cy = MathF.Cos(ay); sy = MathF.Sin(ay);
        }

        public bool Sees(Bounds b)
        {
            var v = Vector3.Transform(b.center, view);
            float r = b.extents.Length();
            if (v.Z + r < near || v.Z - r > far) return false;
            if (-cx * v.X + sx * v.Z < -r || cx * v.X + sx * v.Z < -r) return false;
            if (-cy * v.Y + sy * v.Z < -r || cy * v.Y + sy * v.Z < -r) return false;
            return true;
        }

        /// <summary>
        /// Whether a shape around the camera, given by its corners' directions, may be in view: not
        /// when every corner lies outside one side of the view (directions seen from the camera, so
        /// a sky drawn at any distance is tested the same).
        /// </summary>
        public bool SeesAny(Vector3[] directions)
        {
            bool left = true, right = true, down = true, up = true;
            foreach (var d in directions)
            {
                var v = Vector3.TransformNormal(d, view);
                if (-cx * v.X + sx * v.Z >= 0f) left = false;
                if (cx * v.X + sx * v.Z >= 0f) right = false;
                if (-cy * v.Y + sy * v.Z >= 0f) down = false;
                if (cy * v.Y + sy * v.Z >= 0f) up = false;
                if (!left && !right && !down && !up) return true;
            }
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var u in meshes.Values) foreach (var p in u.parts) Raylib.UnloadMesh(p);
        meshes.Clear();
        foreach (var s in statics) foreach (var p in s.parts) Raylib.UnloadMesh(p);
        statics.Clear();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(white);
        foreach (var p in programs) if (p != null) Raylib.UnloadShader(p.shader);
        skyDome.Dispose();
        Raylib.UnloadShader(sky); Raylib.UnloadShader(fxaa);
    }
}
