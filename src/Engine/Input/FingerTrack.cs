using System.Numerics;

namespace BattleSandbox.Engine.Input;

/// <summary>One finger known to the input system: where it was last frame and what is queued for it.</summary>
internal sealed class FingerTrack
{
    internal enum EventKind { Begin, Move, End, Cancel }

    internal readonly record struct Pending(EventKind Kind, Vector2 Position);

    public FingerTrack(int fingerId) => FingerId = fingerId;

    public int FingerId { get; }

    /// <summary>Position reported in the last frame (the base of the next delta).</summary>
    public Vector2 Position;

    /// <summary>Down as far as the frames already stepped are concerned.</summary>
    public bool Active;

    /// <summary>Down as far as the events fed so far are concerned (ahead of <see cref="Active"/>).</summary>
    public bool FedDown;

    /// <summary>The last position fed, for an end without a position.</summary>
    public Vector2 FedPosition;

    public readonly Queue<Pending> Queue = new();
}
