namespace Game.Services.Review;

/// <summary>The game's own dialog asking the player to rate the game (the menus provide it; it waits switched off).</summary>
public interface IReviewPrompt
{
    /// <summary>Shows the dialog; <paramref name="closed"/> runs once when the player closes it, whatever they chose.</summary>
    void Open(Action closed);
}
