using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Ui;

/// <summary>Relays an animation clip's "Attack" event to the listeners set on it.</summary>
public sealed class AnimEvents : Component
{
    public GameEvent AttackEvent { get; } = new();

    /// <summary>Called by name from a clip's event.</summary>
    public void Attack() => AttackEvent.Invoke();
}
