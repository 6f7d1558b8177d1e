namespace BattleSandbox.Game.WorldItems;

/// <summary>The concrete house.</summary>
public sealed class HouseSimple : House;
