namespace BattleSandbox.Engine.Input;

/// <summary>Which feeding call a touch came through.</summary>
public enum TouchFeed : byte
{
    Begin,
    Move,
    End,
    Cancel,
}
