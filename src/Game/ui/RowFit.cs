using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// Lays its children out left to right at <see cref="_Spacing"/> and shrinks them all alike when the
/// row would be wider than its own rectangle, so a narrow window still shows every button whole.
/// </summary>
public sealed class RowFit : Component
{
    public float _Spacing = 124f;

    private RectTransform? _rect;
    private float _lastWidth = -1f;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (_rect is null) return;
        float width = _rect.Rect.Width;
        if (width == _lastWidth) return;
        _lastWidth = width;
        Layout(width);
    }

    /// <summary>Places the children for a row of the given width (canvas units).</summary>
    public void Layout(float width)
    {
        var children = Transform.Children;
        int n = children.Count;
        if (n == 0) return;
        // The last child needs only its own width, not a full step.
        var last = children[n - 1].SceneObject.GetComponent<RectTransform>();
        float natural = _Spacing * (n - 1) + (last?.SizeDelta.X ?? _Spacing);
        float scale = natural > width && natural > 0f ? width / natural : 1f;
        for (int i = 0; i < n; i++)
        {
            var child = children[i];
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            rt.AnchoredPosition = new System.Numerics.Vector2(i * _Spacing * scale, rt.AnchoredPosition.Y);
            child.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        }
    }
}
