using System.Numerics;
using BattleSandbox.Engine.Animation;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Navigation;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// Base of every autonomous character: senses the nearest hostile thing, guns lying near it and the
/// nearest matching house; walks, faces and attacks on its states' orders; changes team; dies.
/// Its current <see cref="State"/> decides each frame what it does.
/// </summary>
public abstract class Mob : SpawnItem
{
    public const string AnimationParameter = "Animation";
    public const string AttackParameter = "Attack";
    public const string AttackClipSlot = "MobDefaultATTACK";
    public const int AnimStand = 0;
    public const int AnimMove = 1;
    public const int AnimDie = 3;

    /// <summary>Guns lying within this distance are picked up.</summary>
    public const float GunPickupRadius = 2f;

    [Authored] public NavAgent? Agent;

    /// <summary>Targets are searched within twice this radius; fleeing runs this far.</summary>
    [Authored] public float DetectionRadius = 10f;
    [Authored] public float FleeHealthThresholdMin = 20f;
    [Authored] public float FleeHealthThresholdMax = 50f;

    /// <summary>The mob's health component, set in the template; the same one <c>_healthController</c> finds.</summary>
    [Authored] public HealthController? HealthController;

    /// <summary>The mob's gun manager, on a child object; set in the template.</summary>
    [Authored] public GunManager? GunManager;

    /// <summary>The visual body; mirrored left/right by its x scale.</summary>
    [Authored] internal Transform? _Puppet;

    [Authored] internal Animator? _Anim;

    /// <summary>The marker under the mob, tinted in its team's colour.</summary>
    [Authored] internal MeshRenderer? _ImageShadow;

    [Authored] internal AnimationClip? _DefaultAttackAnimation;
    [Authored] internal RuntimeAnimatorController? _BaseController;
    [Authored] internal CargoController? _CargoController;

    private StateMachine? _stateMachine;
    private MobStates? _states;
    private Transform? _target;
    private HealthController? _targetHealthController;
    protected HealthController? _healthController;
    protected Transform _transform = null!;

    /// <summary>True while the player steers this mob: the state is frozen, mirroring and gun scans go on.</summary>
    public bool IsPlayerControlled
    {
        get => _isPlayerControlled;
        set
        {
            _isPlayerControlled = value;
            _plannedFrame = -1;
        }
    }

    private bool _isPlayerControlled;

    // This frame's stay worked out ahead (PlanStay), taken at the mob's turn when nothing it read has changed.
    private long _plannedFrame = -1;
    private int _plannedHandle;
    private float _plannedTimer;
    private bool _plannedArrived;
    private PatrolState? _plannedPatrol; // PERF: the state itself, so the turn reads no more than it writes

    [Inject] protected MobController _mobController = null!;

    private TargetIndex? _targets;
    private GunsOnGround? _gunsOnGround;
    private HealthController? _treeOf; // whose tree (or none) _tree holds, as of its object's components version
    private InteractableTree? _tree;
    private int _treeVersion;
    private static readonly Vector3 Mirrored = new(-1f, 1f, 1f);
    private HealthController? _lastNearest;
    private int _lastNearestSlot = -1; // where the index keeps _lastNearest
    internal int SearchAheadSlot { get; set; } = -1; // where the index's searches made ahead keep this mob, or -1
    private int _anim = -1;
    private bool _attack, _attackSet;

    /// <summary>The body's hand is out of its rest pose (a kick or swing not yet over); set by the poser.</summary>
    internal bool HandOut { get; set; }
    private MobPuppetPose? _pose; // the body's poser, looked up once
    private bool _poseFound;

    // PERF: query results of this mob's gun scans, reused.
    private readonly List<Collider> _found = new();

    public Transform? Target => _target is { } t && t.SceneObject.Exists() ? t : null;

    public HealthController? TargetHealthController => _targetHealthController;

    public StateMachine? StateMachine => _stateMachine;

    /// <summary>The common states this mob changes between (made by Init).</summary>
    public MobStates States => _states ??= new MobStates(this);

    public bool IsDead => HealthController is { } health && health.Health <= 0f;

    public CargoController? CargoController => _CargoController;

    protected override void Awake()
    {
        _transform = Transform;
        _world = World;
    }

    private Engine.Core.World? _world; // PERF: the planned turn reads the clock without reading the object

    public override void Init(SpawnItemSO spawnItemSO)
    {
        base.Init(spawnItemSO);
        GunManager?.Init(MobType, this);
        _stateMachine = new StateMachine();
        _states = new MobStates(this);
        _stateMachine.ChangeState(_states.Patrol);
        _healthController = GetComponent<HealthController>();
        _healthController?.Init(MobType);
        if (Agent is not null) Agent.UpdateRotation = false; // the body is mirrored, never turned
        TintMarker();
        _transform = Transform;
        InvokeRepeating(nameof(DetectGuns), 0.1f, 0.2f);
        Ui.TeamStats.Of(World)?.MobAppeared(this);
    }

    protected override void OnDestroy()
    {
        Ui.TeamStats.Of(World)?.MobGone(this);
        _targets?.StopSearchingAhead(this);
    }

    protected override void Update()
    {
        // PERF: most of a big army only waits out its patrol; that was worked out ahead on every thread.
        if (_plannedFrame >= 0 && TakePlannedStay()) return;
        if (!IsPlayerControlled) _stateMachine?.CurrentState?.Update();
        if (Agent is not null && _Puppet is not null)
        {
            float vx = Agent.Velocity.X;
            // PERF: written only when it flips; a write marks the whole body as moved.
            if (vx > 0.2f) { if (_Puppet.LocalScale != Vector3.One) _Puppet.LocalScale = Vector3.One; }
            else if (vx < -0.2f && _Puppet.LocalScale != Mirrored) _Puppet.LocalScale = Mirrored;
        }
        if (!_poseFound)
        {
            _poseFound = true;
            _pose = GetComponent<MobPuppetPose>();
        }
        if (_attack || HandOut) _pose?.PoseHand();
    }

    public virtual void SetState(State newState) => _stateMachine?.ChangeState(newState);

    // ---- the frame's stay worked out ahead ----

    /// <summary>Whether this kind's frame is only its state's and the body's (kinds that add to it work nothing out ahead).</summary>
    protected virtual bool PlansStays => true;

    /// <summary>
    /// Right after this mob's search was made ahead and found nothing (on any thread, reading only): whether
    /// its coming update would only wait out its patrol, changing nothing but the patrol's timer; if so that is
    /// kept for its turn. Anything that could change what was read here (its health, state or steering, its
    /// search's answer) makes its turn run the update in full.
    /// </summary>
    internal void PlanStay(long frame, int handle, HealthController own)
    {
        if (!PlansStays || IsPlayerControlled || !_poseFound || _attack || HandOut) return;
        if (_stateMachine?.CurrentState is not PatrolState patrol || !ReferenceEquals(patrol, _states?.Patrol)) return;
        // The fighting rungs: neither dying nor fleeing.
        if (!ReferenceEquals(HealthController, own) || own.Health <= 0f || own.Health <= FleeHealthThresholdMin) return;
        bool arrived = Agent is { } agent && !agent.PathPending && agent.RemainingDistance < 0.5f;
        if (!patrol.OnlyWaits(arrived, World.Time.DeltaTime, out float timer)) return;
        // The body: no turn to mirror, no hand to pose.
        if (Agent is not null && _Puppet is not null)
        {
            float vx = Agent.Velocity.X;
            if (vx > 0.2f ? _Puppet.LocalScale != Vector3.One : vx < -0.2f && _Puppet.LocalScale != Mirrored) return;
        }
        _plannedHandle = handle;
        _plannedTimer = timer;
        _plannedArrived = arrived;
        _plannedPatrol = patrol;
        _plannedFrame = frame;
    }

    /// <summary>Whether a stay for this frame was worked out ahead and not forgotten since (tests look).</summary>
    internal bool HasPlannedStay => _plannedFrame == World.Time.FrameCount;

    /// <summary>Something this mob's stay worked out ahead read has changed: its turn runs in full.</summary>
    internal void ForgetPlannedStay() => _plannedFrame = -1;

    // The update as the plan has it: the search found nothing (as SeesTarget leaves it), the patrol waited.
    private bool TakePlannedStay()
    {
        long frame = _plannedFrame;
        _plannedFrame = -1;
        if (frame != (_world ?? World).Time.FrameCount || IsPlayerControlled || _targets is not { } targets) return false;
        if (!targets.PlannedStayHolds(_plannedHandle, 2f * DetectionRadius)) return false;
        _lastNearest = null;
        _lastNearestSlot = -1;
        if (_plannedArrived) _plannedPatrol!.Waited(_plannedTimer);
        return true;
    }

    // ---- movement orders ----

    public virtual void SetRandomDestination(float radius)
    {
        if (IsPlayerControlled || Agent is null) return;
        var wanted = World.Random.InsideUnitSphere() * radius + _transform.Position;
        if (World.Navigation.SamplePosition(wanted, out var hit, radius, NavigationWorld.WalkableAreaMask))
            Agent.SetDestination(hit.Position);
    }

    /// <summary>Runs <see cref="DetectionRadius"/> away from the target, or from a random point near by when there is none.</summary>
    public void SetFleeDestination()
    {
        if (Agent is null) return;
        var pos = _transform.Position;
        Vector3 threat;
        if (Target is { } target) threat = target.Position;
        else
        {
            var r = World.Random.InsideUnitCircle() * 10f;
            threat = new Vector3(pos.X + r.X, pos.Y, pos.Z + r.Y);
        }
        var away = pos - threat;
        float len = away.Length();
        var dir = len > 0.00001f ? away / len : Vector3.Zero;
        var wanted = pos + dir * DetectionRadius;
        if (World.Navigation.SamplePosition(wanted, out var hit, DetectionRadius, NavigationWorld.WalkableAreaMask))
            Agent.SetDestination(hit.Position);
    }

    public void ChaseTarget()
    {
        if (Target is { } target) Agent?.SetDestination(target.Position);
    }

    public virtual void MoveFromPlayerControl(Vector3 position)
    {
        if (Agent is null) return;
        Agent.SetDestination(position);
        SetAnim(Agent.Velocity.Length() > 0.1f ? AnimMove : AnimStand);
    }

    // ---- sensing and attacking ----

    /// <summary>
    /// Looks for the nearest living health of another team within twice the detection radius. A Neutral
    /// thing the mob may not attack hides whatever is behind it; then nothing is seen and the old target stays.
    /// </summary>
    public bool SeesTarget()
    {
        var candidate = GetNearestTarget();
        if (candidate is null) return false;
        if (candidate.MobType == MobType.Neutral && !DetectInteractables(candidate)) return false;
        _target = candidate.Transform;
        _targetHealthController = candidate.SceneObject.GetComponent<HealthController>();
        return true;
    }

    // PERF: the index walk gives the overlap-and-scan answer without visiting the own army around the mob.
    private HealthController? GetNearestTarget()
    {
        if (_healthController is null) return null;
        if (SearchAheadSlot < 0) (_targets ??= TargetIndex.Of(World)).SearchAhead(this, _transform, _healthController);
        _lastNearest = (_targets ??= TargetIndex.Of(World)).Nearest(_transform.Position, 2f * DetectionRadius, _healthController, _lastNearest, _lastNearestSlot, out _lastNearestSlot);
        return _lastNearest;
    }

    /// <summary>Whether a Neutral candidate may be attacked: only a tree that lets this mob (or what it holds) fell it.</summary>
    public virtual bool DetectInteractables(HealthController c)
    {
        // PERF: the nearest thing is mostly last frame's; its tree is looked up again only when its components changed.
        var obj = c.SceneObject;
        if (!ReferenceEquals(c, _treeOf) || obj.ComponentsVersion != _treeVersion)
        {
            _treeOf = c;
            _treeVersion = obj.ComponentsVersion;
            _tree = obj.GetComponent<InteractableTree>();
        }
        return _tree is { } tree && tree.CheckInteract(SceneObject);
    }

    public bool CanAttack()
    {
        if (Target is not { } target || GunManager?.CurrentGun is not { } gun) return false;
        if (Vector3.Distance(_transform.Position, target.Position) >= gun.GetAttackDistance()) return false;
        return _targetHealthController is { } health && health.Exists() && health.Health > 0f;
    }

    /// <summary>Holds or releases the trigger at an attackable target and faces it; releases it otherwise.</summary>
    public void PerformAttack(bool shotDown)
    {
        if (GunManager is null) return;
        if (Target is { } target && CanAttack())
        {
            GunManager.ShotDown = shotDown;
            if (_Puppet is null) return;
            float tx = target.Position.X, x = _transform.Position.X;
            if (tx > x) _Puppet.LocalScale = Vector3.One;
            else if (tx < x) _Puppet.LocalScale = new Vector3(-1f, 1f, 1f);
            return;
        }
        GunManager.ShotDown = false;
    }

    // PERF: the patrol and flee states repeat the same value every frame while standing; only a change is sent.
    public void SetAnim(int animID)
    {
        if (_Anim is null || animID == _anim) return;
        _anim = animID;
        _Anim.SetInteger(AnimationParameter, animID);
    }

    public void SetAnimAttack(bool state)
    {
        if (_Anim is null || (_attackSet && state == _attack)) return;
        _attackSet = true;
        _attack = state;
        _Anim.SetBool(AttackParameter, state);
    }

    /// <summary>Whether <see cref="SetAnim"/> with this value would change nothing.</summary>
    internal bool ShowsAnim(int animID) => _Anim is null || animID == _anim;

    /// <summary>The "Animation" value last sent to the animator (0 before any).</summary>
    public int AnimState => _anim < 0 ? AnimStand : _anim;

    /// <summary>The "Attack" value last sent to the animator.</summary>
    public bool AnimAttack => _attack;

    /// <summary>Puts the gun's attack clip (or the mob's own when the gun has none) into a fresh override.</summary>
    public void ChangeAttackAnimation(AnimationClip? animClip)
    {
        if (_Anim is null || _BaseController is null) return;
        var clip = animClip ?? _DefaultAttackAnimation;
        var over = new AnimatorOverrideController(_BaseController);
        if (_BaseController.HasSlot(AttackClipSlot)) over[AttackClipSlot] = clip;
        _Anim.Controller = over;
    }

    /// <summary>Scheduled: takes the first gun lying within reach while the mob still holds its default gun.</summary>
    public virtual void DetectGuns()
    {
        // PERF: nothing to find, no query; the world's count first, as a whole army scans in the same frame and
        // it spares each mob reading its gun.
        if ((_gunsOnGround ??= GunsOnGround.Of(World)).Count == 0) return;
        // PERF: a mob that already took a gun can take no other; the scan would find nothing to do.
        if (GunManager is null || !ReferenceEquals(GunManager.CurrentGun?.ItemSO, GunManager.DefaultGun)) return;
        World.Physics.OverlapSphere(_transform.Position, GunPickupRadius, _found);
        foreach (var collider in _found)
        {
            if (collider.SceneObject.GetComponent<SpawnPlaceItem>() is not { } place) continue;
            if (place.ContainedItemSO is not SpawnItemGunSO gun) continue;
            if (!ReferenceEquals(GunManager.CurrentGun?.ItemSO, GunManager.DefaultGun)) continue;
            GunManager.SetGun(gun);
            World.Destroy(place.SceneObject);
        }
        _found.Clear();
    }

    /// <summary>The nearest house of this mob's team built from the entry the carried cargo names; none without cargo.</summary>
    public House? GetNearestHouse()
    {
        if (_CargoController?.CargoItem is not { } cargo || cargo._HouseSO is not { } houseSO) return null;
        House? best = null;
        float bestDistance = 1000f;
        var pos = _transform.Position;
        foreach (var house in World.FindObjectsOfType<House>())
        {
            if (house.MobType != MobType || !ReferenceEquals(house.ItemSO, houseSO)) continue;
            if (house.HouseSO?.HouseType != houseSO.HouseType) continue;
            float d = Vector3.Distance(pos, house.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = house;
            }
        }
        return best;
    }

    // ---- team, menu, death ----

    public override void ShowObjectMenu()
    {
        base.ShowObjectMenu();
        if (_menu is not ObjectMenuMob menu) return;
        _mobController.AddMob(this);
        menu.DeleteObjectEvent.AddListener(OnDeleteObject);
        menu.OpenMenu(ItemSO);
    }

    private void OnDeleteObject()
    {
        (_menu as ObjectMenuMob)?.PressButtonCloseMenu();
        World.Destroy(SceneObject);
    }

    /// <summary>Switches a Friend or Enemy mob to another team; its state, target and gun stay.</summary>
    public void ChangeTeam(MobType mobType)
    {
        if (MobType is not (MobType.Friend or MobType.Enemy)) return;
        MobType = mobType;
        GunManager?.Init(mobType, this);
        _healthController?.Init(MobType);
        TintMarker();
        Ui.TeamStats.Of(World)?.MobChangedTeam(this);
    }

    /// <summary>The death state's last order: hand back control, stop scanning, hide the gun, go in 5 s.</summary>
    public virtual void DestroyBot()
    {
        if (IsPlayerControlled) _inputManager.PlayerMobControlState?.PressButtonLeave();
        CancelInvoke();
        GunManager?.SceneObject.SetActive(false);
        World.Destroy(SceneObject, 5f);
    }

    private void TintMarker()
    {
        if (_ImageShadow is not null) _ImageShadow.Color = _spawnManager.GetTeamColor(MobType);
    }
}
