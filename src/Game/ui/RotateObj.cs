using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Tweens;

namespace BattleSandbox.Game.Ui;

/// <summary>Turns a scene object about the vertical for ever, once every <see cref="_Speed"/> seconds.</summary>
public sealed class RotateObj : Component
{
    /// <summary>Seconds per turn.</summary>
    [Authored] internal float _Speed = 3f;

    private Transform? _transform;

    protected override void Awake() => _transform = Transform;

    protected override void Start() =>
        (_transform ?? Transform).DOLocalRotate(new Vector3(0f, 360f, 0f), _Speed)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(SceneObject);
}
