namespace BattleSandbox.Game.Platform;

/// <summary>The store's in-app review service: it hands out clients.</summary>
public interface IReviewService
{
    IReviewManager CreateManager();
}
