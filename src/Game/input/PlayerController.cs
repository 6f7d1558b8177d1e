using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The player's camera rig: pans the camera target over the ground (never past its edge), zooms
/// the virtual camera's lens between <see cref="MinZoom"/> and <see cref="MaxZoom"/>, both eased,
/// and owns the player's gun manager whose tool takes the drags and taps.
/// </summary>
public sealed class PlayerController : Component, IInitializable
{
    public const float MinZoom = 2f;
    public const float MaxZoom = 40f;
    public const float PanRate = 50f;
    public const float ZoomRate = 10f;

    [Authored] internal Transform? _CameraTarget;
    [Authored] internal VirtualCamera? _Camera;
    [Authored] internal PlayerGunManager? _GunManager;
    [Authored] internal MeshRenderer? _GroundRenderer;

    private bool _isInited;
    private Vector3 _groundMin;
    private Vector3 _groundMax;

    [Inject] private SettingsManager _settings = null!;

    public Vector3 GroundMin => _groundMin;
    public Vector3 GroundMax => _groundMax;
    public SettingsManager Settings => _settings;
    public PlayerGunManager? GunManager => _GunManager;
    public VirtualCamera? Camera => _Camera;
    public Transform? CameraTarget => _CameraTarget;

    public void Init()
    {
        if (_isInited) return;
        _GunManager?.Init(MobType.Neutral, this);
        if (_GroundRenderer is not null)
        {
            var bounds = _GroundRenderer.Bounds;
            _groundMax = bounds.Center + bounds.Extents;
            _groundMin = bounds.Center - bounds.Extents;
        }
        _isInited = true;
    }

    /// <summary>Pans by a drag of (x, z) screen pixels: the world follows the finger, scaled by the zoom and the sensitivity.</summary>
    public void PlayerMove(float x, float z)
    {
        if (_CameraTarget is null) return;
        var p = _CameraTarget.Position;
        float size = _Camera?.OrthographicSize ?? 0f;
        float k = size * (_settings.Sens * 0.001f);
        var target = new Vector3(
            Clamp(p.X - k * x, _groundMin.X, _groundMax.X),
            p.Y,
            Clamp(p.Z - k * z, _groundMin.Z, _groundMax.Z));
        _CameraTarget.Position = Mathf.EaseTowards(p, target, World.Time.DeltaTime, PanRate);
    }

    /// <summary>Moves the lens towards its size plus 10 × <paramref name="value"/>, kept within the zoom limits.</summary>
    public void CameraZoom(float value)
    {
        if (_Camera is null) return;
        float s = _Camera.OrthographicSize;
        float target = Clamp(s + 10f * value, MinZoom, MaxZoom);
        _Camera.OrthographicSize = Mathf.EaseTowards(s, target, World.Time.DeltaTime, ZoomRate);
    }

    public void PlayerSwipe(float x, float z) => _GunManager?.Swipe(x, z);

    public void Shoot(bool enable)
    {
        if (_GunManager is not null) _GunManager.ShotDown = enable;
    }

    public void SetNavigationTool() => _GunManager?.SetMoveTool();

    public void SetSpawnTool() => _GunManager?.SetSpawnGun();

    // Below the lower bound gives the lower bound, otherwise above the upper gives the upper.
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
