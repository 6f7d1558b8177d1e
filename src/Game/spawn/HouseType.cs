namespace BattleSandbox.Game.Spawn;

/// <summary>The kind of a house; cargo names the kind of house it must be delivered to.</summary>
public enum HouseType
{
    None = 0,
    Wood = 1,
    Mine = 2,
    Plant = 3,
}
