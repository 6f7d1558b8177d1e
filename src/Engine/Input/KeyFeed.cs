namespace BattleSandbox.Engine.Input;

/// <summary>Which feeding call a key came through.</summary>
public enum KeyFeed : byte
{
    Press,
    Release,
    Tap,
}
