using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>Draws the frame's UI draw list: a few texture batches of triangles through raylib's batcher.</summary>
internal sealed class UiRenderer
{
    const int RlQuads = 0x0007;
    readonly UIDrawList list = new();
    readonly TextureCache textures;

    public int Batches => list.batches.Count;
    public int Items => list.ItemCount;
    /// <summary>Quads sent in the last frame.</summary>
    public int Quads { get; private set; }

    public UiRenderer(TextureCache textures) => this.textures = textures;

    public void Draw()
    {
        UISystem.BuildDrawList(list);
        var v = list.vertices;
        var idx = list.indices;
        int quadsSent = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // widgets wind either way (mirrored scales, y flipped to the window)
        foreach (var b in list.batches)
        {
            uint tex = b.texture switch
            {
                Engine.Rendering.Texture t => textures.Get(t, ui: true).Id,
                RaylibFont.Page p => p.font.Texture.Id,
                _ => textures.Get(UiSprites.Sheet, ui: true).Id,
            };
            if (b.clip is { } clip) Raylib.BeginScissorMode((int)clip.x, (int)clip.y, (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
            // raylib batches textured quads; a pair of triangles that makes a quad goes as one, a lone triangle as a quad with a repeated corner
            int end = b.indexStart + b.indexCount;
            int k = b.indexStart;
            while (k + 2 < end)
            {
                int quads = Math.Min(1024, (end - k) / 3);
                Rlgl.CheckRenderBatchLimit(quads * 4);
                Rlgl.SetTexture(tex);
                Rlgl.Begin(RlQuads);
                for (int q = 0; q < quads && k + 2 < end; q++)
                {
                    int a = idx[k], bb = idx[k + 1], c = idx[k + 2], d = c;
                    if (k + 5 < end && idx[k + 3] == c && idx[k + 5] == a) { d = idx[k + 4]; k += 6; }
                    else k += 3;
                    Put(v[a]); Put(v[bb]); Put(v[c]); Put(v[d]);
                    quadsSent++;
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            if (b.clip != null) Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Quads = quadsSent;
    }

    static void Put(in UIDrawVertex vx)
    {
        var col = vx.color;
        Rlgl.Color4ub(B(col.r), B(col.g), B(col.b), B(col.a));
        Rlgl.TexCoord2f(vx.uv.X, 1f - vx.uv.Y);
        Rlgl.Vertex2f(vx.position.X, vx.position.Y);
    }

    static byte B(float x) => (byte)Math.Clamp(x * 255f + 0.5f, 0f, 255f);
}
