using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Spawn;

/// <summary>Selects its entry when pressed; its border marks the selected entry.</summary>
public sealed class SpawnItemButton : SpawnButton
{
    public SceneObject? _ImageBorder;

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

    private void OnSelectItem(SpawnItemSO itemSO) => _ImageBorder?.SetActive(ReferenceEquals(itemSO, _SpawnItemSO));
}
