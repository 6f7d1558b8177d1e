using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// Shows the player's tool state on the tool buttons: the active tool's button is lit and outlined,
/// and while the spawn tool stays on with the panel closed the Spawn button wears the selected entry's
/// icon, so the player sees that the next tap places it rather than pans. The open tab's button is lit.
/// Only looks: it reads the tools and the panel and changes no state of theirs.
/// </summary>
public sealed class ToolIndicator : Component
{
    [Authored] internal Image? _MoveButton;
    [Authored] internal Image? _SpawnButton;
    /// <summary>The Spawn button's pictogram, swapped for the entry's icon.</summary>
    [Authored] internal Image? _SpawnIcon;
    [Authored] internal Sprite? _SpawnSprite;
    [Authored] internal Color _IdleColor;
    [Authored] internal Color _ActiveColor;
    [Authored] internal Color _SpawnColor;
    [Authored] internal Color _OutlineColor;
    [Authored] internal List<Image> _TabButtons = new();
    [Authored] internal List<string> _TabNames = new();

    [Inject] private PlayerController _player = null!;
    [Inject] private SpawnManager _spawnManager = null!;

    private const float Outline = 4f;

    /// <summary>The entry the Spawn button shows in place of its pictogram, or null.</summary>
    public SpawnItemSO? ShownEntry { get; private set; }

    public bool IsSpawnToolOn => _player.GunManager?.CurrentGun is PlayerSpawnGun;

    public bool IsMoveToolOn => _player.GunManager?.CurrentGun is ToolMove;

    protected override void Update() => Refresh();

    /// <summary>Brings the buttons up to date with the tools and the panel.</summary>
    public void Refresh()
    {
        bool spawnOn = IsSpawnToolOn;
        bool moveOn = IsMoveToolOn;
        bool panelOpen = _spawnManager._TabsContainer is { } panel && panel.SceneObject.ActiveSelf;
        Light(_MoveButton, moveOn, moveOn ? _ActiveColor : _IdleColor);
        Light(_SpawnButton, spawnOn, spawnOn ? _SpawnColor : Color.Lerp(_SpawnColor, _IdleColor, 0.55f));

        var entry = spawnOn && !panelOpen ? _spawnManager.SelectedItemSO : null;
        var sprite = entry?.ItemIcon?.Sprite;
        ShownEntry = sprite is null ? null : entry;
        if (_SpawnIcon is not null) _SpawnIcon.Sprite = sprite ?? _SpawnSprite;

        for (int i = 0; i < _TabButtons.Count && i < _TabNames.Count; i++)
        {
            bool open = panelOpen && IsTabOpen(_TabNames[i]);
            Light(_TabButtons[i], open, open ? _ActiveColor : _IdleColor);
        }
    }

    private bool IsTabOpen(string name)
    {
        foreach (var tab in _spawnManager._Tabs)
            if (tab.TabName == name) return tab.SceneObject.ActiveSelf;
        return false;
    }

    private void Light(Image? button, bool on, Color color)
    {
        if (button is null) return;
        button.Color = color;
        button.BorderWidth = on ? Outline : 0f;
        button.BorderColor = _OutlineColor;
    }
}
