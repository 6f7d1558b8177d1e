using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>What a widget learns about the finger that presses, drags or releases it. One per finger, reused.</summary>
public sealed class PointerEvent
{
    internal PointerEvent(int fingerId) => FingerId = fingerId;

    public int FingerId { get; }

    /// <summary>Screen pixels, bottom-left origin, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The interface object that was under the finger when it went down, if any.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>True from the finger's first move after the press until it is lifted.</summary>
    public bool Dragging { get; internal set; }
}
