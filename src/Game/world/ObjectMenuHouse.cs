using System.Globalization;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.WorldItems;

/// <summary>The house's menu: its name, the resource it collects and how many it holds.</summary>
public sealed class ObjectMenuHouse : ObjectMenu
{
    [Authored] internal Image? _ImageIconResource;
    [Authored] internal Label? _TextResourceCount;

    public ObjectMenuHouse() => _MenuType = ObjectMenuType.House;

    /// <summary>The house whose count the menu shows, so a delivery while it is open can update it.</summary>
    public House? ShownHouse { get; set; }

    public void SetResourceCount(Sprite? resourceSprite, int amount)
    {
        if (_ImageIconResource is not null) _ImageIconResource.Sprite = resourceSprite;
        if (_TextResourceCount is not null) _TextResourceCount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
