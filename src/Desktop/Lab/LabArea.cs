namespace BattleSandbox.Desktop.Lab;

/// <summary>A rectangle on the ground, from its corner (<see cref="X"/>, <see cref="Z"/>) towards +x and +z, in world units.</summary>
public sealed record LabArea(float X, float Z, float Width, float Depth);
