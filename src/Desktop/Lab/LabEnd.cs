namespace BattleSandbox.Desktop.Lab;

/// <summary>Why a battle stopped.</summary>
public enum LabEnd
{
    /// <summary>One team has mobs left.</summary>
    OneTeamLeft,

    /// <summary>No team has mobs left.</summary>
    NoneLeft,

    /// <summary>The time limit came with more than one team standing.</summary>
    TimeLimit,
}
