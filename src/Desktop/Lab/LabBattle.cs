using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Desktop.Lab;

/// <summary>
/// One headless battle of a scenario in a world of its own: the game scene on an in-memory ground,
/// cleared of its generated scenery and fog, the armies placed at random in their areas with the
/// run's seed, then 1/60 s frames until at most one team has living mobs or the time limit comes.
/// Touches nothing outside its world, so battles on several threads never meet.
/// </summary>
public sealed class LabBattle
{
    public const float FrameTime = 1f / 60f;
    public const int FramesPerSample = 60;

    private readonly LabScenario _scenario;
    private readonly int _run;
    private readonly int _seed;
    private readonly World _world;
    private readonly List<Mob> _mobs = new();
    private readonly HashSet<Mob> _tracked = new();
    private readonly Dictionary<Mob, int> _armyOf = new();
    private readonly int[] _kills;
    private readonly int[] _aliveNow;
    private readonly List<int>[] _alive;

    /// <param name="catalogue">One built before, for battles run one after another (null builds one).</param>
    public LabBattle(LabScenario scenario, int run, int seed, Catalogue? catalogue = null)
    {
        _scenario = scenario;
        _run = run;
        _seed = seed;
        _kills = new int[scenario.Armies.Count];
        _aliveNow = new int[scenario.Teams.Count];
        _alive = scenario.Teams.Select(_ => new List<int>()).ToArray();
        // A log without sinks: a thousand battles would each say that their world is not saved.
        _world = new World(new WorldOptions { Seed = seed, Log = new Log() });
        GameApp.Configure(_world, new GameAppOptions { Analytics = NullAnalyticsClient.Instance, GroundSize = scenario.GroundSize, Catalogue = catalogue });
    }

    public World World => _world;

    /// <summary>Runs the battle to its end; the same scenario, run and seed give the same result.</summary>
    public LabRunResult Run()
    {
        Setup();
        int limit = (int)MathF.Ceiling(_scenario.TimeLimit / FrameTime);
        int frames = 0;
        var end = LabEnd.TimeLimit;
        CountAlive(rescan: true);
        Sample();
        while (frames < limit)
        {
            _world.Step(FrameTime);
            frames++;
            int standing = CountAlive(rescan: false);
            // A mob may join between our checks (a victim rising as a zombie): look again before calling it.
            if (standing <= 1) standing = CountAlive(rescan: true);
            if (frames % FramesPerSample == 0) Sample();
            if (standing <= 1)
            {
                end = standing == 1 ? LabEnd.OneTeamLeft : LabEnd.NoneLeft;
                break;
            }
        }
        CountAlive(rescan: true);
        if (frames % FramesPerSample != 0) Sample();
        int winner = LabRunResult.Draw;
        if (end == LabEnd.OneTeamLeft)
            for (int t = 0; t < _aliveNow.Length; t++)
                if (_aliveNow[t] > 0) winner = t;
        return new LabRunResult(_run, _seed, winner, end, frames, (int[])_aliveNow.Clone(), (int[])_kills.Clone(),
            _alive.Select(l => l.ToArray()).ToArray());
    }

    private void Setup()
    {
        _world.Scenes.Load(SampleScene.Name);
        _world.Step(FrameTime); // the scene's start-up: the generated world appears
        // The study is about the armies: the generated trees, stones and fog go.
        foreach (var item in _world.FindObjectsOfType<SpawnItem>(includeInactive: true))
            _world.Destroy(item.SceneObject);
        _world.Step(FrameTime);

        var spawner = _world.FindObjectOfType<SpawnManager>() ?? throw new InvalidOperationException("The game scene has no spawn manager.");
        var random = new SeededRandom(_seed);
        for (int a = 0; a < _scenario.Armies.Count; a++)
        {
            var army = _scenario.Armies[a];
            var gun = army.Gun is null ? null : spawner.AllSpawnItemsSO.First(e => e.ItemName == army.Gun);
            for (int i = 0; i < army.Count; i++)
            {
                var at = new Vector3(army.Area.X + random.Value * army.Area.Width, 0f, army.Area.Z + random.Value * army.Area.Depth);
                if (spawner.SpawnItem(army.Entry, at, army.Team) is not Mob mob) continue;
                if (gun is not null) mob.GunManager?.SetGun(gun);
                Track(mob, a);
            }
        }
    }

    private void Track(Mob mob, int army)
    {
        if (!_tracked.Add(mob)) return;
        _mobs.Add(mob);
        if (army >= 0) _armyOf[mob] = army;
        mob.HealthController?.DieEvent.AddListener(hit =>
        {
            // The hit's sender is the killer's own object; its army, if it has one, gets the kill.
            var killer = hit.Sender?.GetComponentInParent<Mob>();
            if (killer is not null && _armyOf.TryGetValue(killer, out int k)) _kills[k]++;
        });
    }

    /// <summary>Fills the living count per team; returns how many teams have any.</summary>
    private int CountAlive(bool rescan)
    {
        if (rescan)
            foreach (var mob in _world.FindObjectsOfType<Mob>())
                Track(mob, -1);
        Array.Clear(_aliveNow);
        foreach (var mob in _mobs)
        {
            if (!mob.Exists() || mob.IsDead) continue;
            int t = _scenario.TeamIndex(mob.MobType);
            if (t >= 0) _aliveNow[t]++;
        }
        int standing = 0;
        foreach (int n in _aliveNow)
            if (n > 0) standing++;
        return standing;
    }

    private void Sample()
    {
        for (int t = 0; t < _alive.Length; t++) _alive[t].Add(_aliveNow[t]);
    }
}
