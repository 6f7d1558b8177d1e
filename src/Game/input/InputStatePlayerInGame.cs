using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Ui;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The default input mode. One finger drives the player's current tool (the move tool pans, the
/// spawn tool places) and selects what it lands on; two fingers pinch-zoom. A finger that lands on
/// the interface is left to the interface. Also carries the in-game buttons.
/// </summary>
public sealed class InputStatePlayerInGame : InputState
{
    public const string LobbyScene = "Lobby";

    /// <summary>Selection rays reach this far from the camera.</summary>
    public const float SelectDistance = 100f;

    [Authored] internal Canvas? _Canvas;
    [Authored] internal List<ObjectMenu> _ObjectMenu = new();

    /// <summary>The object menus of the screen, for the drawer's selection ring.</summary>
    public IReadOnlyList<ObjectMenu> ObjectMenus => _ObjectMenu;

    /// <summary>The pause menu's panel; shown while the game is paused from the menu button.</summary>
    [Authored] internal SceneObject? _PauseMenu;

    private bool _canRotate;
    private int _fingerID;

    /// <summary>Where the tracked finger is, in screen pixels; the spawn tool places here.</summary>
    public Vector2 TouchPos { get; set; }

    [Inject] private InputManager _inputManager = null!;
    [Inject] private PlayerController _player = null!;
    [Inject] private SettingsManager _settings = null!;
    [Inject] private SpawnManager _spawnManager = null!;
    [Inject] private GameManager _gameManager = null!;

    public bool IsDragging => _canRotate;

    /// <summary>Touch-downs on the world so far: placements of one stroke (a tap or a drag) share its number.</summary>
    public int StrokeCount { get; private set; }

    /// <summary>The item whose context menu the last selection opened; null once every menu is closed.</summary>
    public SpawnItem? MenuItem { get; private set; }

    public int TrackedFinger => _fingerID;

    public InputManager InputManager => _inputManager;

    public bool IsMenuOpen => _PauseMenu is { } menu && menu.ActiveSelf;

    public override void Init()
    {
        ShowCanvas(false);
        foreach (var menu in _ObjectMenu) menu.Init();
        Window.Show(_PauseMenu, false);
    }

    public override void EnterState() => ShowCanvas(true);

    public override void ExitState()
    {
        PressButtonNavigate();
        ShowCanvas(false);
    }

    public override void UpdateState()
    {
        UpdateInput();
        // The desktop's Escape opens and closes the same pause menu as its button.
        if (World.Input.GetKeyDown(Key.Escape))
        {
            if (IsMenuOpen) PressButtonCloseMenu();
            else PressButtonOpenMenu();
        }
    }

    public void UpdateInput()
    {
        var input = World.Input;
        int count = input.TouchCount;
        if (count == 1) Swipe();
        else if (count == 2) Zoom();
        if (input.TouchCount >= 2) Shoot(false);
    }

    private void Swipe()
    {
        var input = World.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !World.Interface.IsPointerOverGameObject(touch.FingerId))
            {
                _canRotate = true;
                StrokeCount++;
                _fingerID = touch.FingerId;
                Shoot(true);
                TouchPos = touch.Position;
                SelectObject(touch);
            }
            if (touch.Phase == TouchPhase.Moved && touch.FingerId == _fingerID && _canRotate)
            {
                _player.GunManager?.Swipe(touch.DeltaPosition.X, touch.DeltaPosition.Y);
                TouchPos = touch.Position;
            }
            if (touch.Phase is (TouchPhase.Ended or TouchPhase.Canceled) && touch.FingerId == _fingerID)
            {
                _canRotate = false;
                Shoot(false);
            }
        }
    }

    private void Zoom()
    {
        var input = World.Input;
        if (input.TouchCount != 2) return;
        Shoot(false);
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        if (a.Phase != TouchPhase.Moved || b.Phase != TouchPhase.Moved) return;
        float previous = ((a.Position - a.DeltaPosition) - (b.Position - b.DeltaPosition)).Length();
        float current = (a.Position - b.Position).Length();
        _player.CameraZoom((previous - current) * 0.01f);
    }

    private void Shoot(bool down)
    {
        if (_player.GunManager is { } guns) guns.ShotDown = down;
    }

    /// <summary>Opens the menu of the placed item under the touch, or closes every menu when there is none.</summary>
    public void SelectObject(Touch touch)
    {
        var camera = World.Cameras.Main;
        if (camera is not null)
        {
            var ray = camera.ScreenPointToRay(touch.Position);
            if (World.Physics.Raycast(ray, out var hit, SelectDistance, Layers.DefaultRaycastMask)
                && hit.Collider?.SceneObject.GetComponent<SpawnItem>() is { } item && item.MenuType != ObjectMenuType.None)
            {
                // One menu at a time: the one open before would stay live under it, and a menu opened
                // again for another item would delete both items on one press.
                CloseAllObjectMenu();
                item.ShowObjectMenu();
                MenuItem = item;
                return;
            }
        }
        CloseAllObjectMenu();
    }

    public void CloseAllObjectMenu()
    {
        foreach (var menu in _ObjectMenu) menu.PressButtonCloseMenu();
        MenuItem = null;
    }

    /// <summary>The first menu of the given type, or null.</summary>
    public ObjectMenu? GetObjectMenu(ObjectMenuType menuType)
    {
        foreach (var menu in _ObjectMenu)
            if (menu.MenyType == menuType) return menu;
        return null;
    }

    // ---- buttons ----

    public void PressButtonNavigate()
    {
        _player.GunManager?.SetMoveTool();
        _spawnManager.OpenSpawnTab("None");
    }

    public void PressButtonSpawn()
    {
        _player.GunManager?.SetSpawnGun();
        _spawnManager.OpenSpawnTab("Mobs");
    }

    public void PressButtonOpenSettings() => _settings.PressButtonOpenSettings();

    public void PressButtonOpenMenu()
    {
        World.Time.TimeScale = 0f;
        Window.Show(_PauseMenu, true);
    }

    public void PressButtonCloseMenu()
    {
        World.Time.TimeScale = 1f;
        Window.Show(_PauseMenu, false);
    }

    /// <summary>
    /// Back to the lobby. The world is written first, as focus loss and quit do, so going home and
    /// coming back loses nothing placed since the start.
    /// </summary>
    public void PressButtonHome()
    {
        World.Time.TimeScale = 1f;
        _gameManager.SaveNow();
        World.Scenes.Load(LobbyScene);
    }

    private void ShowCanvas(bool show) => _Canvas?.SceneObject.SetActive(show);
}
