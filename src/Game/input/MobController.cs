using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Mobs;

namespace BattleSandbox.Game.Input;

/// <summary>
/// Lets the player steer one mob. For now it keeps the selected mob and can hand a steered mob back;
/// taking control arrives with the mob control work.
/// </summary>
public sealed class MobController : Component
{
    [Inject] private InputManager _inputManager = null!;

    [Runtime] public Mob? SelectedMob;

    public InputManager InputManager => _inputManager;

    /// <summary>Makes <paramref name="mob"/> the one a later "take control" would steer.</summary>
    public void AddMob(Mob mob) => SelectedMob = mob;

    /// <summary>Ends the player's control of the selected mob; its frozen state carries on.</summary>
    public void LeaveMob()
    {
        if (SelectedMob is { } mob) mob.IsPlayerControlled = false;
    }
}
