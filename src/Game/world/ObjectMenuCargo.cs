/*
 * Fills the panel that says where a cargo item must go: the constructor fixes the menu type, and
 * SetInfo writes the icon and name.
 */
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>The cargo's menu: its name and the house it must be taken to.</summary>
public sealed class ObjectMenuCargo : ObjectMenu
{
    [Authored] internal Image? _ImageRequired;
    [Authored] internal Label? _TextRequired;

    public ObjectMenuCargo() => _MenuType = ObjectMenuType.Cargo;

    public void SetInfo(Sprite? requirementIcon, string requirementName)
    {
        // A null icon is still written, so the previous cargo's picture does not linger.
        if (_ImageRequired is not null) _ImageRequired.Sprite = requirementIcon;
        if (_TextRequired is not null) _TextRequired.Text = requirementName;
    }
}
