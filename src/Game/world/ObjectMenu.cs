using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// A context-menu panel, one per menu type, reused for every item of that type. The item that opens
/// it binds its own deletion handler to <see cref="DeleteObjectEvent"/>; closing drops the handlers.
/// Opening it for another item drops the handler of the item shown before, so a delete only ever
/// removes the item the menu shows.
/// </summary>
public abstract class ObjectMenu : Component
{
    [Authored] internal ObjectMenuType _MenuType = ObjectMenuType.None;
    [Authored] internal SceneObject? _Vis;
    [Authored] internal Label? _TextCaption;

    private readonly ObjectMenuDeleteEvent _deleteObjectEvent = new();
    private readonly GameEvent _deletePressedEvent = new();

    public ObjectMenuType MenyType => _MenuType;

    /// <summary>Raised by the delete button; the listeners are the handlers of the shown item.</summary>
    public ObjectMenuDeleteEvent DeleteObjectEvent => _deleteObjectEvent;

    /// <summary>Raised by the delete button just before the shown item's handlers run (the undo history listens).</summary>
    public GameEvent DeletePressedEvent => _deletePressedEvent;

    public bool IsOpen => _Vis is { } vis && vis.ActiveSelf;

    public string Caption => _TextCaption?.Text ?? "";

    /// <summary>The placed item the menu was last opened for (its ring and the menu's side follow it).</summary>
    public SpawnItem? ShownItem { get; private set; }

    internal void ShowsItem(SpawnItem item) => ShownItem = item;

    public virtual void Init() => Window.Show(_Vis, false);

    /// <summary>Shows the entry's name; the item opening the menu has just bound its handler, which alone stays.</summary>
    public virtual void OpenMenu(SpawnItemSO? itemSO)
    {
        _deleteObjectEvent.KeepLatest();
        if (_TextCaption is not null) _TextCaption.Text = itemSO?.ItemName ?? "";
        Window.Show(_Vis, true);
    }

    public virtual void PressButtonCloseMenu()
    {
        Window.Show(_Vis, false);
        _deleteObjectEvent.RemoveAllListeners();
    }

    public void PressButtonDeleteObject()
    {
        if (_deleteObjectEvent.ListenerCount > 0) _deletePressedEvent.Invoke();
        _deleteObjectEvent.Invoke();
    }
}
