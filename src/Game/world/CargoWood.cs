namespace BattleSandbox.Game.WorldItems;

/// <summary>Wood, dropped by felled trees and carried to wood houses.</summary>
public sealed class CargoWood : CargoItem;
