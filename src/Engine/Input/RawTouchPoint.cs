using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>A touch point as a touch screen reports it: the device's id and window pixels (top-left origin, y down).</summary>
public readonly record struct RawTouchPoint(int Id, Vector2 Position);
