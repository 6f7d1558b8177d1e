namespace BattleSandbox.Game.WorldItems;

/// <summary>A pool of water; putting out fire arrives with the fire work.</summary>
public sealed class InteractableWater : InteractableItem;
