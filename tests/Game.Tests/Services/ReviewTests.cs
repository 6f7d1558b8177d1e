/*
 * Drives RateUS against a scripted store and checks which store calls it makes and when it lets go
 * of the review info. FakeStore is both the service and the manager it hands out, so one set of
 * counters sees the whole exchange. A test completes a pending operation by hand and then runs
 * frames, so that the waiting routine can notice the answer. The desktop test keeps the service
 * the game starts with and reaches the button through the menu.
 */
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Services;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Services;

/// <summary>The review prompt: the order of the two store requests and what a failure does.</summary>
public sealed class ReviewTests
{
    /// <summary>A store whose answers the test gives, frame by frame.</summary>
    private sealed class FakeStore : IReviewService, IReviewManager
    {
        public int Clients, Requests, Launches;
        /// <summary>
        /// Requests and launches share this list in call order, so in a granted run index 0 is the
        /// request and index 1 the launch.
        /// </summary>
        public readonly List<ReviewOperation> Pending = new();

        public IReviewManager CreateManager()
        {
            Clients++;
            return this;
        }

        public ReviewOperation RequestReviewFlow()
        {
            Requests++;
            var op = new ReviewOperation();
            Pending.Add(op);
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewInfo info)
        {
            Launches++;
            var op = new ReviewOperation();
            Pending.Add(op);
            return op;
        }
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoStore)]
    [InlineData(ReviewErrorCode.StoreFailed)]
    public void A_failed_request_ends_the_routine_without_a_dialog_and_without_a_retry(ReviewErrorCode error)
    {
        using var h = GameHarness.StartGame();
        var rate = h.Find<RateUS>();
        var store = new FakeStore();
        rate.ReviewService = store;
        rate.PressRateUS();
        h.RunFrames(5); // the store takes its time
        Assert.Equal((1, 1, 0), (store.Clients, store.Requests, store.Launches));
        store.Pending[0].Complete(error);
        // Far more frames than the wait above, so a retry or a late dialog would show in the
        // counters.
        h.RunFrames(120);
        Assert.Equal((1, 1, 0), (store.Clients, store.Requests, store.Launches));
        Assert.Null(rate.PendingReviewInfo);
    }

    [Fact]
    public void A_granted_request_launches_the_dialog_once_and_forgets_the_info_when_it_ends()
    {
        using var h = GameHarness.StartGame();
        var rate = h.Find<RateUS>();
        var store = new FakeStore();
        rate.ReviewService = store;
        rate.PressRateUS();
        h.RunFrames(2);
        store.Pending[0].Complete(ReviewErrorCode.NoError, new ReviewInfo());
        h.RunFrames(2);
        Assert.Equal(1, store.Launches);
        Assert.NotNull(rate.PendingReviewInfo);
        // The launch, not the request, ends the attempt: the info must still be held until this
        // operation completes.
        store.Pending[1].Complete(ReviewErrorCode.NoError);
        h.RunFrames(2);
        Assert.Null(rate.PendingReviewInfo);
        // Each press is a new attempt with its own client.
        rate.PressRateUS();
        h.RunFrames(1);
        Assert.Equal((2, 2), (store.Clients, store.Requests));
    }

    [Fact]
    public void On_the_desktop_the_rate_button_asks_a_store_that_is_not_there_and_nothing_follows()
    {
        using var h = GameHarness.StartGame();
        var rate = h.Find<RateUS>();
        Assert.IsType<LocalReviewService>(rate.ReviewService);
        h.Press("MenuButton");
        h.Press("RateUsButton");
        h.RunFrames(10);
        Assert.Null(rate.PendingReviewInfo);
        Assert.True(h.IsVisible("PauseMenu"));
        // Info lines may mention the review; a line of another level containing the word, in upper
        // or lower case, fails the test.
        Assert.DoesNotContain(h.Log.Lines, l => l.Level != Engine.Logging.LogLevel.Info && l.Message.Contains("review", StringComparison.OrdinalIgnoreCase));
    }
}
