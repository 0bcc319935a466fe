using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Sandbox.Showcase;

/// <summary>
/// A benchmark yard for repeated moving objects: 500 spinning coins that share one mesh and one
/// material over a grass ground, seen from a fixed camera under the sun.
/// </summary>
public static class CoinFieldScene
{
    public const string Name = "CoinField";
    const int Columns = 25, Rows = 20;
    const float Spacing = 4f;

    public static void Build(Scene scene)
    {
        ShowcaseLook.SkySunAndCamera(600f, new Vector3(0f, 14f, -12f), new Vector3(0f, 0f, Rows * Spacing * 0.45f));

        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = Mesh.Plane(800f, 800f, 8, 4f);
        ground.material = new Material(Color.white, "Ground") { texture = TextureFactory.Noise(128, Color.Hex("#5E9A3A"), Color.Hex("#7DB84B"), 3, 8f, "Grass") };
        ground.isStatic = true;

        var mesh = Mesh.Cylinder(1.1f, 0.25f, 28);
        var gold = new Material(Color.Hex("#FFC933"), "Coin") { emission = new Color(0.25f, 0.18f, 0f) };
        var coins = new Transform[Columns * Rows];
        for (int i = 0; i < coins.Length; i++)
        {
            var go = new GameObject("Coin");
            go.transform.position = new Vector3((i % Columns - (Columns - 1) / 2f) * Spacing, 1.6f, 4f + i / Columns * Spacing);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = gold;
            coins[i] = go.transform;
        }
        new GameObject("Coin Spinner").AddComponent<CoinSpinner>().coins = coins;
    }
}

/// <summary>Turns every coin of the field about the vertical, each a little out of phase, and bobs it.</summary>
public sealed class CoinSpinner : Behaviour
{
    public Transform[] coins;

    public override void Update()
    {
        float t = Time.time;
        for (int i = 0; i < coins.Length; i++)
        {
            var c = coins[i];
            var p = c.position;
            c.position = new Vector3(p.X, 1.6f + 0.3f * MathF.Sin(t * 2f + i * 0.37f), p.Z);
            c.rotation = MathUtil.Euler(0f, t * 150f + i * 11f, 0f) * MathUtil.Euler(90f, 0f, 0f);
        }
    }
}
