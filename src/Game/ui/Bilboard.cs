using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// Keeps an upright sign facing the camera: it tips about its own x axis only, by the pitch it
/// would have looking at the camera (negated), so it never turns sideways.
/// </summary>
public sealed class Bilboard : Component
{
    private Transform? _camTransform;
    private Transform? _transform;

    protected override void Start()
    {
        _camTransform = World.Cameras.Main?.Transform;
        _transform = Transform;
    }

    protected override void FixedUpdate()
    {
        if (_camTransform is null || _transform is null || !_camTransform.SceneObject.Exists()) return;
        var toCamera = _camTransform.Position - _transform.Position;
        if (toCamera.LengthSquared() < 1e-8f) return;
        _transform.LookAt(_camTransform.Position);
        // The look rotation's x angle, in 0..360 as an engine reports it: positive looks down.
        var forward = Mathf.NormalizedOrZero(toCamera);
        float x = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        if (x < 0f) x += 360f;
        _transform.Rotation = Mathf.Euler(-x, 0f, 0f);
    }
}
