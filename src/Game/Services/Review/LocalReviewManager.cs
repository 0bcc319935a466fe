#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Services.Review;

/// <summary>
/// The review library of the desktop build: the prompt is the game's own review dialog (an
/// <see cref="IReviewPrompt"/>). Preparing takes a frame; launching shows the dialog the next
/// time the player is on the menu (never over a level being driven) and finishes when the player
/// closes it. With no dialog in the scene, preparing fails.
/// </summary>
public sealed class LocalReviewManager : IReviewManager
{
    public ReviewOperation<PlayReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<PlayReviewInfo>();
        if (Prompt() != null) op.FinishNextFrame(ReviewErrorCode.NoError, new PlayReviewInfo());
        else op.Finish(ReviewErrorCode.PlayStoreNotFound);
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(PlayReviewInfo info)
    {
        var op = new ReviewOperation<bool>();
        var dialog = Prompt();
        if (info == null || info.used || dialog == null) { op.Finish(ReviewErrorCode.ErrorLaunchingFlow); return op; }
        info.used = true;
        // like a store's prompt it waits for a calm moment: the menu, with nothing loading
        bool opened = false;
        op.poll = () =>
        {
            if (opened || !Calm()) return;
            opened = true;
            op.poll = null;
            if ((dialog as EngineObject).IsAlive()) dialog.Open(() => op.Finish(ReviewErrorCode.NoError, true));
            else op.Finish(ReviewErrorCode.ErrorLaunchingFlow);
        };
        op.poll();
        return op;
    }

    static bool Calm()
    {
        if (Scenes.GetActiveScene()?.name != Game.Common.GameScenes.MainStunt) return false;
        var loader = Game.Common.SceneLoader.Instance;
        return loader == null || (loader.LoadingScene == null && !(loader._canvasGroup.IsAlive() && loader._canvasGroup.gameObject.activeSelf));
    }

    /// <summary>The scene's review dialog, switched on or not; null when there is none.</summary>
    static IReviewPrompt Prompt()
    {
        var p = EngineObject.FindObjectOfType<IReviewPrompt>(includeInactive: true);
        return (p as EngineObject).IsAlive() ? p : null;
    }
}
