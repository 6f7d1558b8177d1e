namespace BattleSandbox.Game.Platform;

/// <summary>The analytics service client: reports one event with its parameters (strings or booleans).</summary>
public interface IAnalyticsClient
{
    void ReportEvent(string eventName, IDictionary<string, object> parameters);
}
