namespace BattleSandbox.Game.Platform;

/// <summary>The store's permission to show its rating dialog once, from a successful review request.</summary>
public sealed class ReviewInfo;
