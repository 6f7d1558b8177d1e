using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Tweens;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// The infection a zombie's blow leaves on what it struck. Twenty seconds later it deals its victim a lethal
/// hit; when the victim dies of it (then or later, of any cause) a zombie of the infecting kind rises where
/// the victim stood and the victim's body vanishes. A victim killed by anything else first simply dies.
/// </summary>
public sealed class InfectionZombie : Infection
{
    public const string EffectName = "ZombieInfected";
    public const string RiseEffectName = "ZombieRise";
    /// <summary>How long a risen zombie takes to climb out of the ground.</summary>
    public const float RiseTime = 0.7f;
    public const float TurnDelay = 20f;
    public const float TurnDamage = 1000f;

    private SpawnItemSO? _zombieSO;
    private bool _turnToZombie;
    [Inject] private SpawnManager _spawnManager = null!;
    [Inject] private VFXManager _vfx = null!;

    private SceneObject? _sender;
    private MobType _infectedBy;
    private HealthController? _health;

    /// <summary>The zombie that struck.</summary>
    public SceneObject? Sender => _sender;

    /// <summary>The lethal hit has been dealt (or is being dealt): the victim's death raises a zombie.</summary>
    public bool Turning => _turnToZombie;

    public override void Init(SceneObject sender)
    {
        _sender = sender;
        var infecting = sender.GetComponent<SpawnItem>();
        _zombieSO = infecting?.ItemSO;
        _infectedBy = infecting?.MobType ?? MobType.Zombie;
        Invoke(nameof(DelayDie), TurnDelay);
        // Not put away by time: it follows the victim and goes with it.
        _vfx.MakeVfx(EffectName, Transform.Position, 0f)?.Transform.SetParent(Transform);
        SceneObject.AddComponent<InfectionLook>().Begin(TurnDelay);
        _health = GetComponent<HealthController>();
        _health?.DieEvent.AddListener(OnDie);
        // A body already lying dead can be struck and infected, but never rises: it is no news.
        if (_health is { Health: > 0f })
            InfectionNews.Of(World).ReportInfected(new InfectionReport(SceneObject, _health.MobType, _infectedBy, null));
    }

    private void DelayDie()
    {
        if (GetComponent<HealthController>() is not { } health) return;
        _turnToZombie = true;
        var pos = Transform.Position;
        health.TakeDamage(new DamageInfo(TurnDamage, null, pos, MobType.Enemy));
    }

    private void OnDie(DamageInfo dInfo)
    {
        CancelInvoke();
        if (!_turnToZombie) return;
        var victimTeam = _health?.MobType ?? MobType.Neutral;
        var pos = Transform.Position;
        var zombie = _spawnManager.SpawnItem(_zombieSO, pos, MobType.Zombie);
        World.Destroy(SceneObject);
        _vfx.PlayVfx(RiseEffectName, pos, 2f);
        if (zombie is Mob { _Puppet: { } body } risen)
        {
            // It climbs out of the ground where the victim fell.
            body.LocalPosition = new Vector3(0f, -1.6f, 0f);
            World.Tweens.LocalMove(body, Vector3.Zero, RiseTime).SetEase(Ease.OutBack).SetLink(risen.SceneObject);
        }
        InfectionNews.Of(World).ReportRisen(new InfectionReport(SceneObject, victimTeam, _infectedBy, zombie));
    }
}
