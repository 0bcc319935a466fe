using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Modules;
using Game.Shell;

namespace Content.Scenes;

/// <summary>The menu scene. Its screens come with the menus; for now a title screen with the coin balance.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        new GameObject("UIManager").AddComponent<UIManager>();
        var canvas = UIFactory.Canvas("MenuCanvas", 0);
        UIFactory.Image(canvas, "Background", UiSprites.White, Color.Hex("#13233B")).rectTransform.Stretch();
        UIFactory.Image(canvas, "Sky", UiSprites.GradientDown, Color.Hex("#3D8BFF55")).rectTransform.Stretch();
        Palette.Title(canvas, "Title", "STUNTLINE", 130, Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1600, 180));

        var coinsFrame = UIFactory.Rect(canvas, "CoinsPanel").Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(340, 90), new Vector2(1f, 1f));
        var coins = UIFactory.Image(coinsFrame, "Back", UiSprites.Pill, Palette.Panel, ImageType.Sliced);
        coins.rectTransform.Stretch();
        UIFactory.Image(coins, "CoinIcon", GameSprites.Coin, Color.white).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(56, 56));
        var coinText = UIFactory.Text(coins, "CoinsText", "0", 46, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        coinText.rectTransform.Stretch(90, 0, 30, 0);
        coinText.gameObject.AddComponent<LabelCurrency>();

        Palette.PlacedButton(canvas, "PlayButton", "PLAY", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(520, 130), Palette.Go, GameplayScenes.StartLevel);
        UIFactory.Text(canvas, "Note", "Training, level 1: drive to the finish. Modes, levels and the garage open here soon.", 36, Color.Hex("#C9D6EA"))
            .rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(1400, 60));
    }
}
