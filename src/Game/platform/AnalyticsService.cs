namespace BattleSandbox.Game.Platform;

/// <summary>
/// Holds the analytics client's shared instance. The instance belongs to the flow of execution
/// that set it (the program's main thread; each test on its own), so tests that run side by side
/// each report to their own recorder.
/// </summary>
public static class AnalyticsService
{
    private static readonly AsyncLocal<IAnalyticsClient?> Current = new();

    /// <summary>The client events go to; drops them until one is set.</summary>
    public static IAnalyticsClient Instance => Current.Value ?? NullAnalyticsClient.Instance;

    public static void Use(IAnalyticsClient client) => Current.Value = client ?? throw new ArgumentNullException(nameof(client));

    public static void Reset() => Current.Value = null;
}
