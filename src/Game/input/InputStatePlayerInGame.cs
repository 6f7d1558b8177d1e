using System.Numerics;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.World;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The default input mode. For now it holds the scene's context menus and the last touch point;
/// turning touches into the player's actions arrives with the touch input work.
/// </summary>
public sealed class InputStatePlayerInGame : InputState
{
    public List<ObjectMenu> _ObjectMenu = new();

    /// <summary>Where the tracked finger is, in screen pixels.</summary>
    [Engine.Core.Runtime] public Vector2 TouchPos;

    public override void Init() { }

    public override void EnterState() { }

    public override void ExitState() { }

    public override void UpdateState() { }

    /// <summary>The first menu of the given type, or null.</summary>
    public ObjectMenu? GetObjectMenu(ObjectMenuType menuType)
    {
        foreach (var menu in _ObjectMenu)
            if (menu.MenyType == menuType) return menu;
        return null;
    }
}
