namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// One battle's outcome. Arrays follow the scenario: <see cref="Survivors"/> and <see cref="Alive"/> by team
/// (<see cref="LabScenario.Teams"/>), <see cref="Kills"/> by army. <see cref="Alive"/>[team][s] is the
/// team's living mobs at second s, from 0 up to the battle's end.
/// </summary>
public sealed record LabRunResult(
    int Run, int Seed, int Winner, LabEnd End, int Frames, int[] Survivors, int[] Kills, int[][] Alive)
{
    /// <summary>No winner: every side died, or the time ran out with more than one side standing.</summary>
    public const int Draw = -1;

    public float LengthSeconds => Frames * LabBattle.FrameTime;
}
