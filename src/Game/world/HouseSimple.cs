namespace BattleSandbox.Game.World;

/// <summary>The concrete house.</summary>
public sealed class HouseSimple : House;
