namespace BattleSandbox.Game.World;

/// <summary>A fire; burning and spreading arrive with the fire work.</summary>
public sealed class InteractableFire : InteractableItem;
