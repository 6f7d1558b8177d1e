namespace BattleSandbox.Game.WorldItems;

/// <summary>The cargo controller every mob carries.</summary>
public sealed class SimpleCargoController : CargoController;
