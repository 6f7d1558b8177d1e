using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.World;

/// <summary>Base of the context menus, one per menu type; opening and deleting arrive with the menu work.</summary>
public abstract class ObjectMenu : Component
{
    public ObjectMenuType _MenuType = ObjectMenuType.None;

    public ObjectMenuType MenyType => _MenuType;
}
