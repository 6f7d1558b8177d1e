using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Combat;

/// <summary>Base of the firearms: each shot sends a bullet from the muzzle toward the holder's target.</summary>
public abstract class WeaponGun : Gun
{
    /// <summary>The muzzle; bullets start at its world position.</summary>
    [Authored] internal Transform? _BulletStartPos;

    [Authored] internal Bullet? _BulletPrefab;

    /// <summary>The model's kick, when the model has one (it never moves the muzzle).</summary>
    [Authored] internal WeaponRecoil? _Recoil;

    /// <summary>Bullets this gun has sent (a steered mob's view kicks with each).</summary>
    public int Shots { get; private set; }

    private bool _bulletReserved;
    // PERF: looked up once; an army's volley is thousands of shots in one frame.
    private BulletPool? _pool;
    private CombatFeedback? _feedback;

    /// <summary>A gun put in a hand puts a bullet by in the pool for its first shot.</summary>
    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        if (_gunManager is null || _BulletPrefab is null || _bulletReserved) return;
        _bulletReserved = true;
        (_pool ??= BulletPool.Of(World)).Reserve(_BulletPrefab, _diContainer, 1);
    }

    public override bool TryShot(MobType mobType)
    {
        if (!RestartTimer()) return false;
        Fire();
        return true;
    }

    private void Fire()
    {
        // Without a mob or a target the shot is spent: the timer has been restarted, nothing flies.
        var mob = _gunManager?.Mob;
        if (mob is null || mob.Target is not { } target || !target.SceneObject.Exists() || _BulletPrefab is null) return;
        var start = (_BulletStartPos ?? Transform).Position;
        var bullet = (_pool ??= BulletPool.Of(World)).Take(_BulletPrefab, _diContainer, start);
        bullet.Init(HitRecord.For(mob, Entry, target.Position));
        (_feedback ??= CombatFeedback.Of(World)).NoteShot(start, target.Position);
        Shots++;
        _Recoil?.ApplyRecoil();
    }
}
