namespace BattleSandbox.Game.Platform;

/// <summary>One client of the store's in-app review service.</summary>
public interface IReviewManager
{
    /// <summary>Asks the store whether its rating dialog may be shown now.</summary>
    ReviewOperation RequestReviewFlow();

    /// <summary>Shows the store's rating dialog; whether the store really showed it is not reported.</summary>
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
