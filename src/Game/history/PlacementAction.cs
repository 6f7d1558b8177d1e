namespace BattleSandbox.Game.History;

/// <summary>The items one tap or one drag of the spawn tool placed, in the order they appeared.</summary>
public sealed record PlacementAction(IReadOnlyList<ItemRecord> Items) : PlayerAction;
