namespace BattleSandbox.Game.Spawn;

/// <summary>Cargo, such as wood.</summary>
public sealed class SpawnItemCargoSO : SpawnItemSO;
