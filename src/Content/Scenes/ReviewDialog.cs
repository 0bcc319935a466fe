/*
 * Builds the rating prompt as one canvas under the shell's transform and returns it switched off.
 * Build lays out the panel first, then adds the ReviewDialogListner to the canvas and hands its
 * two press methods to the buttons. Nothing here shows the dialog or handles the answer: the
 * caller activates the returned object, and the listener takes the presses.
 */
using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Menus;
using Game.Services.Review;
using Game.Visuals;

namespace Content.Scenes;

/// <summary>The review prompt: five stars over a panel asking the player to rate the game, Rate or Later. Kept with the shell, hidden until asked for.</summary>
public static class ReviewDialog
{
    public const string Name = "ReviewDialog", RateButton = "ReviewRateButton", LaterButton = "ReviewLaterButton";

    public const string Message = "Enjoying the stunts? A quick rating in the store helps other drivers find Stuntline, and tells us what to build next.";

    public static GameObject Build(Transform shell)
    {
        // Order 950 equals PopupDialogs.BaseOrder and lies above the 900 of MessageDialog, so a
        // change here affects which dialog covers which.
        var canvas = UIFactory.Canvas(Name, 950, shell);
        // Unlike the stars and texts, this keeps its raycast target, so presses beside the panel
        // stop here.
        UIFactory.Image(canvas, "Dim", UiSprites.White, new Color(0, 0, 0, 0.6f)).rectTransform.Stretch();
        var frame = UIFactory.Rect(canvas, "Frame").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 620));
        var panel = UIFactory.Panel(frame, "Panel", Palette.Panel, 0f, shadow: true);
        var header = UIFactory.Text(panel, "HeaderTxt", "RATE STUNTLINE", 60, Palette.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        header.raycastTarget = false;
        header.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 80));

        for (int i = 0; i < 5; i++)
        {
            var star = UIFactory.Image(panel, "Star" + i, UiSprites.Star, Palette.Accent);
            star.raycastTarget = false;
            // Centred on the middle star: i = 0 gives x = -220, i = 2 gives 0 and i = 4 gives 220,
            // leaving 20 between stars 90 wide.
            star.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2((i - 2) * 110, -180), new Vector2(90, 90));
            // the stars shimmer one after another
            var shimmer = star.gameObject.AddComponent<LerpColor>();
            shimmer.StartColor = Palette.Accent;
            shimmer.EndColor = Color.Hex("#FFE7A8");
            // Times run from 0.8 for the first star to 1.28 for the last, so the five drift out of
            // step.
            shimmer.time = 0.8f + i * 0.12f;
        }

        var message = UIFactory.Text(panel, "messageTxt", Message, 36, Palette.Ink);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.raycastTarget = false;
        message.rectTransform.Stretch(70, 200, 70, 250);

        // Must exist before the buttons, which bind to its methods.
        var listner = canvas.gameObject.AddComponent<ReviewDialogListner>();
        var rate = Palette.PlacedButton(panel, RateButton, "RATE NOW", new Vector2(0.5f, 0f), new Vector2(-200, 90), new Vector2(340, 110), Palette.Go, listner.OnPress_Rate);
        rate.defaultFocus = true;
        Palette.PlacedButton(panel, LaterButton, "LATER", new Vector2(0.5f, 0f), new Vector2(200, 90), new Vector2(340, 110), Color.Hex("#55606E"), listner.OnPress_Later).isBackButton = true;
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }
}
