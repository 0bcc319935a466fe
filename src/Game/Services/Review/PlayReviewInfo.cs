
namespace Game.Services.Review;

/// <summary>A prepared review request: good for one prompt.</summary>
public sealed class PlayReviewInfo
{
    public bool used;
}
