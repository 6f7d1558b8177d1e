using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Game.Ui;

/// <summary>An endless gentle pulse that draws the eye to a control. A press of the control (its punch) ends it.</summary>
public sealed class ButtonAttention : Component
{
    [Authored] internal float _ScaleFactor = 1.1f;
    private RectTransform? _rectTransform;

    protected override void Start()
    {
        _rectTransform = GetComponent<RectTransform>();
        var target = _rectTransform?.Transform ?? Transform;
        target.DOScale(target.LocalScale * _ScaleFactor, 0.3f)
            .SetEase(Ease.InOutQuad)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUnscaledTime()
            .SetLink(SceneObject);
    }
}
