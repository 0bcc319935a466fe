/*
 * Checks components that only change how things look, by stepping a booted game and reading
 * colours, directions, texts and mesh data. Some tests build a small object by hand and set the
 * component's fields themselves; others open the tutorial or play a level and look at what the
 * game put there. Expected values are worked out from time, counting 60 steps to the second, so
 * the step counts and delays belong together and have to be changed together. The lightmap test
 * uses the Lightmap and Template helpers, and counts from the size of the shared BakedLighting
 * list as it finds it.
 */
using System.Numerics;
using Content.Scenes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Level;
using Game.Menus;
using Game.Shell;
using Game.Visuals;
using TestSupport;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>The looks-only components, where the game shows them (the finish gate, the coins, the gate posts, the tutorial) and on their own.</summary>
public class CosmeticTests
{
    /// <summary>
    /// The expected shares fit a blend that climbs from 0 to time and back by one a second and is
    /// cut off at 1. With time 2 it is at or above 1 for 2 s of each 4 s, half the frames; with
    /// time 1 it only touches 1 at the turn.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.0, 0.05)]   // a peak is an instant: the colour only passes through the end colour
    [InlineData(2f, 0.45, 0.55)]  // over 1 s of a 2 s half swing the colour rests at the end
    public void A_colour_swing_rests_at_its_end_colour_only_when_its_half_swing_is_longer_than_a_second(float time, double minAtEnd, double maxAtEnd)
    {
        using var game = MenuPath.BootToMenu();
        var canvas = UIFactory.Canvas("SwingTest", 10);
        var label = UIFactory.Text(canvas, "Swinging", "GO", 40, Color.white);
        var swing = label.gameObject.AddComponent<LerpColor>();
        swing.StartColor = Color.black;
        swing.EndColor = Color.white;
        swing.time = time;
        // The label is made white, which is also the end colour; one step lets the swing set its
        // own colour before counting begins.
        game.Step();
        var reds = new List<float>();
        // 480 steps are 8 s, a whole number of swings for both cases (2 s and 4 s there and back),
        // so the share is not skewed by a swing cut short.
        for (int i = 0; i < 480; i++) { game.Step(); reds.Add(label.color.r); }
        double atEnd = reds.Count(r => r == 1f) / (double)reds.Count;
        Assert.InRange(atEnd, minAtEnd, maxAtEnd);
        Assert.True(reds.Min() < 0.02f && reds.Max() > 0.98f, "it swings all the way both ways");
        // Neighbouring frames may differ by one frame's worth of blend at most, about 0.017 in
        // both cases, so a jump back to the start colour at the turn would fail.
        Assert.All(reds.Zip(reds.Skip(1)), p => Assert.True(MathF.Abs(p.First - p.Second) <= 1f / 60f / MathF.Min(time, 1f) + 1e-4f));
    }

    /// <summary>
    /// The row with all three axes off is the control: nothing may move.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void A_steady_rotation_turns_about_each_axis_switched_on_every_physics_step(bool x, bool y, bool z)
    {
        using var game = MenuPath.BootToMenu();
        var go = new GameObject("Spinner");
        var spin = go.AddComponent<RotateAlways>();
        (spin.xRotation, spin.yRotation, spin.zRotation, spin.speed) = (x, y, z, 10f);
        // The directions before the turn. With x alone on, right is the axis and stays, while up
        // and forward are carried round, so the three checks expect false, true, true.
        var (right, up, forward) = (go.transform.right, go.transform.up, go.transform.forward);
        game.Step(3);
        static bool Moved(Vector3 a, Vector3 b) => Vector3.Distance(a, b) > 1e-3f;
        // an axis stays put only when no turn about another axis is on
        Assert.Equal(y || z, Moved(right, go.transform.right));
        Assert.Equal(x || z, Moved(up, go.transform.up));
        Assert.Equal(x || y, Moved(forward, go.transform.forward));
    }

    [Fact]
    public void A_typewriter_label_shows_nothing_then_a_letter_after_the_start_delay_then_the_next_and_restarts_when_switched_on_again()
    {
        using var game = MenuPath.BootToMenu();
        var canvas = UIFactory.Canvas("TypeTest", 10);
        var label = UIFactory.Text(canvas, "Typed", "GO", 40, Color.white);
        // Switched off while the component is added, so that typing starts with the delays set
        // below and not with the defaults.
        label.gameObject.SetActive(false);
        var typing = label.gameObject.AddComponent<UITextTypeWriter>();
        typing.StartTyping_Delay = 0.5f;
        typing.Typing_Delay = 0.25f;
        label.gameObject.SetActive(true);
        // No step has run yet: switching on blanks the label at once.
        Assert.Equal("", label.text);
        // The first letter is due at 0.5 s and the second at 0.75 s. The checks fall at 0.45, 0.55
        // and 0.8 s, each 0.05 s clear of a letter.
        game.StepSeconds(0.45f);
        Assert.Equal("", label.text);
        game.StepSeconds(0.1f);
        Assert.Equal("G", label.text);
        game.StepSeconds(0.25f);
        Assert.Equal("GO", label.text);

        // The line to type is taken from the label when it is switched on, so new text needs an
        // off and on to be typed.
        label.text = "GO FAST";
        label.gameObject.SetActive(false);
        label.gameObject.SetActive(true);
        // 1.05 s covers the letters due at 0.5, 0.75 and 1.0 s, the third being the space.
        game.StepSeconds(0.55f + 0.25f * 2);
        label.gameObject.SetActive(false);                        // switched off part way: "GO " so far
        Assert.Equal("GO ", label.text);
        label.gameObject.SetActive(true);
        Assert.Equal("", label.text);
        game.StepSeconds(3f);
        Assert.Equal("GO ", label.text);                          // what it showed is all it types now

        // slow frames (a big window on a slow machine) type as many letters as the time allows
        label.text = "A LINE TYPED OUT IN TIME";
        typing.Typing_Delay = 0.05f;
        label.gameObject.SetActive(false);
        label.gameObject.SetActive(true);
        // The line has 24 characters and only 20 frames are run, so one letter a frame would fall
        // short; the last is due after 0.5 + 23 * 0.05 = 1.65 s.
        for (int i = 0; i < 20; i++) Runtime.Frame(Time.maximumDeltaTime); // the longest frame the clock counts
        Assert.Equal("A LINE TYPED OUT IN TIME", label.text);
    }

    [Fact]
    public void The_tutorials_text_types_itself_out_for_each_step()
    {
        using var game = MenuPath.BootToMenu();
        Assert.True(game.Click("TutorialButton"));
        var body = EngineHost.FindAny("TutorialBody").GetComponent<Text>();
        // Fewer than five letters just after opening shows that the text is being typed and was
        // not set whole.
        Assert.True(body.text.Length < 5);
        game.StepUntil(() => body.text == MenuPanels.TutorialBody(0), 600, "the first step's text typed out");
        Assert.True(game.Click("TutorialOkayButton"));
        // The same label serves both steps, so a short text here means it was cleared and started
        // again.
        Assert.True(body.text.Length < 5);
        game.StepUntil(() => body.text == MenuPanels.TutorialBody(1), 600, "the second step's text typed out");
    }

    [Fact]
    public void Templates_made_one_after_another_each_append_their_lightmaps_and_point_their_renderers_past_the_earlier_ones()
    {
        using var game = MenuPath.BootToMenu();
        // The list is shared and may already hold entries, so the counts and indices below are
        // relative to this.
        int before = BakedLighting.Lightmaps.Count;
        var dark = Lightmap(0.25f);
        var lit = Lightmap(1f);
        MeshRenderer a = Template("First", dark, lit, lightmapIndex: 0), b = Template("Second", dark, lit, lightmapIndex: 1);
        // Both templates bring the same two textures and each still adds its own pair: entries are
        // not merged.
        Assert.Equal(before + 4, BakedLighting.Lightmaps.Count);
        Assert.Equal(before + 0, a.GetComponent<BakedLight>().lightmapIndex);
        // The second template's own index 1 is moved past the first template's two entries, to
        // before + 3.
        Assert.Equal(before + 2 + 1, b.GetComponent<BakedLight>().lightmapIndex);
        Assert.All(a.mesh.colors, c => Assert.Equal(0.25f, c.r, 2));              // lit by its own first lightmap
        Assert.All(b.mesh.colors, c => Assert.Equal(1f, c.r, 2));                 // by its own second one

        // a template without renderer records brings nothing
        new GameObject("Empty").AddComponent<PrefabLightmapData>().m_Lightmaps.Add(dark);
        Assert.Equal(before + 4, BakedLighting.Lightmaps.Count);
    }

    /// <summary>
    /// One even shade all over, so the colour a vertex ends up with tells which lightmap was used,
    /// wherever it was sampled.
    /// </summary>
    static Texture Lightmap(float light)
    {
        var t = new Texture(2, 2);
        for (int x = 0; x < 2; x++) for (int y = 0; y < 2; y++) t.SetPixel(x, y, new Color(light, light, light));
        return t;
    }

    /// <summary>A template as the level builder makes one: a renderer and its baked lighting, woken together.</summary>
    static MeshRenderer Template(string name, Texture first, Texture second, int lightmapIndex)
    {
        // The records and lightmaps are filled in after AddComponent, so waking has to wait for
        // EndBuild; woken at once, the component would find its lists empty.
        Runtime.BeginBuild();
        var root = new GameObject(name);
        var child = new GameObject("Part");
        child.transform.SetParent(root.transform, false);
        var mr = child.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Box(Vector3.One);
        var data = root.AddComponent<PrefabLightmapData>();
        data.m_RendererInfo.Add(new PrefabLightmapData.RendererInfo { renderer = mr, lightmapIndex = lightmapIndex, lightmapOffsetScale = new Vector4(1, 1, 0, 0) });
        data.m_Lightmaps.Add(first);
        data.m_Lightmaps.Add(second);
        Runtime.EndBuild();
        return mr;
    }

    [Fact]
    public void A_parked_object_survives_the_next_scene_switched_off()
    {
        using var game = MenuPath.BootToMenu();
        var parked = new GameObject("Parked");
        parked.AddComponent<Game.Visuals.DontDestroyOnLoad>();
        game.Step();
        // The component itself switches the object off; the test never does.
        Assert.False(parked.activeSelf);
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.GamePlay, 600, "the gameplay scene");
        Assert.False(parked.IsDestroyed);
        // The object is inactive by now, so this also relies on FindAny finding objects that are
        // switched off.
        Assert.NotNull(EngineHost.FindAny("Parked"));
    }

    [Fact]
    public void In_a_level_the_finish_banner_swings_its_colour_the_coins_spin_and_the_gate_posts_are_shaded_at_their_feet()
    {
        using var game = Play(0);
        var gate = EngineHost.FindAny("FinishGate");
        var banner = gate.transform.Find("Banner").GetComponent<MeshRenderer>();
        Assert.False(banner.isStatic);
        var seen = new HashSet<Color>();
        // 90 steps are 1.5 s. The set keeps each distinct colour once, so a banner that stood
        // still would leave a single entry.
        for (int i = 0; i < 90; i++) { game.Step(); seen.Add(banner.material.color); }
        Assert.True(seen.Count > 30, "the banner's colour keeps changing");
        Assert.Contains(seen, c => c.b < 0.5f);                                   // towards gold
        Assert.True(EngineHost.FindAny("StartGate").transform.Find("Banner").GetComponent<MeshRenderer>().isStatic); // the start gate keeps still

        // Takes whichever RotateAlways is found first; the tag check makes sure it is a coin
        // before its turn is measured.
        var coin = EngineHost.FindComponent<RotateAlways>().gameObject;
        Assert.Equal("Coin", coin.tag);
        var facing = coin.transform.forward;
        game.StepSeconds(1f);
        // An angle between two directions is 180 at most, so a turn slightly over or under half a
        // circle both land just below it.
        Assert.InRange(MathUtil.Angle(facing, coin.transform.forward), 170f, 180f); // half a turn a second

        var post = gate.transform.Find("Post").GetComponent<MeshRenderer>();
        var mesh = post.mesh;
        Assert.NotNull(post.GetComponent<BakedLight>());
        // Averages the baked red of the vertices whose height passes the test. Faces pointing
        // mostly up or down are left out, so only the post's sides are compared; height 0 in the
        // mesh divides foot from top.
        float Light(Func<float, bool> at) => mesh.vertices.Select((v, i) => (v, i)).Where(p => at(p.v.Y) && MathF.Abs(mesh.normals[p.i].Y) < 0.5f).Average(p => mesh.colors[p.i].r);
        Assert.True(Light(yy => yy < 0f) < Light(yy => yy > 0f) - 0.3f, "darker at the foot than at the top");
    }
}
