using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Game;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Bench;

/// <summary>
/// <c>bench battle --scenario outbreak [--json FILE] [--frames N] [--mobs N] [--zombies N] [--seed S]</c>: the two
/// armies of the battle benchmark (9,900 soldiers by default) with zombies (100) among them, half in each
/// army, each in the middle of four soldiers at seeded random places, headless on the same generated ground. The soldiers shoot each other and the zombies; every soldier a
/// zombie bites rises as a zombie twenty seconds later. Reports the frame times while the infection spreads,
/// the zombie count as it goes, and a hash of every mob's position at the end (equal runs, equal hashes).
/// </summary>
public static class OutbreakBenchmark
{
    public sealed record Result(
        int Soldiers, int StartZombies, int Frames, double MedianMs, double P99Ms, double MeanMs,
        int FriendsAlive, int EnemiesAlive, int ZombiesAlive, int Infected, int Risen,
        IReadOnlyList<int> ZombiesEverySecond, string OutcomeHash, double SetupMs)
    {
        /// <summary>The slowest frames: (frame, ms, infections and rises in that frame).</summary>
        public IReadOnlyList<(int Frame, double Ms, int Infected, int Risen)> Slowest { get; init; } = Array.Empty<(int, double, int, int)>();
    }

    public static int Run(string? json, int frames, int seed, int soldiers, int zombies)
    {
        Console.WriteLine($"outbreak: {soldiers} soldiers, {zombies} zombies, {frames} frames of {BattleBenchmark.FrameTime * 1000f:0.###} ms, seed {seed}");
        var r = RunOne(frames, seed, soldiers, zombies);
        Console.WriteLine($"  zombies each second: {string.Join(" ", r.ZombiesEverySecond.Append(r.ZombiesAlive))}");
        Console.WriteLine($"  median {r.MedianMs:0.000} ms, p99 {r.P99Ms:0.000} ms, mean {r.MeanMs:0.000} ms per frame");
        Console.WriteLine($"  slowest frames (frame: ms, infected and risen in it): {string.Join("; ", r.Slowest.Select(s => $"{s.Frame}: {s.Ms:0.0} ms, {s.Infected}, {s.Risen}"))}");
        Console.WriteLine($"  at the end: friends {r.FriendsAlive}, enemies {r.EnemiesAlive}, zombies {r.ZombiesAlive}; infected {r.Infected}, risen {r.Risen}; outcome {r.OutcomeHash}");
        if (json is not null)
        {
            File.WriteAllText(json, JsonSerializer.Serialize(new { suite = "battle", scenario = "outbreak", seed, result = r },
                new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
            Console.WriteLine($"wrote {json}");
        }
        return 0;
    }

    private static Result RunOne(int frames, int seed, int soldiers, int zombieCount)
    {
        var setup = Stopwatch.StartNew();
        var world = new World(new WorldOptions { Seed = seed });
        GameApp.Configure(world, new GameAppOptions { Analytics = NullAnalyticsClient.Instance, GroundSize = BattleBenchmark.GroundSize });
        world.Scenes.Load(SampleScene.Name);
        world.Step(BattleBenchmark.FrameTime);
        var spawner = world.FindObjectOfType<SpawnManager>()!;
        var (friends, enemies) = BattleBenchmark.PlaceArmies(spawner, soldiers);
        // The outbreak starts inside the armies, not in the crossfire between them.
        var random = new SeededRandom(seed);
        var half = new Vector3(BattleBenchmark.Spacing * 0.5f, 0f, BattleBenchmark.Spacing * 0.5f);
        for (int i = 0; i < zombieCount; i++)
        {
            var army = i % 2 == 0 ? friends : enemies;
            if (army.Count == 0) break;
            var among = army[random.Range(0, army.Count)].Transform.Position;
            spawner.SpawnItem("Zombie", among + half, MobType.Zombie);
        }
        world.Step(BattleBenchmark.FrameTime);
        setup.Stop();

        var news = InfectionNews.Of(world);
        var ms = new double[frames];
        var risenIn = new int[frames];
        var infectedIn = new int[frames];
        var zombiesEverySecond = new List<int>();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var clock = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            if (f % 60 == 0) zombiesEverySecond.Add(LivingZombies(world));
            int risenBefore = news.RisenCount, infectedBefore = news.InfectedCount;
            clock.Restart();
            world.Step(BattleBenchmark.FrameTime);
            clock.Stop();
            ms[f] = clock.Elapsed.TotalMilliseconds;
            risenIn[f] = news.RisenCount - risenBefore;
            infectedIn[f] = news.InfectedCount - infectedBefore;
        }
        var sorted = ms.Order().ToArray();
        return new Result(
            friends.Count + enemies.Count, zombieCount, frames, sorted[frames / 2],
            sorted[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)], ms.Average(),
            friends.Count(m => m.Exists() && !m.IsDead), enemies.Count(m => m.Exists() && !m.IsDead), LivingZombies(world),
            news.InfectedCount, news.RisenCount, zombiesEverySecond, BattleBenchmark.OutcomeHash(world), setup.Elapsed.TotalMilliseconds)
        {
            Slowest = Enumerable.Range(0, frames).OrderByDescending(f => ms[f]).Take(8).Select(f => (f, ms[f], infectedIn[f], risenIn[f])).ToArray(),
        };
    }

    private static int LivingZombies(World world) => world.FindObjectsOfType<MobZombie>().Count(z => !z.IsDead);
}
