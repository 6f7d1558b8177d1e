using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// A world's news of the zombie infection, for whatever counts it (the team panel, tests): one event when a
/// blow infects something, one when an infected victim rises as a zombie. Owned by its world.
/// </summary>
public sealed class InfectionNews
{
    private InfectionNews() { }

    public static InfectionNews Of(World world) => world.Attached(static _ => new InfectionNews());

    /// <summary>Raised when a zombie's blow infects something living that was not infected before.</summary>
    public GameEvent<InfectionReport> Infected { get; } = new();

    /// <summary>Raised when an infected victim dies of its infection and a zombie rises in its place.</summary>
    public GameEvent<InfectionReport> Risen { get; } = new();

    /// <summary>How many infections and rises this world has seen.</summary>
    public int InfectedCount { get; private set; }

    public int RisenCount { get; private set; }

    internal void ReportInfected(InfectionReport report)
    {
        InfectedCount++;
        Infected.Invoke(report);
    }

    internal void ReportRisen(InfectionReport report)
    {
        RisenCount++;
        Risen.Invoke(report);
    }
}
