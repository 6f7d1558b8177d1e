namespace BattleSandbox.Game.Spawn;

/// <summary>Spawn places and the other placeable things (scenery, fire, water, fog).</summary>
public sealed class SpawnPlacesSO : SpawnItemSO;
