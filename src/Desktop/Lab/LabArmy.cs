using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// <see cref="Count"/> mobs of the catalogue entry <see cref="Entry"/> for <see cref="Team"/>, placed at
/// random in <see cref="Area"/>; <see cref="Gun"/>, when given, replaces the entry's own gun.
/// </summary>
public sealed record LabArmy(string Entry, int Count, MobType Team, LabArea Area, string? Gun)
{
    /// <summary>How the tables, the results file and the chart name this army.</summary>
    public string Label => Gun is null ? $"{Entry} ({Team})" : $"{Entry} with {Gun} ({Team})";
}
