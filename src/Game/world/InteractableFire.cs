namespace BattleSandbox.Game.WorldItems;

/// <summary>A fire; burning and spreading arrive with the fire work.</summary>
public sealed class InteractableFire : InteractableItem;
