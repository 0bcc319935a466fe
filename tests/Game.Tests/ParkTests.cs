/*
 * Feeds small park levels, written as JSON text, to the level builder and to the running game. Bad
 * placed pieces are only laid out, to read the refusal; a good chain is laid out directly, to
 * measure where its samples fall. The gate test registers a built park as a level template, boots
 * the game, starts that level, then hands trigger zones to the car's listener by hand and reads
 * the HUD, the barrier and the fireworks after each one.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Common;
using Game.Level;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>Free-ride parks: pieces placed on their own beside the track, and gates that open the finish.</summary>
public class ParkTests
{
    /// <summary>
    /// The main road shared by the parks here; at 200 m it is long enough for the finish zone at
    /// 160.
    /// </summary>
    const string Track = """{ "type": "straight", "length": 200 }""";

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so single braces stay literal JSON.
    /// The arguments are pasted in unchecked, which lets a row put null or an unknown key straight
    /// into the placed list.
    /// </summary>
    static string Park(string placed, string zones = "") =>
        $$"""{ "name": "PARK", "pieces": [ {{Track}} ], "zones": [ {{zones}} ], "placed": [ {{placed}} ] }""";

    /// <summary>
    /// Piece numbers in the messages count from 1, both for the placed entry and for the piece
    /// inside it. Each row needs only a fragment of the message.
    /// </summary>
    [Theory]
    [InlineData("""{ "x": 40, "z": 20, "pieces": [ { "type": "spiral" } ] }""", "placed piece 1, piece 1 ('spiral') is not a piece the builder knows")]
    [InlineData("""{ "x": 40, "z": 20, "pieces": [ ] }""", "placed piece 1 has no pieces")]
    [InlineData("""{ "x": 9000, "z": 20, "pieces": [ { "type": "straight", "length": 20 } ] }""", "placed piece 1 stands at x 9000, z 20, and both must be from -1500 to 1500 m")]
    [InlineData("""{ "x": 40, "heading": 400, "pieces": [ { "type": "straight", "length": 20 } ] }""", "placed piece 1 has a heading of 400 degrees")]
    [InlineData("""{ "x": 40, "pieces": [ { "type": "jump", "length": 14, "height": 3, "gap": 40, "landing": 20 } ] }""", "placed piece 1, piece 1 ('jump') needs")]
    [InlineData("""{ "x": 40, "pieces": [ { "type": "loop", "radius": 2 } ] }""", "placed piece 1, piece 1 ('loop') has a radius of 2 m, and it must be from 6 to 30 m")]
    [InlineData("""{ "x": 40, "pieces": [ { "type": "straight", "length": 20 } ], "spin": 1 }""", "is not valid")]
    [InlineData("null", "placed piece 1 is empty")]
    public void A_malformed_placed_piece_is_refused_with_what_is_wrong(string placed, string says)
    {
        // The text is passed in directly, and the path must come back in the message so that an
        // author can tell which level is wrong.
        var e = Assert.Throws<LevelFileException>(() => LevelBuilder.LayOut(Park(placed), "Levels/park.json"));
        Assert.Contains("Levels/park.json", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Placed_pieces_stand_where_they_are_placed_facing_their_heading()
    {
        // A 30 m straight from x 40 at heading 90 must end at x 70 with z still 20; the 0.1 m
        // margins allow for float error in the turn.
        var chain = new TrackLayout(new List<PieceSpec> { new() { type = "straight", length = 30 } }, 12f, new System.Numerics.Vector3(40f, 0f, 20f), 90f);
        Assert.Equal(new System.Numerics.Vector3(40f, 0f, 20f), chain.samples[0].position);
        var end = chain.samples[^1].position;
        Assert.InRange(end.X, 69.9f, 70.1f); // heading 90: along +x, the start's right
        Assert.InRange(end.Z, 19.9f, 20.1f);
    }

    [Fact]
    public void A_parks_finish_stays_shut_until_the_last_gate_is_passed()
    {
        // The template path of mode 0, level 0. Registering the park under it makes the game play
        // the park when that level is loaded.
        const string path = "Prefabs/Levels_Mode0/0";
        var park = Park("""{ "x": 40, "z": 20, "heading": 90, "pieces": [ { "type": "straight", "length": 20 }, { "type": "jump", "length": 12, "height": 3, "gap": 10, "landing": 18 } ] }""",
            """{ "type": "gate", "at": 60 }, { "type": "gate", "at": 100 }, { "type": "gate", "at": 130 }, { "type": "finish", "at": 160 }""");
        // The template is registered before the first scene, so it is in place whenever the level
        // is asked for.
        using var game = GameHost.Boot(beforeFirstScene: () => Resources.RegisterTemplate(path, () => LevelBuilder.Build(park, path + ".json")));
        // The menu flow has to settle first: the gameplay load is requested only once the main
        // scene is active and no other load is running.
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600);
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        game.StepUntil(() => Toolbox.GameplayController.IsAlive() && Toolbox.GameplayController.selectedVehicleController.IsAlive(), 600, "the park's car");
        var gc = Toolbox.GameplayController;
        // Zones are passed to the listener directly, so the car need not drive through them and
        // the order of entry is exact.
        var car = gc.selectedVehicleController.GetComponent<PlayerTriggerListener>();
        Collider Zone(GameObject go) => go.GetComponent<Collider>();
        var finish = EngineHost.FindComponent<FinishPlane>().gameObject;
        var gates = Runtime.AllObjects.Where(o => o.name == "ParkGate").ToList();
        Assert.Equal(3, gates.Count);

        // the HUD counts the gates down, and the finish reads shut (on the HUD and across the road) until the last
        string Hud(string name) => EngineHost.FindAny(name).GetComponent<Engine.UI.Text>().text;
        var boom = EngineHost.FindAny("FinishShut");
        // Checks the three signs together, because they must agree: the count left, the finish
        // text, and the barrier, which is active exactly while the finish is shut.
        void Shows(string count, bool open)
        {
            Assert.True(EngineHost.FindAny("GatesPanel").activeInHierarchy, "the gates panel shows in a park");
            Assert.Equal(count, Hud("GatesText"));
            Assert.Equal(open ? "FINISH OPEN" : "FINISH SHUT", Hud("FinishText"));
            Assert.Equal(!open, boom.activeSelf);
        }
        game.Step(2);
        Shows("3/3", open: false);

        // The fireworks are the sign that a finish was accepted. The steps give a wrongly accepted
        // one time to show.
        car.OnTriggerEnter(Zone(finish));
        game.Step(5);
        Assert.False(gc.levelhandler.Fireworks.activeSelf, "no gate passed: the finish is shut");
        // No frame is stepped before the check, so the HUD must already be right when the trigger
        // call returns.
        car.OnTriggerEnter(Zone(gates[0]));
        Shows("2/3", open: false);
        car.OnTriggerEnter(Zone(gates[0])); // the same gate twice counts once
        car.OnTriggerEnter(Zone(gates[1]));
        Shows("1/3", open: false);
        car.OnTriggerEnter(Zone(finish));
        game.Step(5);
        Assert.False(gc.levelhandler.Fireworks.activeSelf, "a gate left: the finish is shut");
        car.OnTriggerEnter(Zone(gates[2]));
        Shows("0/3", open: true);
        // The same finish was entered twice while shut; those refused entries must not use it up.
        car.OnTriggerEnter(Zone(finish));
        game.Step(5);
        Assert.True(gc.levelhandler.Fireworks.activeSelf, "every gate passed: the finish opens");
        Assert.Empty(game.Errors);
    }
}
