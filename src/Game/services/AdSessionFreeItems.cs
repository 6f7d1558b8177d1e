using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Services;

/// <summary>The catalogue entries an advert has unlocked for the rest of this run; never stored.</summary>
public sealed class AdSessionFreeItems : Component
{
    private readonly List<SpawnItemSO> _freeItems = new();

    public IReadOnlyList<SpawnItemSO> FreeItems => _freeItems;

    /// <summary>Adds an entry; one added twice is held twice.</summary>
    public void AddFreeItem(SpawnItemSO item) => _freeItems.Add(item);

    /// <summary>True when this very entry (the same asset, not just its name) has been added.</summary>
    public bool CheckFreeItem(SpawnItemSO item)
    {
        foreach (var free in _freeItems)
            if (ReferenceEquals(free, item)) return true;
        return false;
    }
}
