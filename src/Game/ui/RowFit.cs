using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// Lays its children out left to right at <see cref="_Spacing"/> and shrinks them all alike when the
/// row would be wider than its own rectangle, so a narrow window still shows every button whole.
/// With <see cref="_RowStep"/> set, children that do not fit go on to further rows (as many as the
/// rectangle's height holds) before anything shrinks, so a tall, narrow window keeps them full size.
/// </summary>
public sealed class RowFit : Component
{
    [Authored] internal float _Spacing = 124f;

    /// <summary>Distance between rows; 0 keeps one row.</summary>
    [Authored] internal float _RowStep;

    private RectTransform? _rect;
    private float _lastWidth = -1f, _lastHeight = -1f;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (_rect is null) return;
        var r = _rect.Rect;
        if (r.Width == _lastWidth && r.Height == _lastHeight) return;
        _lastWidth = r.Width;
        _lastHeight = r.Height;
        Layout(r.Width, r.Height);
    }

    /// <summary>Places the children for a row of the given width (canvas units).</summary>
    public void Layout(float width) => Layout(width, 0f);

    /// <summary>Places the children in a box of the given size (canvas units).</summary>
    public void Layout(float width, float height)
    {
        var children = Transform.Children;
        int n = children.Count;
        if (n == 0) return;
        // The last child of a row needs only its own width, not a full step.
        var last = children[n - 1].SceneObject.GetComponent<RectTransform>();
        float lastWidth = last?.SizeDelta.X ?? _Spacing;
        int perRow = n;
        if (_RowStep > 0f)
        {
            int fit = Math.Max(1, (int)((width - lastWidth) / _Spacing) + 1);
            int rowsRoom = Math.Max(1, (int)(height / _RowStep));
            int rows = Math.Min((n + fit - 1) / fit, rowsRoom);
            perRow = (n + rows - 1) / rows;
        }
        int rowCount = (n + perRow - 1) / perRow;
        float natural = _Spacing * (perRow - 1) + lastWidth;
        float scale = natural > width && natural > 0f ? width / natural : 1f;
        for (int i = 0; i < n; i++)
        {
            var child = children[i];
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            int row = i / perRow, column = i % perRow;
            float y = _RowStep > 0f ? ((rowCount - 1) * 0.5f - row) * _RowStep * scale : rt.AnchoredPosition.Y;
            rt.AnchoredPosition = new System.Numerics.Vector2(column * _Spacing * scale, y);
            child.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
    }
}
