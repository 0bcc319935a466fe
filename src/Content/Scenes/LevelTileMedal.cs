using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Menus;

namespace Content.Scenes;

/// <summary>A level tile's medal badge: a star in the colour of the best medal earned on the level, its name beneath, in the tile's top right corner.</summary>
public static class LevelTileMedal
{
    public static void Build(Component tile, LevelButtonListner listner)
    {
        var star = UIFactory.Image(tile, "MedalIcon", UiSprites.Star, Color.white);
        star.raycastTarget = false;
        star.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-52, -48), new Vector2(64, 64));
        var name = UIFactory.Text(star, "MedalText", "", 20, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.raycastTarget = false;
        name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -14), new Vector2(120, 28));
        listner.medalIcon = star;
        listner.medalTxt = name;
        star.gameObject.SetActive(false);
    }
}
