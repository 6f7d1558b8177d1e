using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// The VIP: an ordinary mob that never takes a gun and keeps up to ten police as guards. Whenever it orders
/// itself a walk (or the player steers it) it sends its guards to points spread evenly on a circle of
/// radius 2 around where it is going.
/// </summary>
public sealed class MobVIP : Mob
{
    public const int MaxSecurities = 10;
    public const float SecurityRadius = 2f;

    /// <summary>The entry of the guards a VIP could bring along (see <see cref="GenerateSecurity"/>).</summary>
    [Authored] internal SpawnItemMobSO? _SecurityMobSO;

    /// <summary>The ring on the ground shown while the VIP has guards.</summary>
    [Authored] internal SceneObject? _EscortRing;

    private readonly MobPolice?[] _securities = new MobPolice?[MaxSecurities];

    /// <summary>The guards' slots in order; a slot whose police mob has been destroyed counts as empty.</summary>
    public IReadOnlyList<MobPolice?> Securities => _securities;

    protected override bool PlansStays => false;

    protected override void Update()
    {
        base.Update();
        if (_EscortRing is not { } ring) return;
        bool guarded = false;
        foreach (var police in _securities)
            if (police is not null && police.Exists() && !police.IsDead) { guarded = true; break; }
        guarded &= !IsDead;
        if (ring.ActiveSelf != guarded) ring.SetActive(guarded);
    }

    public override void SetRandomDestination(float radius)
    {
        base.SetRandomDestination(radius);
        SetSecurityPos();
    }

    /// <summary>A VIP never takes a gun.</summary>
    public override void DetectGuns() { }

    public override void MoveFromPlayerControl(Vector3 position)
    {
        base.MoveFromPlayerControl(position);
        SetSecurityPos();
    }

    /// <summary>
    /// Enrols <paramref name="police"/> in the first free slot (empty, or its police mob destroyed) and sends
    /// every guard to its place. Fails when it is enrolled already or all ten slots hold existing police.
    /// </summary>
    public bool AddSecurity(MobPolice police, out MobVIP? vip)
    {
        for (int i = 0; i < _securities.Length; i++)
        {
            var held = _securities[i];
            if (ReferenceEquals(held, police)) break;
            if (held is not null && held.Exists()) continue;
            _securities[i] = police;
            vip = this;
            SetSecurityPos();
            return true;
        }
        vip = null;
        return false;
    }

    /// <summary>The k-th of n existing guards goes to the destination plus 2 at k × 360 / n degrees from +x towards +z.</summary>
    private void SetSecurityPos()
    {
        int n = 0;
        foreach (var police in _securities)
            if (police is not null && police.Exists()) n++;
        if (n == 0 || Agent is null) return;
        var centre = Agent.Destination;
        int k = 0;
        foreach (var police in _securities)
        {
            if (police is null || !police.Exists()) continue;
            float angle = k++ * 2f * MathF.PI / n;
            police.SetDestination(centre + new Vector3(SecurityRadius * MathF.Cos(angle), 0f, SecurityRadius * MathF.Sin(angle)));
        }
    }

    /// <summary>
    /// Fills every empty slot with a new guard of <see cref="_SecurityMobSO"/> near the VIP, of the VIP's team.
    /// Nothing calls it: a VIP comes alone and gathers the police around it.
    /// </summary>
    private void GenerateSecurity()
    {
        if (_SecurityMobSO is null) return;
        for (int i = 0; i < _securities.Length; i++)
        {
            if (_securities[i] is { } held && held.Exists()) continue;
            var r = World.Random.InsideUnitCircle() * 2f;
            var pos = Transform.Position + new Vector3(r.X, 0f, r.Y);
            _securities[i] = _spawnManager.SpawnItem(_SecurityMobSO, pos, MobType) as MobPolice;
        }
    }
}
