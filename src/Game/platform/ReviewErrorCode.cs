namespace BattleSandbox.Game.Platform;

/// <summary>How a request to the store's review service ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    /// <summary>There is no store to ask (a desktop build).</summary>
    NoStore,
    /// <summary>The store refused or failed to answer.</summary>
    StoreFailed,
}
