namespace BattleSandbox.Game.Platform;

/// <summary>
/// The desktop's review service: there is no store to rate the game in, so every review request
/// ends at once with <see cref="ReviewErrorCode.NoStore"/> and no dialog is ever shown.
/// </summary>
public sealed class LocalReviewService : IReviewService, IReviewManager
{
    public static readonly LocalReviewService Instance = new();

    public IReviewManager CreateManager() => this;

    public ReviewOperation RequestReviewFlow() => ReviewOperation.Failed(ReviewErrorCode.NoStore);

    public ReviewOperation LaunchReviewFlow(ReviewInfo info) => ReviewOperation.Failed(ReviewErrorCode.NoStore);
}
