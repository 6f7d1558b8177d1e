using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>
/// One finger in the current frame. Positions are screen pixels with the origin at the
/// bottom-left and y up; <see cref="DeltaPosition"/> is the movement since the previous frame.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
