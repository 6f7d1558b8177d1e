using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Services;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Input;

/// <summary>
/// The player's hold on one mob: the mob whose menu was opened last is the selected one; taking
/// control freezes its AI and walks it after a camera target that eases ahead of it in the
/// joystick's direction, while the view eases to a close zoom.
/// </summary>
public sealed class MobController : Component
{
    public const float ControlZoom = 5f;
    public const float ZoomRate = 10f;
    public const float TargetRate = 5f;
    public const float HouseSearchPeriod = 1f;

    [Authored] internal Transform? _CameraTarget;
    [Authored] internal VirtualCamera? _Camera;

    /// <summary>The kick of the steered mob's view (on the mob camera, which the main camera copies).</summary>
    [Authored] internal CameraRecoil? _CameraRecoil;

    private Mob? _mob;
    private Transform? _mobTransform;
    private CargoController? _cargo;
    private House? _house;
    private Transform? _houseTransform;
    private float _checkHouseTime;
    private WeaponGun? _recoilGun;
    private int _recoilShots;
    private bool _controlling;

    [Inject] private InputManager _inputManager = null!;

    /// <summary>The mob shown by the mob menu and, during control, the steered one; a destroyed mob counts as none.</summary>
    public Mob? SelectedMob => _mob is { } mob && mob.Exists() ? mob : null;

    public InputManager InputManager => _inputManager;

    public House? House => _house;

    public void AddMob(Mob mob) => _mob = mob;

    /// <summary>A mob is being steered (from the start of control until it is handed back).</summary>
    public bool IsControlling => _controlling;

    public void ActivateMobControl()
    {
        if (SelectedMob is not { } mob) return;
        // A mob that died with its menu open fires no death event again: steering it would never end.
        if (mob.IsDead) return;
        if (_inputManager.PlayerMobControlState is { } mode) _inputManager.SetInputState(mode);
        _controlling = true;
        _mobTransform = mob.Transform;
        // The camera target starts on the mob, so the first frames do not pull it towards wherever the target was left.
        if (_CameraTarget is not null)
        {
            var m = _mobTransform.Position;
            _CameraTarget.Position = new Vector3(m.X, 0f, m.Z);
        }
        mob.IsPlayerControlled = true;
        // The AI may have been firing: the player starts with the trigger released.
        Attack(false);
        mob.HealthController?.DieEvent.AddListener(OnMobDie);
        _cargo = mob.GetComponent<CargoController>();
        AnalyticsEvents.TakeControl(mob.ItemSO?.ItemName ?? mob.Name);
    }

    /// <summary>One frame of control; x and z of <paramref name="direction"/> come from the joystick.</summary>
    public void UpdateState(Vector3 direction)
    {
        if (SelectedMob is not { } mob || mob.IsDead)
        {
            // Destroyed (deleted, cleared) or dead without its event reaching us: hand control back.
            if (_controlling) _inputManager.PlayerMobControlState?.PressButtonLeave();
            return;
        }
        mob.SeesTarget();
        SetCameraZoom();
        KickViewOnShots(mob);
        if (_CameraTarget is not null)
        {
            var m = mob.Transform.Position;
            var goal = new Vector3(m.X + direction.X, 0f, m.Z + direction.Z);
            _CameraTarget.Position = Mathf.EaseTowards(_CameraTarget.Position, goal, World.Time.DeltaTime, TargetRate);
            mob.MoveFromPlayerControl(_CameraTarget.Position);
        }
        if (_checkHouseTime > 0f) _checkHouseTime -= World.Time.DeltaTime;
        else
        {
            CheckHouse();
            _checkHouseTime = HouseSearchPeriod;
        }
        // A steered carrier delivers by itself once it stands at a fitting house (never into one deleted since the last search).
        if (_houseTransform is not null && _house is { } house && house.Exists() && _cargo?.CargoItem is { } cargo
            && Vector3.Distance(_houseTransform.Position, mob.Transform.Position) <= CargoState.DeliverDistance)
            cargo.DropItem(house);
    }

    public void Attack(bool shotDown)
    {
        if (SelectedMob is not { } mob) return;
        mob.SetAnimAttack(shotDown);
        mob.PerformAttack(shotDown);
    }

    /// <summary>The view kicks once for every bullet the steered mob's firearm has sent since the last frame.</summary>
    private void KickViewOnShots(Mob mob)
    {
        var gun = mob.GunManager?.CurrentGun as WeaponGun;
        if (!ReferenceEquals(gun, _recoilGun))
        {
            _recoilGun = gun;
            _recoilShots = gun?.Shots ?? 0;
            return;
        }
        if (gun is null || gun.Shots == _recoilShots) return;
        _recoilShots = gun.Shots;
        _CameraRecoil?.ApplyRecoil();
    }

    public void LeaveMob()
    {
        if (_mob is { } mob)
        {
            mob.HealthController?.DieEvent.RemoveListener(OnMobDie);
            mob.IsPlayerControlled = false;
        }
        _controlling = false;
        _mob = null;
        _recoilGun = null;
        _house = null;
        _houseTransform = null;
        _cargo = null;
    }

    public void SetCameraZoom()
    {
        if (_Camera is null) return;
        _Camera.OrthographicSize = Mathf.EaseTowards(_Camera.OrthographicSize, ControlZoom, World.Time.DeltaTime, ZoomRate);
    }

    /// <summary>Finds the nearest house of the mob's team that takes the cargo it carries.</summary>
    public void CheckHouse()
    {
        _house = SelectedMob?.GetNearestHouse();
        _houseTransform = _house?.Transform;
    }

    public void OnMobDie(DamageInfo dInfo)
    {
        _ = dInfo;
        _inputManager.PlayerMobControlState?.PressButtonLeave();
    }
}
