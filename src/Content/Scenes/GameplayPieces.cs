using System.Numerics;
using Content.Ui;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Hud;
using Game.Level;
using Game.Menus;
using Game.Shell;

namespace Content.Scenes;

/// <summary>
/// The gameplay scene's smaller pieces: the opening cinematic that the cutscene manager switches off
/// (its helicopter shots, its dust and its follow camera), the level start's relay, the rating
/// dialog beside the complete panel, and the training mode's way back to the menu with its question.
/// </summary>
public static class GameplayPieces
{
    public static void Build(HUDListner hud, Cutscenemanager cutscenes)
    {
        cutscenes.Cutsceneobj = Cinematic();
        new GameObject("BannerAway").AddComponent<Game.Services.AutoHideBanner>(); // the menu's banner does not follow into the drive

        // the level starts on the car, never on a cinematic: the relay keeps the skip button away
        var relay = new GameObject("LevelStartRelay").AddComponent<CommonMethods>();
        relay.runAfterTime = 0f;
        relay.OnStart = new UIEvent();
        relay.OnStart.AddListener(() => relay.HUDBUTTONSTATUS_SkipStartAnimation(false));

        RateUs(hud);
        if (Toolbox.DB?.prefs.lastSelectedGameMode == 0) TrainingBack();
    }

    /// <summary>The cinematic: four helicopter shots, their dust and a camera that closes in on its target.</summary>
    static GameObject Cinematic()
    {
        var root = new GameObject("Cutscene");
        root.AddComponent<CutsceneHandler>();
        var helli = new GameObject("HelliCameras");
        helli.transform.SetParent(root.transform, false);
        var shots = helli.AddComponent<HelliCutscenesCamera>();
        shots.Cameras = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var shot = new GameObject("HelliCamera" + i);
            shot.transform.SetParent(helli.transform, false);
            shot.transform.position = new Vector3(-30f + 20f * i, 25f, -40f);
            shot.AddComponent<Camera>().depth = 1f;
            shot.SetActive(false);
            shots.Cameras[i] = shot;
        }
        shots.Dust = new GameObject("Dust");
        shots.Dust.transform.SetParent(helli.transform, false);
        shots.Dust.SetActive(false);

        var follow = new GameObject("FollowCamera");
        follow.transform.SetParent(root.transform, false);
        follow.AddComponent<Camera>().depth = 1f;
        follow.AddComponent<TDM_DeathCamEnabler>();
        return root;
    }

    /// <summary>The rating dialog: a star on the complete panel opens it, and either answer brings the panel back.</summary>
    static void RateUs(HUDListner hud)
    {
        var canvas = UIFactory.Canvas("RateUsCanvas", HudLayout.SortingOrder + 5);
        var dialog = UIFactory.Rect(canvas, "RateUsPanel");
        dialog.Stretch();
        UIFactory.Image(dialog, "Dim", UiSprites.White, new Color(0f, 0f, 0f, 0.65f)).rectTransform.Stretch();
        var frame = UIFactory.Rect(dialog, "Frame").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 560));
        var panel = UIFactory.Panel(frame, "Panel", Palette.Panel, 0f, shadow: true);
        var heading = UIFactory.Text(panel, "Heading", "ENJOYING STUNTLINE?", 60, Palette.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        heading.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(900, 80));
        var line = UIFactory.Text(panel, "Message", "A rating on the store helps us build more tracks.", 38, Palette.Ink);
        line.horizontalOverflow = HorizontalWrapMode.Wrap;
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(860, 120));
        var listner = dialog.gameObject.AddComponent<RateUsListner>();
        var rate = Palette.PlacedButton(panel, "RateUsRateButton", "RATE", new Vector2(0.5f, 0f), new Vector2(-200, 150), new Vector2(320, 110), Palette.Go, listner.OnPress_Rate);
        rate.defaultFocus = true;
        Palette.PlacedButton(panel, "RateUsCloseButton", "LATER", new Vector2(0.5f, 0f), new Vector2(200, 150), new Vector2(320, 110), Color.Hex("#55606E"), listner.OnPress_Close).isBackButton = true;
        // the maker's other games, an address the layout gives
        var links = dialog.gameObject.AddComponent<DummyListner>();
        var more = UIFactory.Button(panel, "RateUsMoreGamesButton", "MORE GAMES FROM US", new Color(1f, 1f, 1f, 0.08f), new Vector2(420, 56), 26, Color.Hex("#9DB3D3"));
        more.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(420, 56));
        more.onClick.AddListener(() => links.OpenLink(GameLinks.MoreGamesAddress));
        dialog.gameObject.SetActive(false);

        var card = hud.CompletePanel.IsAlive() ? hud.CompletePanel.transform.Find("Card") : null;
        if (card == null)
        {
            Engine.Log.Error("The complete panel has no card to put the rating star on.");
            return;
        }
        var star = UIFactory.IconButton(card.gameObject.GetComponent<RectTransform>(), "RateUsButton", UiSprites.Star, Color.Hex("#2B4468"), 96, Palette.Accent);
        star.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-80, -80), new Vector2(96, 96));
        star.onClick.AddListener(() =>
        {
            MenuSounds.Play(s => s.buttonPress);
            hud.CompletePanel.SetActive(false);
            dialog.gameObject.SetActive(true);
        });
    }

    /// <summary>The training mode's MENU button and its question; Yes goes back to the menu.</summary>
    static void TrainingBack()
    {
        // the button is drawn under the HUD, so the pause and result panels cover it; its question over it
        var canvas = UIFactory.Canvas("TrainingCanvas", HudLayout.SortingOrder - 1);
        var training = canvas.gameObject.AddComponent<Trainingmode>();
        var questionCanvas = UIFactory.Canvas("TrainingQuestionCanvas", HudLayout.SortingOrder + 5);
        var question = MenuScene.Dialog(questionCanvas, "LeaveTrainingPanel", "LEAVE TRAINING?", new Vector2(900, 480), out var root);
        var sure = root.AddComponent<SureListner>();
        UIFactory.Text(question, "Message", "Back to the menu? This run is not kept.", 40, Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 80));
        Palette.PlacedButton(question, "LeaveTrainingYesButton", "YES", new Vector2(0.5f, 0f), new Vector2(-180, 50), new Vector2(300, 110), MenuScene.Back, () =>
        {
            sure.OnPress_Yes();
            Time.timeScale = 1f;
            training.Go_Back_Main();
        });
        var no = Palette.PlacedButton(question, "LeaveTrainingNoButton", "NO", new Vector2(0.5f, 0f), new Vector2(180, 50), new Vector2(300, 110), Palette.Go, () =>
        {
            sure.OnPress_No();
            Time.timeScale = 1f;
        });
        no.isBackButton = true;
        no.defaultFocus = true;

        var back = UIFactory.Button(canvas, "TrainingBackButton", "MENU", Color.Hex("#0E1726B3"), new Vector2(200, 80), 32, Palette.Ink, UiSprites.Home);
        back.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40, -300), new Vector2(200, 80), new Vector2(0f, 1f)); // under the run-time plate
        back.navigable = false; // the driving keys own the arrows while the car is driven
        back.onClick.AddListener(() =>
        {
            MenuSounds.Play(s => s.OnAnyPopupAppear);
            Time.timeScale = 0f; // the car waits for the answer
            root.SetActive(true);
        });
    }
}
