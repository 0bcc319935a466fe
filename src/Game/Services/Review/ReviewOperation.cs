#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Services.Review;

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
