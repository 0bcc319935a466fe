using Engine;

namespace Game.Services.Review;

public enum ReviewErrorCode { NoError, PlayStoreNotFound, ErrorRequestingFlow, ErrorLaunchingFlow }

/// <summary>A request to the review library that finishes in a later frame.</summary>
public sealed class ReviewOperation<T>
{
    bool done;
    int dueFrame = -1;
    ReviewErrorCode dueError;
    T dueResult;

    /// <summary>Checked each time the caller asks whether it is done (the desktop store moves its flow on here).</summary>
    public Action poll;

    public bool IsDone
    {
        get
        {
            if (!done) poll?.Invoke();
            if (!done && dueFrame >= 0 && Time.frameCount >= dueFrame) Finish(dueError, dueResult);
            return done;
        }
    }

    public ReviewErrorCode Error { get; private set; }
    public T Result { get; private set; }

    public void Finish(ReviewErrorCode error, T result = default)
    {
        Error = error;
        Result = result;
        done = true;
    }

    /// <summary>Finishes with this outcome once the next frame has begun.</summary>
    public void FinishNextFrame(ReviewErrorCode error, T result = default)
    {
        dueError = error;
        dueResult = result;
        dueFrame = Time.frameCount + 1;
    }
}

/// <summary>A prepared review request: good for one prompt.</summary>
public sealed class PlayReviewInfo
{
    public bool used;
}

/// <summary>The store's review library as the game uses it.</summary>
public interface IReviewManager
{
    ReviewOperation<PlayReviewInfo> RequestReviewFlow();
    ReviewOperation<bool> LaunchReviewFlow(PlayReviewInfo info);
}

/// <summary>
/// The review library of the desktop build: the prompt is the game's own review dialog (see
/// <see cref="ReviewDialogListner"/>). Preparing takes a frame; launching shows the dialog the next
/// time the player is on the menu (never over a level being driven) and finishes when the player
/// closes it. With no dialog in the scene, preparing fails.
/// </summary>
public sealed class LocalReviewManager : IReviewManager
{
    public ReviewOperation<PlayReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<PlayReviewInfo>();
        if (ReviewDialogListner.Instance.IsAlive()) op.FinishNextFrame(ReviewErrorCode.NoError, new PlayReviewInfo());
        else op.Finish(ReviewErrorCode.PlayStoreNotFound);
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(PlayReviewInfo info)
    {
        var op = new ReviewOperation<bool>();
        var dialog = ReviewDialogListner.Instance;
        if (info == null || info.used || !dialog.IsAlive()) { op.Finish(ReviewErrorCode.ErrorLaunchingFlow); return op; }
        info.used = true;
        // like a store's prompt it waits for a calm moment: the menu, with nothing loading
        bool opened = false;
        op.poll = () =>
        {
            if (opened || !Calm()) return;
            opened = true;
            op.poll = null;
            if (dialog.IsAlive()) dialog.Open(() => op.Finish(ReviewErrorCode.NoError, true));
            else op.Finish(ReviewErrorCode.ErrorLaunchingFlow);
        };
        op.poll();
        return op;
    }

    static bool Calm()
    {
        if (Scenes.GetActiveScene()?.name != Game.Shell.GameScenes.MainStunt) return false;
        var loader = Game.Shell.SceneLoader.Instance;
        return loader == null || (loader.LoadingScene == null && !(loader._canvasGroup.IsAlive() && loader._canvasGroup.gameObject.activeSelf));
    }
}
