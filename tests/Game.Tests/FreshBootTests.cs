using System.Collections;
using System.Reflection;
using System.Text;
using Engine;
using Game.Common;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Each boot of the runtime must start from scratch: a static of the engine, the kit, the game or
/// the content that keeps what the last run left (a registry entry, a singleton, a listener, a held
/// input, a setting) shows up here as a difference between two boots.
/// </summary>
public class FreshBootTests
{
    static readonly Assembly[] ours =
    {
        typeof(Runtime).Assembly, typeof(VehicleKit.VehicleController).Assembly,
        typeof(Toolbox).Assembly, typeof(Content.GameBoot).Assembly,
    };

    static bool MenuReady() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf;

    [Fact]
    public void A_second_boot_after_a_drive_finds_the_process_wide_state_as_the_first_boot_did()
    {
        string first, second;
        int frames;
        using (var game = GameHost.Boot())
        {
            frames = game.StepUntil(MenuReady, 600, "the menu");
            first = Snapshot();
            game.CloseAd();                                       // the splash's ad stands over the menu

            // play a little: a drive with the keys held, then back to the menu
            MenuPath.PlayFromMenu(game);
            game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.GamePlay && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 400);
            Input.SetKey(Key.W, true);
            Input.SetKey(Key.LeftShift, true);
            game.StepSeconds(2f);
            Assert.True(game.Click("PauseButton"));
            Assert.True(game.Click("HomeButton"));
            game.StepUntil(MenuReady, 400);
            Assert.Empty(game.Errors);
        }
        using (var game = GameHost.Boot())
        {
            game.Step(frames);
            Assert.True(MenuReady());
            second = Snapshot();
            Assert.Empty(game.Errors);
        }
        var a = first.Split('\n');
        var b = second.Split('\n');
        var differences = a.Zip(b).Where(p => p.First != p.Second).Select(p => $"first:  {p.First}\nsecond: {p.Second}").ToList();
        Assert.True(a.Length == b.Length && differences.Count == 0, "state that outlived its run:\n" + string.Join("\n", differences.Take(20)));
    }

    /// <summary>
    /// Process-lifetime by design: identities and change stamps that only ever count up, caches of
    /// what never changes (a type's lifecycle steps, synthesised clips and those still being made, the
    /// shared meshes of the flames, tyre trails and shadows), the level looks (emptied at
    /// each boot, then made ahead on a worker thread from the menu, so their count at any moment is
    /// the worker's), and the list of resets itself.
    /// </summary>
    static readonly HashSet<string> lifetimeOfProcess = new()
    {
        "Engine.EngineObject.nextId", "Engine.Audio.AudioSource.nextSerial", "Engine.UI.Canvas.nextSerial",
        "Engine.Rendering.MeshRenderer.<StaticVersion>k__BackingField", "Engine.Rendering.QualitySettings.<Version>k__BackingField",
        "Engine.BehaviourStepCache.cache", "Engine.EngineStatics.resets", "Content.Scenes.ShellAudio.clips",
        "Game.Level.LevelBuilder.coinMesh", "Game.Level.LevelBuilder.crateMesh", "Game.Level.LevelBuilder.trunkMesh",
        "Game.Level.LevelBuilder.crownMesh", "Game.Level.LevelBuilder.rockMesh", "Game.Level.LevelBuilder.unitBox",
        "Game.Level.LevelBuilder.lampPost", "Game.Level.LevelBuilder.lampHead", "Game.Level.LevelBuilder.flagPole",
        "Game.Level.LevelBuilder.flag", "Game.Level.LevelBuilder+Builder.gateShade",
        "Game.Level.LevelBuilder.savePost", "Game.Level.LevelBuilder.loopLight", "Game.Level.LevelBuilder.trafficCars",
        // the same shapes simpler, for the distance
        "Game.Level.LevelBuilder.coinFar", "Game.Level.LevelBuilder.trunkLow", "Game.Level.LevelBuilder.crownMid", "Game.Level.LevelBuilder.crownFar",
        "Game.Level.LevelBuilder.rockMid", "Game.Level.LevelBuilder.rockFar", "Game.Level.LevelBuilder.lampPostLow",
        // the soft patches of shade and light laid on the ground
        "Game.Level.LevelBuilder.softDisc", "Game.Level.LevelBuilder.smallSoftDisc", "Game.Level.LevelBuilder.softSquare", "Game.Level.LevelBuilder.glowStar", "Game.Visuals.Fireworks.spark", "Content.Templates.sparkMesh",
        "Game.Level.Looks.cache", "Content.Templates.glowMesh", "Content.Templates.trailMesh", "VehicleKit.CarShadow.disc", "VehicleKit.CarLights.disc",
        "Engine.Audio.AudioClip.inFlight",
    };

    /// <summary>Every static field of our assemblies, one line each, with a value that compares across boots.</summary>
    static string Snapshot()
    {
        var types = ours.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsGenericTypeDefinition && !t.FullName.Contains('<')) // closures and iterator state
            .OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
        foreach (var t in types) RuntimeHelpersRun(t); // every type's own start-up first, so the order of the walk does not matter
        var sb = new StringBuilder();
        foreach (var t in types)
            {
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.Name, StringComparer.Ordinal))
                {
                    if (f.IsLiteral || lifetimeOfProcess.Contains(t.FullName + "." + f.Name)) continue;
                    sb.Append(t.FullName).Append('.').Append(f.Name).Append(" = ").Append(Describe(f.GetValue(null), 0, new HashSet<object>(ReferenceEqualityComparer.Instance))).Append('\n');
                }
            }
        return sb.ToString().Replace(Platform.DataPath, "<data folder>");
    }

    static void RuntimeHelpersRun(Type t)
    {
        try { System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle); } catch (TypeInitializationException) { }
    }

    /// <summary>
    /// A value that two equivalent runs share: plain values as they are, engine objects by kind,
    /// name and whether they still exist, collections by their size, listeners by their number, other
    /// objects by their own fields (two levels deep).
    /// </summary>
    static string Describe(object v, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null: return "null";
            case string s: return '"' + s + '"';
            case float f: return float.IsFinite(f) ? f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : f.ToString();
            case double d: return d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            case Enum or bool or int or long or uint or short or byte or char or ulong: return v.ToString();
            case EngineObject e: return $"{e.GetType().Name}('{e.name}', {(e.IsDestroyed ? "destroyed" : "alive")})";
            case Delegate del: return $"{del.GetInvocationList().Length} listener(s)";
            case System.Diagnostics.Stopwatch or Random or Thread or Type or Assembly or MemberInfo or TextWriter or Stream or System.Text.Json.JsonSerializerOptions: return v.GetType().Name;
            case ICollection c: return $"{v.GetType().Name}[{c.Count}]";
        }
        var type = v.GetType();
        if (type.IsValueType && type.IsPrimitive) return v.ToString();
        if (type.IsValueType && depth > 1) return v.ToString();
        if (!seen.Add(v) || depth > 1) return type.Name;
        var count = type.GetProperty("Count");
        if (count != null && count.GetIndexParameters().Length == 0 && v is IEnumerable) return $"{type.Name}[{count.GetValue(v)}]";
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return type.Name + "{" + string.Join(", ", fields.OrderBy(f => f.Name, StringComparer.Ordinal).Select(f => f.Name + "=" + Describe(f.GetValue(v), depth + 1, seen))) + "}";
    }
}
