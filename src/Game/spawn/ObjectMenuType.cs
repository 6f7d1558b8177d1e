namespace BattleSandbox.Game.Spawn;

/// <summary>Which context menu selecting an item opens.</summary>
public enum ObjectMenuType
{
    None = 0,
    House = 1,
    Mob = 2,
    Cargo = 3,
}
