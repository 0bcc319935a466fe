#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Game.Modules;
using Game.Services.Review;

namespace Game.Services;

/// <summary>
/// The store's review prompt: prepared once at start, shown by the first <see cref="ShowInAppRate"/>
/// (the level spawner asks at the third level start, once per installation). A second ask in the
/// same run shows nothing; errors are logged and otherwise ignored.
/// </summary>
public class AndroidInAppReviewController : SingletonDontDestroyMono<AndroidInAppReviewController>
{
    public IReviewManager _reviewManager;
    public PlayReviewInfo _playReviewInfo;

    /// <summary>Its own start replaces the base's: the review manager is made and the request prepared.</summary>
    public override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        _reviewManager ??= new LocalReviewManager();
        StartCoroutine(PrepareInAppRate());
    }

    IEnumerator PrepareInAppRate()
    {
        Log.Info("Prepare In App Rate");
        _playReviewInfo = null;
        var request = _reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Warning("Error when prepare android inapp rate: " + request.Error);
            yield break;
        }
        Log.Info("Prepare In App Rate Post");
        _playReviewInfo = request.Result;
    }

    public static void ShowInAppRate()
    {
        Log.Info(" Show Android Rate API");
        var c = Instance;
        if (c != null && c.isActiveAndEnabled) c.StartCoroutine(c.ShowRoutine());
    }

    IEnumerator ShowRoutine()
    {
        if (_playReviewInfo == null) yield break;
        Log.Info(" In App Rate Try to show");
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        _playReviewInfo = null; // used up: the prompt comes once a run at most
        while (!launch.IsDone) yield return null;
        if (launch.Error != ReviewErrorCode.NoError) Log.Warning("Error when show android inapp rate: " + launch.Error);
    }
}

