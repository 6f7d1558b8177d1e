namespace BattleSandbox.Game.History;

/// <summary>An item deleted from its context menu, as it stood at that moment.</summary>
public sealed record DeletionAction(ItemRecord Item) : PlayerAction;
