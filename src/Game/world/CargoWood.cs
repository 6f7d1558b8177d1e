using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Mobs;

namespace BattleSandbox.Game.WorldItems;

/// <summary>Wood, dropped by felled trees and carried to wood houses.</summary>
public sealed class CargoWood : CargoItem
{
    public override void TakeItem(SceneObject sender)
    {
        var mob = sender.GetComponent<Mob>();
        if (sender.GetComponent<CargoController>() is not { } controller) return;
        _holder = controller;
        controller.AddItem(this);
        // Straight into carrying, past any state's own rules; a steered mob keeps its frozen state
        // and the mob controller delivers for it.
        if (mob is { IsPlayerControlled: false, StateMachine: { } machine }) machine.ChangeState(mob.States.Cargo);
    }
}
