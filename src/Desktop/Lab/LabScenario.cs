using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Desktop.Lab;

/// <summary>What one lab study fights over and over: a square ground, the armies on it and how long a battle may last.</summary>
public sealed record LabScenario(string Name, float GroundSize, float TimeLimit, IReadOnlyList<LabArmy> Armies)
{
    /// <summary>The teams that take part, in the order their first army is listed.</summary>
    public IReadOnlyList<MobType> Teams { get; } = Armies.Select(a => a.Team).Distinct().ToArray();

    public int TeamIndex(MobType team)
    {
        for (int i = 0; i < Teams.Count; i++)
            if (Teams[i] == team) return i;
        return -1;
    }
}
