namespace BattleSandbox.Game.Platform;

/// <summary>Drops every event; used where there is no data folder to write to.</summary>
public sealed class NullAnalyticsClient : IAnalyticsClient
{
    public static readonly NullAnalyticsClient Instance = new();

    public void ReportEvent(string eventName, IDictionary<string, object> parameters) { }
}
