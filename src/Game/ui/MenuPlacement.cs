using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// Places an open context menu where it covers neither its item nor the spawn panel: on the side of the
/// screen away from the item, above the tool buttons and the open panel, below the top buttons. When a
/// window is too short for both the panel and the menu (a phone held upright), the panel's tab closes;
/// the spawn tool stays on, and the Spawn button shows what a tap places.
/// </summary>
public sealed class MenuPlacement : Component
{
    /// <summary>Canvas units kept clear at least at the bottom and the top, and around every block.</summary>
    public const float BottomClear = 16f;
    public const float TopClear = 112f;
    public const float Gap = 12f;

    [Authored] internal ObjectMenu? _Menu;
    [Authored] internal Canvas? _Canvas;
    /// <summary>
    /// What stands at the screen's edges (tool and top buttons, bars): the menu stays below those shown in
    /// the upper half and above those in the lower half, wherever the layout has put them.
    /// </summary>
    [Authored] internal List<RectTransform> _TopBlocks = new();

    [Inject] private SpawnManager _spawnManager = null!;

    private RectTransform? _rect;

    /// <summary>True while the menu stands at the left edge.</summary>
    public bool OnLeft { get; private set; }

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (_Menu is { IsOpen: true }) Place();
    }

    /// <summary>Moves the menu for where its item is now and what else is open.</summary>
    public void Place()
    {
        if (_rect is null || _Canvas is null || _Menu is null) return;
        var size = _Canvas.Size;
        float scale = _Canvas.ScaleFactor;
        float height = _rect.SizeDelta.Y, width = _rect.SizeDelta.X;

        float topLimit = size.Y - TopClear;
        float bottom = BottomClear;
        foreach (var block in _TopBlocks)
        {
            if (!block.SceneObject.ActiveInHierarchy) continue;
            var b = block.ScreenBounds;
            if (b.Center.Y / scale > size.Y * 0.5f) topLimit = MathF.Min(topLimit, b.Y / scale - Gap);
            else bottom = MathF.Max(bottom, b.Max.Y / scale + Gap);
        }
        if (_spawnManager._TabsContainer is { } panel && panel.SceneObject.ActiveSelf
            && panel.SceneObject.GetComponent<RectTransform>() is { } panelRect)
        {
            float panelTop = panelRect.ScreenBounds.Max.Y / scale;
            if (panelTop + Gap + height > topLimit) _spawnManager.OpenSpawnTab("None"); // no room for both
            else bottom = MathF.Max(bottom, panelTop + Gap);
        }
        // Centred in the free band when there is more room than the menu needs.
        float band = topLimit - bottom;
        if (band > height) bottom += (band - height) * 0.5f;

        // The side away from the item: its screen point against the middle of the canvas.
        bool left = false;
        if (_Menu.ShownItem is { } item && item.Exists() && World.Cameras.Main is { } camera)
        {
            var p = camera.WorldToScreenPoint(item.Transform.Position);
            float x = p.X / scale;
            bool coveredOnRight = x > size.X - 16f - width;
            bool coveredOnLeft = x < 16f + width;
            // The far half of the screen, unless only the near side keeps the item clear.
            left = x > size.X * 0.5f ? !(coveredOnLeft && !coveredOnRight) : coveredOnRight && !coveredOnLeft;
        }
        OnLeft = left;
        _rect.AnchorMin = _rect.AnchorMax = new Vector2(left ? 0f : 1f, 0f);
        _rect.Pivot = new Vector2(left ? 0f : 1f, 0f);
        _rect.AnchoredPosition = new Vector2(left ? 16f : -16f, bottom);
    }
}
