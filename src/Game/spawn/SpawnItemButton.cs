using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Spawn;

/// <summary>Selects its entry when pressed; its border marks the selected entry on every button that stands for it.</summary>
public sealed class SpawnItemButton : SpawnButton
{
    [Authored] internal SceneObject? _ImageBorder;

    public bool IsBorderShown => _ImageBorder is { } border && border.ActiveSelf;

    public override void Init()
    {
        base.Init();
        _spawnManager.SelectItemEvent.AddListener(OnSelectItem);
        _ImageBorder?.SetActive(false);
    }

    public override void PressButtonSelectItem()
    {
        if (_SpawnItemSO is not null) _spawnManager.SelectItem(_SpawnItemSO);
    }

    public void OnSelectItem(SpawnItemSO itemSO) => _ImageBorder?.SetActive(ReferenceEquals(itemSO, _SpawnItemSO));
}
