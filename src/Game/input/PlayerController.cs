using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The player's camera rig. For now it holds the camera target (the main camera hangs below it)
/// and reads the ground's bounds once; panning, zooming and the player's tools arrive with the
/// camera rig work.
/// </summary>
public sealed class PlayerController : Component, IInitializable
{
    public Transform? _CameraTarget;
    public MeshRenderer? _GroundRenderer;
    public PlayerGunManager? _GunManager;

    private bool _isInited;
    private Vector3 _groundMin;
    private Vector3 _groundMax;

    [Inject] private SettingsManager _settings = null!;

    public Vector3 GroundMin => _groundMin;
    public Vector3 GroundMax => _groundMax;
    public SettingsManager Settings => _settings;
    public PlayerGunManager? GunManager => _GunManager;

    public void Init()
    {
        if (_isInited) return;
        if (_GroundRenderer is not null)
        {
            var bounds = _GroundRenderer.Bounds;
            _groundMax = bounds.Center + bounds.Extents;
            _groundMin = bounds.Center - bounds.Extents;
        }
        _GunManager?.Init(Spawn.MobType.Neutral, this);
        _isInited = true;
    }

    /// <summary>The move tool's swipe, in screen pixels; panning arrives with the camera rig work.</summary>
    public void PlayerMove(float x, float z) { _ = x; _ = z; }
}
