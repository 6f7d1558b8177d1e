using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Mobs;

namespace BattleSandbox.Game.Input;

/// <summary>Lets the player steer one mob; taking control arrives with the mob control work.</summary>
public sealed class MobController : Component
{
    [Inject] private InputManager _inputManager = null!;

    [Runtime] public Mob? SelectedMob;

    public InputManager InputManager => _inputManager;
}
