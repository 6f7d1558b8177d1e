using System.Numerics;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Combat;

namespace BattleSandbox.Game.Tests.Mobs;

public class TargetSearchTests
{
    private static readonly string[] Things = { "Soldier", "Knight", "Brute", "Pine", "Oak", "Stone", "Rock", "Fire", "Water", "WoodHouse", "Worker" };
    private static readonly MobType[] Teams = { MobType.Neutral, MobType.Friend, MobType.Enemy, MobType.Bandit, MobType.Maniac, MobType.Zombie };

    /// <summary>
    /// Random worlds of mobs of every team and scenery, many on a whole-number lattice so that equal
    /// distances happen; some hurt to death, some hurt by AddHealth to exactly 0, a few health objects with no
    /// collider yet. In the middle of every frame, between two searches: one dead thing healed back above 0,
    /// one living thing killed and now and then one destroyed; things moved by hand (near, and across cells),
    /// switched off and on, given another team, carried off under a mob, spawned, and a bare health object
    /// given its collider. Every frame, every mob's walk of the index is held against the overlap query and its scan.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_index_walk_gives_the_overlap_scan_answer_ties_included(int seed)
    {
        using var a = new Arena(seed);
        var random = new SeededRandom(seed * 7919);
        var mobs = new List<Mob>();
        var healths = new List<HealthController>();
        for (int i = 0; i < 160; i++)
        {
            string entry = Things[random.Range(0, Things.Length)];
            float x = random.Range(-12, 13) * (random.Value < 0.7f ? 1f : 1.37f);
            float z = random.Range(-12, 13) * (random.Value < 0.7f ? 1f : 0.91f);
            var item = a.Item(entry, x, z, Teams[random.Range(0, Teams.Length)]);
            if (item is Mob mob) mobs.Add(mob);
            var health = item.GetComponent<HealthController>();
            if (health is not null) healths.Add(health);
            float roll = random.Value;
            if (health is not null && roll < 0.1f) health.TakeDamage(new DamageInfo(200f, null, default, MobType.Bandit));
            else if (health is not null && roll < 0.15f) health.AddHealth(-100f);
        }
        // Health objects whose collider comes later.
        var bare = new List<HealthController>();
        for (int i = 0; i < 30; i++)
        {
            var obj = a.H.World.CreateObject("Bare");
            obj.Transform.Position = new Vector3(random.Range(-12, 13), 0f, random.Range(-12, 13));
            var health = obj.AddComponent<HealthUniversal>();
            health.Init(Teams[random.Range(0, Teams.Length)]);
            bare.Add(health);
            healths.Add(health);
        }

        // Compared where the game searches: inside the frame, among the per-frame components.
        var comparer = a.H.World.CreateObject("Comparer").AddComponent<SearchComparer>();
        comparer.Mobs = mobs;
        comparer.Healths = healths;
        comparer.Bare = bare;
        comparer.Random = new SeededRandom(seed * 104729);
        comparer.Spawner = a.H.SpawnManager;
        a.H.RunFrames(90);
        Assert.Empty(comparer.Mismatches);
        Assert.True(comparer.Found > comparer.Compared / 2, $"only {comparer.Found} of {comparer.Compared} searches found anything");
    }

    private sealed class SearchComparer : BattleSandbox.Engine.Core.Component
    {
        public List<Mob> Mobs = new();
        public List<HealthController> Healths = new();
        public List<HealthController> Bare = new();
        public SeededRandom Random = new(1);
        public SpawnManager? Spawner;
        private readonly List<BattleSandbox.Engine.Core.SceneObject> _switchedOff = new();
        public List<string> Mismatches = new();
        public int Compared, Found;
        private readonly List<Collider> _buffer = new();
        private readonly Dictionary<Mob, HealthController?> _last = new();
        private readonly Dictionary<Mob, int> _lastSlot = new();

        protected override void Update()
        {
            for (int i = 0; i < Mobs.Count; i++)
            {
                if (i == Mobs.Count / 2) ReviveOneAndKillOne();
                if (i == Mobs.Count / 3 || i == 2 * Mobs.Count / 3) ChangeSome();
                var mob = Mobs[i];
                if (!mob.Exists() || mob.HealthController is not { } own) continue;
                var plain = TargetSearch.Plain(mob.Transform, own, 2f * mob.DetectionRadius, _buffer);
                var fast = TargetIndex.Of(World).Nearest(mob.Transform.Position, 2f * mob.DetectionRadius, own);
                // Started from last frame's answer, as the mobs do, and from a stranger's.
                var hinted = TargetIndex.Of(World).Nearest(mob.Transform.Position, 2f * mob.DetectionRadius, own, _last.GetValueOrDefault(mob));
                var stranger = TargetIndex.Of(World).Nearest(mob.Transform.Position, 2f * mob.DetectionRadius, own, Mobs[(Compared * 7) % Mobs.Count].HealthController);
                // As the mobs ask: with the slot the last answer came with (it may have been freed and reused since).
                var bySlot = TargetIndex.Of(World).Nearest(mob.Transform.Position, 2f * mob.DetectionRadius, own, _last.GetValueOrDefault(mob), _lastSlot.GetValueOrDefault(mob, -1), out int slot);
                if (!ReferenceEquals(plain, fast) || !ReferenceEquals(plain, hinted) || !ReferenceEquals(plain, stranger) || !ReferenceEquals(plain, bySlot))
                    Mismatches.Add($"frame {World.Time.FrameCount}: {mob} plain {plain} fast {fast} hinted {hinted} stranger {stranger} by slot {bySlot}");
                _last[mob] = plain;
                _lastSlot[mob] = slot;
                Compared++;
                if (plain is not null) Found++;
            }
        }

        // Between two searches of one frame: what the frame's first search laid out is no longer so.
        private void ReviveOneAndKillOne()
        {
            long frame = World.Time.FrameCount;
            var dead = Healths.FindAll(h => h.Exists() && h.Health <= 0f);
            var living = Healths.FindAll(h => h.Exists() && h.Health > 0f);
            if (dead.Count > 0) dead[(int)(frame % dead.Count)].AddHealth(30f);
            if (living.Count > 0) living[(int)(frame * 3 % living.Count)].TakeDamage(new DamageInfo(500f, null, default, MobType.Bandit));
            // Gone at once, cleared away at the frame's end: a whole thing, or only its health (its collider stays).
            if (frame % 3 == 0 && living.Count > 1) World.Destroy(living[(int)(frame * 5 % living.Count)].SceneObject);
            if (frame % 3 == 1 && living.Count > 1) World.Destroy(living[(int)(frame * 5 % living.Count)]);
        }

        // Between two searches of one frame, what the new mobs and items do: move, switch off and on, change
        // team, get carried, appear, gain a collider.
        private void ChangeSome()
        {
            var living = Healths.FindAll(h => h.Exists() && h.Health > 0f && h.SceneObject.ActiveSelf);
            if (living.Count < 4) return;
            HealthController Pick() => living[Random.Range(0, living.Count)];

            var near = Pick().Transform;
            near.Position += new Vector3(Random.Range(-2f, 2f), 0f, Random.Range(-2f, 2f));
            var far = Pick().Transform; // into another cell, often into or out of someone's reach
            far.Position = new Vector3(Random.Range(-14, 15), 0f, Random.Range(-14, 15));

            if (_switchedOff.Count > 2 || (_switchedOff.Count > 0 && Random.Value < 0.5f))
            {
                _switchedOff[0].SetActive(true);
                _switchedOff.RemoveAt(0);
            }
            var off = Pick().SceneObject;
            if (off.GetComponent<Mob>() is null) // a mob switched off would stop searching; scenery and bare ones
            {
                off.SetActive(false);
                _switchedOff.Add(off);
            }

            Pick().Init(Teams[Random.Range(0, Teams.Length)]);

            // Carried: a lying thing under a mob's hand, riding with it from now on.
            var carried = Pick();
            var carrier = Mobs[Random.Range(0, Mobs.Count)];
            if (carrier.Exists() && carried.GetComponent<Mob>() is null && !carrier.Transform.IsChildOf(carried.Transform))
            {
                carried.Transform.SetParent(carrier.Transform, worldPositionStays: false);
                carried.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.5f);
            }

            // Appears where something else stood, as a zombie rises where its victim was.
            if (Random.Value < 0.3f && Spawner is not null)
            {
                var risen = Spawner.SpawnItem("Zombie", Pick().Transform.Position, MobType.Zombie)!;
                Healths.Add(risen.GetComponent<HealthController>()!);
            }

            var bare = Bare.Find(b => b.Exists() && b.GetComponent<Collider>() is null);
            if (bare is not null) bare.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
        }
    }

    [Fact]
    public void Exact_ties_go_to_the_older_item_on_both_sides_of_a_cell_border()
    {
        using var a = new Arena();
        // The searcher stands on a cell border; the two candidates lie in different cells at the same distance.
        var friend = a.Mob("Soldier", TargetIndex.CellSize, 0f, MobType.Friend);
        var older = a.Mob("Soldier", TargetIndex.CellSize + 5f, 0f, MobType.Enemy);
        a.Mob("Soldier", TargetIndex.CellSize - 5f, 0f, MobType.Bandit);
        a.H.RunFrames(1);
        foreach (var m in a.Mobs) m.Transform.Position = m.Transform.Position with { Y = 0f };

        var fast = TargetIndex.Of(a.H.World).Nearest(friend.Transform.Position, 20f, friend.HealthController!);
        var plain = TargetSearch.Plain(friend.Transform, friend.HealthController!, 20f, new List<Collider>());
        Assert.Same(plain, fast);
        Assert.Same(older.HealthController, fast);
    }

    [Fact]
    public void A_health_object_that_gets_its_collider_after_it_woke_is_found_from_then_on()
    {
        using var a = new Arena();
        var friend = a.Mob("Soldier", 0f, 0f, MobType.Friend);
        friend.IsPlayerControlled = true;
        var obj = a.H.World.CreateObject("Late");
        obj.Transform.Position = new Vector3(6f, 0f, 0f);
        var health = obj.AddComponent<HealthUniversal>();
        health.Init(MobType.Enemy);
        a.H.RunFrames(2);
        Assert.False(friend.SeesTarget());

        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        Assert.True(friend.SeesTarget()); // at once, between frames
        a.H.RunFrames(1);
        Assert.True(friend.SeesTarget()); // and after the next layout
        Assert.Same(health, friend.TargetHealthController);
    }
}
