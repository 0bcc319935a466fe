using Engine;

namespace Game.Services.Review;

public enum ReviewErrorCode { NoError, PlayStoreNotFound, ErrorRequestingFlow, ErrorLaunchingFlow }

/// <summary>A request to the review library that finishes in a later frame.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T Result { get; private set; }

    public void Finish(ReviewErrorCode error, T result = default)
    {
        Error = error;
        Result = result;
        IsDone = true;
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
/// <see cref="ReviewDialogListner"/>). Preparing takes a frame; launching shows the dialog and
/// finishes when the player closes it. With no dialog in the scene, preparing fails.
/// </summary>
public sealed class LocalReviewManager : IReviewManager
{
    public ReviewOperation<PlayReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<PlayReviewInfo>();
        var dialog = ReviewDialogListner.Instance;
        if (!dialog.IsAlive()) op.Finish(ReviewErrorCode.PlayStoreNotFound);
        else dialog.StartCoroutine(FinishNextFrame(op));
        return op;
    }

    static System.Collections.IEnumerator FinishNextFrame(ReviewOperation<PlayReviewInfo> op)
    {
        yield return null;
        op.Finish(ReviewErrorCode.NoError, new PlayReviewInfo());
    }

    public ReviewOperation<bool> LaunchReviewFlow(PlayReviewInfo info)
    {
        var op = new ReviewOperation<bool>();
        var dialog = ReviewDialogListner.Instance;
        if (info == null || info.used || !dialog.IsAlive()) { op.Finish(ReviewErrorCode.ErrorLaunchingFlow); return op; }
        info.used = true;
        dialog.Open(() => op.Finish(ReviewErrorCode.NoError, true));
        return op;
    }
}
