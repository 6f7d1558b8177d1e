using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Bench;

/// <summary>
/// <c>bench battle [--json FILE] [--frames N] [--sizes 100,1000,10000]</c>: seeded battles of two armies of
/// soldiers on a generated 400 × 400 ground, headless, one world per size. Each army stands in a block at
/// one soldier per <see cref="Spacing"/>² units, the two blocks face each other across the ground's centre
/// line, so every size fights at the same density. Only <see cref="World.Step"/> is timed.
/// </summary>
public static class BattleBenchmark
{
    public const float GroundSize = 400f;
    public const float Spacing = 4f;
    public const float FrameTime = 1f / 60f;

    public sealed record SizeResult(
        int Mobs, int Frames, double MedianMs, double P99Ms, double MeanMs, double MedianUsPerMob,
        double MedianBytesPerFrame, double MeanBytesPerFrame, double SteadyMeanBytesPerFrame,
        int FriendsAlive, int EnemiesAlive, int Fleeing, int Bullets, double SetupMs)
    {
        /// <summary>A hash of every mob's position at the end: equal runs give equal hashes.</summary>
        public string OutcomeHash { get; init; } = "";

        /// <summary>The same hash halfway through the timed frames.</summary>
        public string HalfwayHash { get; init; } = "";

        /// <summary>Median cost per mob above the same world with no armies.</summary>
        public double MarginalUsPerMob { get; init; }

        /// <summary>The mobs' states at the end, by name: how much of the battle was fighting.</summary>
        public IReadOnlyDictionary<string, int> States { get; init; } = new Dictionary<string, int>();

        /// <summary>Mobs that died during the timed frames, per second of game time.</summary>
        public double DeathsPerSecond { get; init; }
    }

    public static int Run(string[] args)
    {
        string? json = null;
        int frames = 600;
        int[] sizes = { 100, 1_000, 10_000 };
        int seed = 12345;
        int threads = 0;
        bool allocations = false, census = false, phases = false;
        string scenario = "armies";
        int outbreakSoldiers = 9_900, outbreakZombies = 100;
        bool framesGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json" when i + 1 < args.Length: json = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); framesGiven = true; break;
                case "--scenario" when i + 1 < args.Length && args[i + 1] is "armies" or "engaged" or "outbreak": scenario = args[++i]; break;
                case "--mobs" when i + 1 < args.Length: outbreakSoldiers = int.Parse(args[++i]); break;
                case "--zombies" when i + 1 < args.Length: outbreakZombies = int.Parse(args[++i]); break;
                case "--sizes" when i + 1 < args.Length: sizes = args[++i].Split(',').Select(int.Parse).ToArray(); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
                case "--threads" when i + 1 < args.Length && int.TryParse(args[i + 1], out threads) && threads >= 0: i++; break;
                case "--quick": frames = 120; break;
                case "--allocs": allocations = true; break;
                case "--census": census = true; break;
                case "--phases": phases = true; break;
                default:
                    Console.Error.WriteLine($"battle: unknown argument '{args[i]}'");
                    Console.Error.WriteLine("usage: bench battle [--json FILE] [--frames N] [--sizes 100,1000,10000] [--seed S] [--threads N] [--quick] [--allocs] [--census] [--phases] [--scenario armies|engaged]");
                    Console.Error.WriteLine("       bench battle --scenario outbreak [--json FILE] [--frames N] [--mobs 9900] [--zombies 100] [--seed S]");
                    return 2;
            }
        }
        // A minute of play by default: long enough for victims to rise and bite in turn.
        if (scenario == "outbreak") return OutbreakBenchmark.Run(json, framesGiven ? frames : 3_600, seed, outbreakSoldiers, outbreakZombies);

        var results = new List<SizeResult>();
        bool engaged = scenario == "engaged";
        var run = new Options(allocations, census || engaged, phases, engaged, threads);
        Console.WriteLine($"battle{(engaged ? " (engaged: the armies interleaved)" : "")}: {frames} frames of {FrameTime * 1000f:0.###} ms, ground {GroundSize} x {GroundSize}, seed {seed}, threads {(threads > 0 ? threads : Environment.ProcessorCount)}");
        // The same generated world with no armies: what every size pays before its first mob.
        var empty = RunOne(0, frames, seed, run);
        Console.WriteLine($"no armies: median {empty.MedianMs:0.000} ms, p99 {empty.P99Ms:0.000} ms");
        Console.WriteLine("    mobs | median ms |  p99 ms | us/mob | us/mob over empty | bytes/frame (median, mean, steady) | friends enemies fleeing bullets");
        foreach (int n in sizes)
        {
            var r = RunOne(n, frames, seed, run);
            r = r with { MarginalUsPerMob = (r.MedianMs - empty.MedianMs) * 1000.0 / n };
            results.Add(r);
            Console.WriteLine($"{r.Mobs,8} | {r.MedianMs,9:0.000} | {r.P99Ms,7:0.000} | {r.MedianUsPerMob,6:0.000} | {r.MarginalUsPerMob,17:0.000} | {r.MedianBytesPerFrame,10:0} {r.MeanBytesPerFrame,10:0} {r.SteadyMeanBytesPerFrame,10:0} | {r.FriendsAlive,7} {r.EnemiesAlive,7} {r.Fleeing,7} {r.Bullets,7} | outcome {r.HalfwayHash} {r.OutcomeHash}");
        }
        var smallest = results.MinBy(r => r.Mobs)!;
        var largest = results.MaxBy(r => r.Mobs)!;
        double ratio = largest.MedianUsPerMob / smallest.MedianUsPerMob;
        double marginalRatio = largest.MarginalUsPerMob / smallest.MarginalUsPerMob;
        Console.WriteLine($"per-mob cost at {largest.Mobs} / at {smallest.Mobs}: {ratio:0.00} (above the empty world: {marginalRatio:0.00})");

        if (json is not null)
        {
            var report = new
            {
                suite = "battle",
                scenario,
                frames,
                frameTime = FrameTime,
                groundSize = GroundSize,
                seed,
                emptyWorld = new { medianMs = empty.MedianMs, p99Ms = empty.P99Ms },
                sizes = results,
                perMobCostRatio = new { largest = largest.Mobs, smallest = smallest.Mobs, ratio, aboveEmptyWorld = marginalRatio },
            };
            File.WriteAllText(json, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
            Console.WriteLine($"wrote {json}");
        }
        return 0;
    }

    private sealed record Options(bool Allocations, bool Census, bool Phases, bool Engaged, int Threads);

    private static SizeResult RunOne(int n, int frames, int seed, Options options)
    {
        var setup = Stopwatch.StartNew();
        var world = new World(new WorldOptions { Seed = seed, Threads = options.Threads });
        GameApp.Configure(world, new GameAppOptions { Analytics = NullAnalyticsClient.Instance, GroundSize = GroundSize });
        world.Scenes.Load(SampleScene.Name);
        world.Step(FrameTime); // the scene's first frame: start-up work of everything it holds
        var spawner = world.FindObjectOfType<SpawnManager>()!;
        var (friends, enemies) = options.Engaged ? PlaceInterleaved(spawner, n) : PlaceArmies(spawner, n);
        world.Step(FrameTime);
        setup.Stop();
        int deadBefore = friends.Count(m => m.IsDead) + enemies.Count(m => m.IsDead);

        var ms = new double[frames];
        var bytes = new long[frames];
        var collections = new int[frames]; // the highest generation the collector swept in the frame, -1 for none
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var clock = new Stopwatch();
        using var sampler = options.Allocations ? new AllocationSampler() : null;
        if (options.Phases) world.Phases = new FramePhases();
        string halfway = "";
        // Each frame's own split by phase, so a slow frame can say where it went.
        var phaseMs = options.Phases ? new double[frames, FramePhases.Names.Length] : null;
        var phaseBytes = options.Phases ? new long[frames, FramePhases.Names.Length] : null;
        // And the time the runtime spent compiling during each frame: on the frame's own thread, and on all threads
        // (its background recompiles of hot methods, which take a core from the frame's workers).
        var jitMs = options.Phases ? new double[frames] : null;
        var jitAllMs = options.Phases ? new double[frames] : null;
        var phaseMark = new double[FramePhases.Names.Length];
        var phaseBytesMark = new long[FramePhases.Names.Length];
        for (int f = 0; f < frames; f++)
        {
            if (f == frames / 2) halfway = OutcomeHash(world);
            if (f == frames / 2 && world.Phases is { } half)
            {
                Console.WriteLine($"  phases at {n}, first half (mean ms/frame): " + string.Join(", ", FramePhases.Names.Select((name, i) => $"{name} {half.MeanMs(i):0.00}")));
                half.Reset(); // the rest is the steady half
            }
            if (sampler is not null) sampler.On = f >= frames / 2;
            if (world.Phases is { } marking)
                for (int i = 0; i < phaseMark.Length; i++) { phaseMark[i] = marking.TotalMs(i); phaseBytesMark[i] = marking.TotalBytes(i); }
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            var jitAllBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            clock.Restart();
            world.Step(FrameTime);
            clock.Stop();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            ms[f] = clock.Elapsed.TotalMilliseconds;
            collections[f] = GC.CollectionCount(2) != gen2 ? 2 : GC.CollectionCount(1) != gen1 ? 1 : GC.CollectionCount(0) != gen0 ? 0 : -1;
            if (jitMs is not null)
            {
                jitMs[f] = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
                jitAllMs![f] = (System.Runtime.JitInfo.GetCompilationTime(currentThread: false) - jitAllBefore).TotalMilliseconds;
            }
            if (world.Phases is { } marked)
                for (int i = 0; i < phaseMark.Length; i++) { phaseMs![f, i] = marked.TotalMs(i) - phaseMark[i]; phaseBytes![f, i] = marked.TotalBytes(i) - phaseBytesMark[i]; }
        }
        if (options.Phases && n > 0)
        {
            Console.WriteLine($"  slowest frames at {n} (frame: ms, bytes, collection): " + string.Join(", ", Enumerable.Range(0, frames).OrderByDescending(f => ms[f]).Take(8)
                .Select(f => $"{f}: {ms[f]:0.0}, {bytes[f] / 1024} KB, {(collections[f] < 0 ? "none" : $"gen{collections[f]}")}")));
            // Where each of the slowest frames went: its phases over 1 ms, or over 1 KB.
            foreach (int f in Enumerable.Range(0, frames).OrderByDescending(f => ms[f]).Take(8))
                Console.WriteLine($"    frame {f}: " + string.Join(", ", Enumerable.Range(0, FramePhases.Names.Length)
                    .Where(i => phaseMs![f, i] >= 1.0 || phaseBytes![f, i] >= 1024)
                    .Select(i => $"{FramePhases.Names[i]} {phaseMs![f, i]:0.0} ms {phaseBytes![f, i] / 1024} KB"))
                    + $"; compiling {jitMs![f]:0.0} ms on the frame's thread, {jitAllMs![f]:0.0} ms on all");
            // A player sees every frame from the first: the first ones, and how many miss a 60 fps frame's budget.
            Console.WriteLine($"  first frames at {n} (ms): " + string.Join(" ", Enumerable.Range(0, Math.Min(8, frames)).Select(f => $"{ms[f]:0.0}"))
                + $"; frames over {FrameTime * 1000f:0.0} ms: {ms.Count(m => m > FrameTime * 1000.0)} of {frames}");
        }

        sampler?.Print();
        if (world.Phases is { } p)
        {
            Console.WriteLine($"  phases at {n}, steady half (mean ms/frame): " + string.Join(", ", FramePhases.Names.Select((name, i) => $"{name} {p.MeanMs(i):0.00}")));
            Console.WriteLine($"  phases at {n}, steady half (mean bytes/frame): " + string.Join(", ", FramePhases.Names.Select((name, i) => $"{name} {p.MeanBytes(i):0}")));
        }
        var states = friends.Concat(enemies).GroupBy(m => m.StateMachine?.CurrentState?.GetType().Name ?? "none")
            .OrderByDescending(g => g.Count()).ToDictionary(g => g.Key, g => g.Count());
        int bullets = world.FindObjectsOfType<Bullet>().Count;
        double deathsPerSecond = (friends.Count(m => m.IsDead) + enemies.Count(m => m.IsDead) - deadBefore) / (frames * FrameTime);
        if (options.Census && n > 0)
            Console.WriteLine($"  census at frame {frames} of {n}: " + string.Join(", ", states.Select(kv => $"{kv.Key} {kv.Value}"))
                + $"; bullets in flight {bullets}; deaths {deathsPerSecond:0.0} per second");
        var sortedMs = ms.Order().ToArray();
        var sortedBytes = bytes.Order().ToArray();
        double median = sortedMs[frames / 2];
        // The last half: the armies have met and the fighting goes on.
        double steadyBytes = bytes.Skip(frames / 2).Average();
        return new SizeResult(
            n, frames, median, sortedMs[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)], ms.Average(),
            n > 0 ? median * 1000.0 / n : 0.0, sortedBytes[frames / 2], bytes.Average(), steadyBytes,
            friends.Count(m => !m.IsDead), enemies.Count(m => !m.IsDead),
            friends.Concat(enemies).Count(m => m.StateMachine?.CurrentState is FleeState),
            bullets, setup.Elapsed.TotalMilliseconds) { OutcomeHash = OutcomeHash(world), HalfwayHash = halfway, States = states, DeathsPerSecond = deathsPerSecond };
    }

    /// <summary>FNV-1a over the bits of every mob's position, in creation order.</summary>
    public static string OutcomeHash(World world)
    {
        ulong hash = 14695981039346656037UL;
        void Mix(float v)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(v);
            hash *= 1099511628211UL;
        }
        foreach (var mob in world.FindObjectsOfType<Mob>())
        {
            var p = mob.Transform.Position;
            Mix(p.X);
            Mix(p.Y);
            Mix(p.Z);
        }
        return hash.ToString("x16");
    }

    /// <summary>Two blocks of soldiers, Friend west of the centre line and Enemy east of it, as square as the count allows.</summary>
    public static (List<Mob> Friends, List<Mob> Enemies) PlaceArmies(SpawnManager spawner, int n)
    {
        int perSide = n / 2;
        int rows = Math.Max(1, (int)MathF.Round(MathF.Sqrt(perSide * 2f))); // twice as long as deep, side by side a square
        rows = Math.Min(rows, (int)(GroundSize / Spacing));
        int columns = (perSide + rows - 1) / rows;
        var friends = new List<Mob>(perSide);
        var enemies = new List<Mob>(perSide);
        float z0 = -(rows - 1) * Spacing * 0.5f;
        for (int i = 0; i < perSide; i++)
        {
            int row = i % rows, column = i / rows;
            float z = z0 + row * Spacing;
            float x = Spacing * 0.5f + column * Spacing;
            friends.Add((Mob)spawner.SpawnItem("Soldier", new Vector3(-x, 0f, z), MobType.Friend)!);
            enemies.Add((Mob)spawner.SpawnItem("Soldier", new Vector3(x, 0f, z), MobType.Enemy)!);
        }
        return (friends, enemies);
    }

    /// <summary>
    /// One square block of soldiers at the armies' spacing with the teams in a checkerboard, so every soldier
    /// has enemies one <see cref="Spacing"/> away, well inside its detection radius, from the first frame.
    /// </summary>
    public static (List<Mob> Friends, List<Mob> Enemies) PlaceInterleaved(SpawnManager spawner, int n)
    {
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
        // Past 10,000 the block would leave the ground: pack it closer instead.
        float spacing = MathF.Min(Spacing, GroundSize * 0.98f / side);
        var friends = new List<Mob>(n / 2 + 1);
        var enemies = new List<Mob>(n / 2 + 1);
        float origin = -(side - 1) * spacing * 0.5f;
        for (int i = 0; i < n; i++)
        {
            int row = i / side, column = i % side;
            var at = new Vector3(origin + column * spacing, 0f, origin + row * spacing);
            bool friend = (row + column) % 2 == 0;
            var mob = (Mob)spawner.SpawnItem("Soldier", at, friend ? MobType.Friend : MobType.Enemy)!;
            (friend ? friends : enemies).Add(mob);
        }
        return (friends, enemies);
    }
}
