using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Services;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Spawn;

/// <summary>
/// Makes every placed item: from the selected entry at a tapped ground point, from an entry given
/// by code, or from an entry's name when a world is loaded. Owns the panel's selection, the
/// selected team and its colours, and opens and closes the panel's tabs.
/// </summary>
public sealed class SpawnManager : Component, IInitializable
{
    /// <summary>Everything but "IgnoreRaycast", so taps pass through fog and effects.</summary>
    public const int TapMask = Layers.DefaultRaycastMask;

    [Authored] internal Transform? _TabsContainer;
    [Authored] internal ColorImage? _ImageTeamColor;
    [Authored] internal Color _ColorTeam_1 = new(0.2f, 0.55f, 1f);
    [Authored] internal Color _ColorTeam_2 = new(0.95f, 0.25f, 0.2f);
    [Authored] internal List<SpawnTabs> _Tabs = new();
    [Authored] internal SpawnItemMobSO? _DefaultMob;
    [Authored] internal List<SpawnItemSO> _AllSpawnItemsSO = new();
    [Authored] internal List<SpawnItemSO> _ItemsForGenerateWorld = new();

    private SpawnItemSO? _selectedItemSO;
    private MobType _mobType = MobType.Friend;

    [Inject] private Container _diContainer = null!;

    private readonly GameEvent<MobType> _switchTeamEvent = new();
    private readonly GameEvent<SpawnItemSO> _selectItemEvent = new();

    /// <summary>Raised after the selected team changes.</summary>
    public GameEvent<MobType> SwitchTeamEvent => _switchTeamEvent;

    private readonly GameEvent<SpawnItem> _placedEvent = new();

    /// <summary>The player placed an item with a tap or a drag (the undo history listens).</summary>
    public GameEvent<SpawnItem> PlacedEvent => _placedEvent;

    /// <summary>Raised after an entry is selected.</summary>
    public GameEvent<SpawnItemSO> SelectItemEvent => _selectItemEvent;

    public IReadOnlyList<SpawnItemSO> AllSpawnItemsSO => _AllSpawnItemsSO;
    public IReadOnlyList<SpawnItemSO> ItemsForGenerateWorld => _ItemsForGenerateWorld;
    public MobType MobType => _mobType;

    /// <summary>The entry a tap spawns.</summary>
    public SpawnItemSO? SelectedItemSO => _selectedItemSO;

    public void Init()
    {
        _selectedItemSO = _DefaultMob;
        foreach (var tab in _Tabs) tab.ShowTab(false);
        Window.Show(_TabsContainer?.SceneObject, false);
        foreach (var button in SceneObject.GetComponentsInChildren<SpawnButton>(includeInactive: true)) button.Init();
        SetTeamColor();
    }

    public void SelectItem(SpawnItemSO spawnItem)
    {
        _selectedItemSO = spawnItem;
        _selectItemEvent.Invoke(spawnItem);
        AnalyticsEvents.SelectItem(spawnItem.ItemName);
    }

    /// <summary>The player's tap, in screen pixels (z unused): places the selected entry where the ray meets the ground.</summary>
    public void SpawnItem(Vector3 pos)
    {
        if (_selectedItemSO is null) return;
        if (!RaycastFromScreen(new Vector2(pos.X, pos.Y), out var hit)) return;
        var item = Spawn(_selectedItemSO, hit.Point, _mobType);
        _placedEvent.Invoke(item);
    }

    public SpawnItem? SpawnItem(SpawnItemSO? itemSO, Vector3 pos, MobType mobType) =>
        itemSO is null ? null : Spawn(itemSO, pos, mobType);

    /// <summary>Spawns the first catalogue entry with exactly this name; null when there is none.</summary>
    public SpawnItem? SpawnItem(string itemName, Vector3 pos, MobType mobType)
    {
        foreach (var entry in _AllSpawnItemsSO)
            if (string.Equals(entry.ItemName, itemName, StringComparison.Ordinal))
                return Spawn(entry, pos, mobType);
        return null;
    }

    // The one spawning order every item kind relies on: instantiate with injection, set the team, Init.
    private SpawnItem Spawn(SpawnItemSO itemSO, Vector3 pos, MobType mobType)
    {
        var template = itemSO.ItemPrefab
            ?? throw new InvalidOperationException($"Catalogue entry '{itemSO.ItemName}' has no template.");
        var root = _diContainer.InstantiatePrefab(template.SceneObject, pos, Quaternion.Identity, parent: null);
        var item = root.GetComponent<SpawnItem>()
            ?? throw new InvalidOperationException($"Template of '{itemSO.ItemName}' has no SpawnItem on its root.");
        item.MobType = mobType;
        item.Init(itemSO);
        return item;
    }

    /// <summary>
    /// A ray from the main camera through a screen point, on every layer but "IgnoreRaycast"; true
    /// only when the nearest thing it meets is ground.
    /// </summary>
    public bool RaycastFromScreen(Vector2 screenPosition, out RaycastHit hit)
    {
        hit = default;
        var camera = World.Cameras.Main;
        if (camera is null) return false;
        var ray = camera.ScreenPointToRay(screenPosition);
        if (!World.Physics.Raycast(ray, out var found, float.PositiveInfinity, TapMask)) return false;
        if (found.Collider is not { } collider || !collider.SceneObject.CompareTag(Tags.Ground)) return false;
        hit = found;
        return true;
    }

    public void OpenSpawnTab(string tabName)
    {
        bool any = false;
        foreach (var tab in _Tabs)
        {
            bool match = tab.TabName == tabName;
            tab.ShowTab(match);
            any |= match;
        }
        Window.Show(_TabsContainer?.SceneObject, any);
        AnalyticsEvents.OpenSpawnManager();
    }

    public void PressButtonCloseSpawnTabs() => OpenSpawnTab("None");

    public void PressButtonSwitchTeam()
    {
        _mobType = _mobType == MobType.Friend ? MobType.Enemy : MobType.Friend;
        _switchTeamEvent.Invoke(_mobType);
        SetTeamColor();
        AnalyticsEvents.ChangeTeam(_mobType.ToString());
    }

    public void SetTeamColor()
    {
        if (_ImageTeamColor is not null) _ImageTeamColor.Color = GetTeamColor(_mobType);
    }

    public Color GetTeamColor(MobType mobType) => mobType switch
    {
        MobType.Friend => _ColorTeam_1,
        MobType.Enemy => _ColorTeam_2,
        _ => Color.Clear,
    };

    public void UpdateUI() { }
}
