using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>
/// Holds one gun for a mob or the player's rig, and while the trigger flag <see cref="ShotDown"/> is set
/// asks it to shoot every frame; the gun's own timer decides whether a shot comes.
/// </summary>
public abstract class GunManager : Component
{
    [Authored] internal Transform? _GunContainer;

    /// <summary>The gun held when nothing else is: a mob's starting weapon, the player's move tool.</summary>
    [Authored] internal SpawnItemSO? _DefaultGunSO;

    protected Gun? _currentGun;
    protected MobType _mobType;
    protected Mob? _mob;

    [Inject] protected Container _diContainer = null!;

    // False only while the held gun's timer is known to have run out: then a frame without the trigger has nothing to do.
    private bool _timerMayRun = true;

    private bool _shotDown;

    /// <summary>The trigger flag: while set, the held gun is asked to shoot every frame.</summary>
    public bool ShotDown
    {
        get => _shotDown;
        set
        {
            _shotDown = value;
            RefreshSleep();
        }
    }

    /// <summary>Whether the manager's own frame sleeps while <see cref="WantsTick"/> is false (a mob's does).</summary>
    protected virtual bool SleepsWhenIdle => false;

    // PERF: a manager with nothing to do is passed by in the frame's walk; every change of what WantsTick reads comes here.
    private void RefreshSleep()
    {
        if (SleepsWhenIdle) UpdatesAsleep = !WantsTick;
    }

    public Mob? Mob => _mob;
    public Gun? CurrentGun => _currentGun;
    public SpawnItemSO? DefaultGun => _DefaultGunSO;

    /// <summary>The team handed to every shot.</summary>
    public MobType MobType => _mobType;

    /// <summary>Learns the holder's team and owner; equips the default gun the first time only.</summary>
    public virtual void Init(MobType mobType, Mob? mob)
    {
        _mob = mob;
        _mobType = mobType;
        if (_currentGun is null && _DefaultGunSO is not null) SetGun(_DefaultGunSO);
    }

    /// <summary>Replaces the held gun with a fresh one made from <paramref name="gun"/>, under the gun container.</summary>
    public virtual void SetGun(SpawnItemSO gun)
    {
        if (_currentGun is not null) World.Destroy(_currentGun.SceneObject);
        var template = gun.ItemPrefab ?? throw new InvalidOperationException($"Gun entry '{gun.ItemName}' has no template.");
        var copy = _diContainer.InstantiatePrefab(template.SceneObject, parent: _GunContainer);
        // Keep the template's own local placement under the container.
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        Equip(copy, gun);
    }

    protected void Equip(SceneObject copy, SpawnItemSO gun)
    {
        _currentGun = copy.GetComponent<Gun>() ?? throw new InvalidOperationException($"Template of '{gun.ItemName}' has no Gun.");
        _timerMayRun = true;
        RefreshSleep();
        _currentGun.Init(this, gun);
    }

    /// <summary>
    /// The frame's work: while the trigger is held the gun is asked to shoot, then its timer counts down.
    /// Each manager runs it from its own frame.
    /// </summary>
    public void Tick()
    {
        if (_currentGun is null) return;
        if (ShotDown) _currentGun.TryShot(_mobType);
        if (_currentGun is { } gun && gun.Exists())
        {
            gun.CountDown(World.Time.DeltaTime);
            _timerMayRun = gun.ShotTimer > 0f;
        }
        else _timerMayRun = true;
        RefreshSleep();
    }

    /// <summary>
    /// Whether <see cref="Tick"/> has anything to do this frame: the trigger is held or the gun's timer runs.
    /// PERF: a mob standing with its gun idle skips the call and never reads the gun.
    /// </summary>
    public bool WantsTick => _currentGun is not null && (ShotDown || _timerMayRun);

    /// <summary>The held gun restarted its timer (a shot, whoever asked for it).</summary>
    internal void TimerStarted()
    {
        _timerMayRun = true;
        RefreshSleep();
    }
}
