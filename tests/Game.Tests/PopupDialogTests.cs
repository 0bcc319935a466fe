/*
 * Opens the two shared popups, a message and a yes/no question, over the booted menu and drives
 * them with clicks, Esc and static calls. MenuManager holds the open dialogs in showing order, and
 * their canvas orders decide which one receives a press. Showing and closing take time, so the
 * tests step past the opening before they click and wait for the object to go inactive after
 * closing. The message keeps its callbacks from one showing to the next, while the question takes
 * new ones each time.
 */
using Engine;
using Engine.UI;
using Game.Modules;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The framework's popup dialogs in the running game: opened over the menu, pressed through the real hit test.</summary>
public class PopupDialogTests
{
    static int Order(Dialog d) => d.DialogCanvas.sortingOrder;

    /// <summary>
    /// Closing is not immediate, so this waits up to 60 steps for the object to go inactive; the
    /// dialog's name goes into the failure text.
    /// </summary>
    static void Closed(GameHost game, Dialog d) => game.StepUntil(() => !d.gameObject.activeSelf, 60, d.name + " to close");

    [Fact]
    public void A_popup_message_keeps_its_callbacks_and_runs_them_again_at_a_later_closing()
    {
        using var game = MenuPath.BootToMenu();
        var calls = new List<string>();
        var popup = PopupMessage.Show("Your car is waiting in the garage.");
        Assert.NotNull(popup);
        // A second SetAccept adds to the first instead of replacing it, and both run in the order
        // they were added.
        popup.SetAccept(() => calls.Add("accept 1")).SetAccept(() => calls.Add("accept 2")).SetCancel(() => calls.Add("close"));
        popup.SetLabelButton("TAKE IT");
        game.Step(20); // past the show animation
        Assert.Equal("Your car is waiting in the garage.", popup.labelMessage.text);
        Assert.Equal("TAKE IT", popup.labelButton.text);
        Assert.Equal(new Dialog[] { popup }, MenuManager.Instance.dialogs);
        // Click goes through the hit test and returns false when something else covers the button.
        Assert.False(game.Click("PlayButton")); // the menu under it takes no press

        var clicks = SoundManager.Instance.soundSource;
        // Nothing is playing beforehand, so the sound found after the press must come from that
        // press.
        Assert.Empty(clicks.playingOneShots);
        Assert.True(game.Click("PopupAcceptButton"));
        // Checked before the popup has closed: the callbacks run during the press, not at the end
        // of the closing.
        Assert.Equal(new[] { "accept 1", "accept 2" }, calls);
        Assert.Contains(SoundManager.Instance.soundButtonDefault, clicks.playingOneShots); // the framework's own click
        Closed(game, popup);
        Assert.Empty(MenuManager.Instance.dialogs);

        // the second showing adds nothing, and the first showing's callbacks run again
        Assert.Same(popup, PopupMessage.Show("Again"));
        Assert.Equal("Again", popup.labelMessage.text);
        game.Step(20);
        Assert.True(game.Click("PopupCloseButton"));
        Closed(game, popup);
        // The close button runs only the cancel callback; the accept ones are kept for the third
        // showing.
        Assert.Equal(new[] { "accept 1", "accept 2", "close" }, calls);
        PopupMessage.Show("Third");
        game.Step(20);
        Assert.True(game.Click("PopupAcceptButton"));
        Assert.Equal(new[] { "accept 1", "accept 2", "close", "accept 1", "accept 2" }, calls);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Dialogs_stack_one_above_the_other_and_the_top_over_all_one_stands_above_everything()
    {
        using var game = MenuPath.BootToMenu();
        var message = PopupMessage.Show("first");
        var question = PopupCommon.Show("second?", null, null);
        game.Step(20);
        // Each newly shown dialog is sorted one step above the one already open, which is what
        // makes it cover the other.
        Assert.Equal(Order(message) + 1, Order(question));
        Assert.Equal(new Dialog[] { message, question }, MenuManager.Instance.dialogs);
        Assert.False(game.Click("PopupCloseButton")); // the question covers the message

        // Esc goes to the top dialog only: the question is cancelled, the message stays
        game.Tap(Key.Escape);
        Closed(game, question);
        Assert.True(message.gameObject.activeSelf);
        Assert.Equal(new Dialog[] { message }, MenuManager.Instance.dialogs);
        Assert.False(EngineHost.FindAny("QuitPanel").activeSelf);  // the menu's own Esc (quit) is under the dialogs
        PopupMessage.Hide();
        Closed(game, message);

        // Set before the next showing, since the sorting order is checked right after Show, with
        // no step between.
        question.IsTopOverAll = true;
        PopupMessage.Show("under");
        PopupCommon.Show("over", null, null);
        Assert.Equal(MenuManager.TopOverAllOrder, Order(question));
        game.Step(20);
        PopupCommon.Close();
        PopupMessage.Close();
        Closed(game, question);
        Closed(game, message);
        Assert.Empty(MenuManager.Instance.dialogs);
    }

    [Fact]
    public void A_question_replaces_its_answers_at_each_showing_and_an_icon_is_set_only_where_there_is_one()
    {
        using var game = MenuPath.BootToMenu();
        var calls = new List<string>();
        // The first showing is answered no and the second yes. If answers piled up as the
        // message's do, "yes 1" would also be in the list.
        PopupCommon.Show("Quit?", () => calls.Add("yes 1"), () => calls.Add("no 1"));
        game.Step(20);
        Assert.Equal("Quit?", EngineHost.Widget<Text>("PopupDescriptionText").text);
        Assert.True(game.Click("PopupNoButton"));
        Closed(game, PopupCommon.Instance);
        var question = PopupCommon.Show("Really?", () => calls.Add("yes 2"), () => calls.Add("no 2"));
        game.Step(20);
        Assert.True(game.Click("PopupYesButton"));
        Closed(game, question);
        Assert.Equal(new[] { "no 1", "yes 2" }, calls);

        var popup = PopupMessage.Show("no icon here");
        var sprite = UiSprites.Gift;
        popup.SetIcon(sprite);
        Assert.Same(sprite, popup.icon.sprite);
        // The image is held separately because the popup's reference is cleared next; it must
        // still carry the first sprite afterwards.
        var image = popup.icon;
        popup.icon = null;
        popup.SetIcon(UiSprites.Star); // a layout without an icon: nothing to set, nothing thrown
        Assert.Same(sprite, image.sprite);

        // a dialog that is destroyed when it closes is made afresh from its template
        popup.DestroyWhenClosed = true;
        popup.SetDisableCancel();
        game.Step(20);
        Assert.Null(EngineHost.Find("PopupCloseButton"));
        Assert.True(game.Click("PopupAcceptButton"));
        // The object itself goes away this time, so the wait is for the shared instance to become
        // null, not for an inactive object.
        game.StepUntil(() => PopupMessage.Instance == null, 60, "the popup to go");
        var fresh = PopupMessage.Show("new");
        Assert.NotSame(popup, fresh);
        // The close button was disabled on the old popup; a fresh one from the template has it
        // back.
        Assert.True(fresh.buttonClose.gameObject.activeSelf);
        Assert.Empty(game.Errors);
    }
}
