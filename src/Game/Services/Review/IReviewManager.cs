
namespace Game.Services.Review;

/// <summary>The store's review library as the game uses it.</summary>
public interface IReviewManager
{
    ReviewOperation<PlayReviewInfo> RequestReviewFlow();
    ReviewOperation<bool> LaunchReviewFlow(PlayReviewInfo info);
}
