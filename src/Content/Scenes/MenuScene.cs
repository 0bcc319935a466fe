using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Shell;

namespace Content.Scenes;

/// <summary>The menu scene. Its screens come with the menus; for now a title screen with the coin balance.</summary>
public static class MenuScene
{
    public const string Name = "MainStunt";

    public static void Build(Scene scene)
    {
        new GameObject("UIManager").AddComponent<UIManager>();
        var canvas = UiFactory.Canvas("MenuCanvas", 0);
        var t = canvas.transform;
        UiFactory.Image(t, "Background", UiSprites.White, Color.Hex("#13233B")).rectTransform.Stretch();
        UiFactory.Image(t, "Sky", UiSprites.GradientDown, Color.Hex("#3D8BFF55")).rectTransform.Stretch();

        var title = UiFactory.Label(t, "Title", "STUNTLINE", 130, UiFactory.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1600, 180));
        title.shadowDistance = 6f;
        title.shadowColor = new Color(0, 0, 0, 0.5f);

        var coins = UiFactory.Image(t, "CoinsPanel", UiSprites.Pill, UiFactory.Panel, ImageType.Sliced);
        coins.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(340, 90), new Vector2(1f, 1f));
        var coinIcon = UiFactory.Image(coins.transform, "CoinIcon", UiSprites.Circle, UiFactory.Accent);
        coinIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(56, 56));
        var coinText = UiFactory.Label(coins.transform, "CoinsText", "0", 46, UiFactory.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        coinText.rectTransform.Stretch(90, 0, 30, 0);
        coinText.gameObject.AddComponent<Game.Modules.LabelCurrency>();

        UiFactory.Button(t, "PlayButton", "PLAY", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(460, 130), Color.Hex("#27AE60"));
        var note = UiFactory.Label(t, "Note", "Modes, levels and the garage open here soon.", 36, Color.Hex("#C9D6EA"));
        note.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(1400, 60));
    }
}
