using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.WorldItems;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// The live score of the game scene, counted from the game's own events, per team: mobs alive
/// (a mob that appears, dies, is deleted or changes team), fallen (deaths), kills (the team of the
/// killing hit), infected and wood delivered (wood from the houses' delivery reports,
/// infections of mobs from the infection news, both also reachable through <see cref="CountInfected"/>
/// and <see cref="CountWoodDelivered"/>), and each team's
/// alive count once a second over the last two minutes. Mobs reach the scene's stats through
/// <see cref="Of"/>; without a game scene (a benchmark, the lab) there are none and nothing is counted.
/// </summary>
public sealed class TeamStats : Component
{
    public const int TeamCount = 6;
    public const float SampleSeconds = 1f;
    public const int HistorySamples = 121; // two minutes, both ends included

    private sealed class Holder
    {
        public TeamStats? Current;
    }

    private readonly int[] _alive = new int[TeamCount];
    private readonly int[] _fallen = new int[TeamCount];
    private readonly int[] _kills = new int[TeamCount];
    private readonly int[] _infected = new int[TeamCount];
    private readonly int[] _wood = new int[TeamCount];
    private readonly bool[] _seen = new bool[TeamCount];
    private readonly Dictionary<Mob, MobType> _living = new(ReferenceEqualityComparer.Instance);
    private Mob? _turning;

    // PERF: a fixed ring of samples per team; sampling allocates nothing.
    private readonly int[,] _history = new int[TeamCount, HistorySamples];
    private int _samples;
    private int _next;
    private double _nextSampleAt;

    /// <summary>The stats of the world's game scene, if one is running.</summary>
    public static TeamStats? Of(World world) => world.Attached(static _ => new Holder()).Current;

    protected override void Awake()
    {
        World.Attached(static _ => new Holder()).Current = this;
        CargoDeliveries.Of(World).Delivered.AddListener(OnDelivered);
        InfectionNews.Of(World).Infected.AddListener(OnInfected);
        InfectionNews.Of(World).Risen.AddListener(OnRisen);
    }

    protected override void OnDestroy()
    {
        CargoDeliveries.Of(World).Delivered.RemoveListener(OnDelivered);
        InfectionNews.Of(World).Infected.RemoveListener(OnInfected);
        InfectionNews.Of(World).Risen.RemoveListener(OnRisen);
        var holder = World.Attached(static _ => new Holder());
        if (ReferenceEquals(holder.Current, this)) holder.Current = null;
    }

    public int Alive(MobType team) => _alive[Index(team)];
    public int Fallen(MobType team) => _fallen[Index(team)];
    public int Kills(MobType team) => _kills[Index(team)];
    public int Infected(MobType team) => _infected[Index(team)];
    public int WoodDelivered(MobType team) => _wood[Index(team)];

    /// <summary>A team has had a mob, a kill, an infection or a delivery since the scene began.</summary>
    public bool HasShown(MobType team) => _seen[Index(team)];

    /// <summary>Samples of the alive counts taken so far, up to <see cref="HistorySamples"/>.</summary>
    public int SampleCount => _samples;

    /// <summary>The team's alive count at sample <paramref name="i"/> (0 the oldest kept).</summary>
    public int AliveAt(MobType team, int i)
    {
        int start = (_next - _samples + HistorySamples) % HistorySamples;
        return _history[Index(team), (start + i) % HistorySamples];
    }

    // ---- events ----

    /// <summary>A mob has been placed, loaded or has risen; it counts once.</summary>
    public void MobAppeared(Mob mob)
    {
        if (mob.IsDead || _living.ContainsKey(mob)) return;
        var team = mob.MobType;
        _living[mob] = team;
        _alive[Index(team)]++;
        _seen[Index(team)] = true;
        mob.HealthController?.DieEvent.AddListener(hit => OnMobDied(mob, hit));
    }

    private void OnMobDied(Mob mob, DamageInfo hit)
    {
        // The infection's own blow: the rise that follows in the same call tells who took the mob.
        if (mob.GetComponent<InfectionZombie>() is { Turning: true })
        {
            _turning = mob;
            return;
        }
        MobFell(mob, hit.MobType);
    }

    private void MobFell(Mob mob, MobType killer)
    {
        if (!_living.Remove(mob, out var team)) return;
        _alive[Index(team)]--;
        _fallen[Index(team)]++;
        // Fire, falls and the like hit for no team: nobody scores.
        if (killer != MobType.Neutral)
        {
            _kills[Index(killer)]++;
            _seen[Index(killer)] = true;
        }
    }

    /// <summary>A living mob left the scene without dying (deleted, undone, cleared).</summary>
    public void MobGone(Mob mob)
    {
        if (_living.Remove(mob, out var team)) _alive[Index(team)]--;
    }

    public void MobChangedTeam(Mob mob)
    {
        if (!_living.TryGetValue(mob, out var team) || team == mob.MobType) return;
        _alive[Index(team)]--;
        _living[mob] = mob.MobType;
        _alive[Index(mob.MobType)]++;
        _seen[Index(mob.MobType)] = true;
    }

    /// <summary>A member of <paramref name="team"/> has been infected.</summary>
    public void CountInfected(MobType team)
    {
        _infected[Index(team)]++;
        _seen[Index(team)] = true;
    }

    /// <summary>A piece of wood reached a house of <paramref name="team"/>.</summary>
    public void CountWoodDelivered(MobType team)
    {
        _wood[Index(team)]++;
        _seen[Index(team)] = true;
    }

    // Scenery a zombie strikes (a tree, a stone) is infected too, but it is nobody's loss.
    private void OnInfected(InfectionReport report)
    {
        if (report.Victim.GetComponent<Mob>() is not null) CountInfected(report.VictimTeam);
    }

    // A victim that rises as a zombie is taken away without a death of its own: its side lost it
    // to the zombies all the same.
    private void OnRisen(InfectionReport report)
    {
        // The victim is already destroyed by now; its death, just before, named it.
        if (_turning is { } victim && ReferenceEquals(victim.SceneObject, report.Victim)) MobFell(victim, report.InfectedBy);
        _turning = null;
    }

    private void OnDelivered(CargoDelivery delivery)
    {
        if (delivery.House.HouseSO?.HouseType == HouseType.Wood) CountWoodDelivered(delivery.Team);
    }

    // ---- the chart's samples ----

    protected override void Start() => Sample();

    protected override void Update()
    {
        if (World.Time.Time >= _nextSampleAt) Sample();
    }

    private void Sample()
    {
        for (int t = 0; t < TeamCount; t++) _history[t, _next] = _alive[t];
        _next = (_next + 1) % HistorySamples;
        if (_samples < HistorySamples) _samples++;
        _nextSampleAt = World.Time.Time + SampleSeconds;
    }

    private static int Index(MobType team) => (uint)team < TeamCount ? (int)team : 0;
}
