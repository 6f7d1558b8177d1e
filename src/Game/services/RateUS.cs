using System.Collections;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Timing;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Services;

/// <summary>
/// The rate button's work: asks the store's review service for its rating dialog. A request that
/// fails (always, on the desktop, which has no store) ends the attempt quietly: no dialog, no retry.
/// </summary>
public sealed class RateUS : Component
{
    /// <summary>The store's review service; the desktop's local one unless the program gives another.</summary>
    [Authored] public IReviewService ReviewService = LocalReviewService.Instance;

    private IReviewManager? _reviewManager;
    private ReviewInfo? _playReviewInfo;

    /// <summary>The review info held between a successful request and the end of the launch.</summary>
    public ReviewInfo? PendingReviewInfo => _playReviewInfo;

    public void PressRateUS() => StartRoutine(ShowReviewDialog());

    private IEnumerator ShowReviewDialog()
    {
        var manager = ReviewService.CreateManager();
        _reviewManager = manager;
        var request = manager.RequestReviewFlow();
        if (!request.IsDone) yield return Wait.Until(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Result is null) yield break;

        _playReviewInfo = request.Result;
        var launch = manager.LaunchReviewFlow(_playReviewInfo);
        if (!launch.IsDone) yield return Wait.Until(() => launch.IsDone);
        _playReviewInfo = null;
    }
}
