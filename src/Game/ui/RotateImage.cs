using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Game.Ui;

/// <summary>Spins an interface image for ever: a full turn about <see cref="_Axis"/> every <see cref="_Speed"/> seconds.</summary>
public sealed class RotateImage : Component
{
    /// <summary>Seconds per turn.</summary>
    [Authored] internal float _Speed = 10f;

    /// <summary>(0, 0, -1) turns clockwise on the screen.</summary>
    [Authored] internal Vector3 _Axis = new(0f, 0f, -1f);

    private RectTransform? _rect;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Start() =>
        (_rect?.Transform ?? Transform).DOLocalRotate(_Axis * 360f, _Speed)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(SceneObject);
}
