using System.Diagnostics;
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Game;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Spawn;

namespace BattleSandbox.Bench;

/// <summary>
/// <c>bench soak [--minutes N] [--mobs N] [--seed S]</c>: a battle that never ends. Two armies of
/// soldiers fight on the generated 400 × 400 ground; every second the fallen are replaced near the
/// front, on their own side, so about <c>--mobs</c> always fight. Frames run as fast as they can for N minutes of
/// wall time; each minute reports the managed heap after a full collection and the process's
/// working set. A long session must not grow: the heap after the first minute is the baseline.
/// </summary>
public static class SoakBenchmark
{
    public const float FrameTime = 1f / 60f;
    public const float GroundSize = 400f;
    /// <summary>Growth over the baseline that counts as a leak rather than noise.</summary>
    public const double AllowedGrowth = 0.10;

    public static int Run(string[] args)
    {
        double minutes = 5;
        int mobs = 1_000, seed = 4242;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--minutes" when i + 1 < args.Length: minutes = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--mobs" when i + 1 < args.Length: mobs = int.Parse(args[++i]); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
                default:
                    Console.Error.WriteLine($"soak: unknown argument '{args[i]}'");
                    Console.Error.WriteLine("usage: bench soak [--minutes N] [--mobs N] [--seed S]");
                    return 2;
            }
        }

        var world = new World(new WorldOptions { Seed = seed });
        GameApp.Configure(world, new GameAppOptions { Analytics = NullAnalyticsClient.Instance, GroundSize = GroundSize });
        world.Scenes.Load(SampleScene.Name);
        world.Step(FrameTime);
        var spawner = world.FindObjectOfType<SpawnManager>()!;
        var sides = new[] { (Team: MobType.Friend, Sign: -1f, Mobs: new List<Mob>()), (Team: MobType.Enemy, Sign: 1f, Mobs: new List<Mob>()) };
        var random = new Random(seed);
        int respawned = 0;

        void TopUp()
        {
            foreach (var side in sides)
            {
                side.Mobs.RemoveAll(m => !m.Exists() || m.IsDead);
                while (side.Mobs.Count < mobs / 2)
                {
                    // Close to the centre line, so the newcomers join the fight within seconds.
                    var at = new Vector3(side.Sign * random.Next(6, 40), 0f, random.Next(-60, 60));
                    if (spawner.SpawnItem("Soldier", at, side.Team) is Mob mob) side.Mobs.Add(mob);
                    else break;
                    respawned++;
                }
            }
        }

        TopUp();
        respawned = 0;
        Console.WriteLine($"soak: {mobs} soldiers, {minutes:0.#} minute(s) of wall time, frames of {FrameTime * 1000f:0.###} ms, seed {seed}");
        Console.WriteLine(" minute |   frames | game min | alive | respawned | objects | heap MB | working set MB");
        var wall = Stopwatch.StartNew();
        var heaps = new List<double>();
        long frames = 0;
        int minute = 0;
        while (wall.Elapsed.TotalMinutes < minutes)
        {
            world.Step(FrameTime);
            frames++;
            if (frames % 60 == 0) TopUp();
            if (wall.Elapsed.TotalMinutes < minute + 1) continue;
            minute++;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            double workingSet = Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
            heaps.Add(heap);
            int alive = sides.Sum(s => s.Mobs.Count(m => m.Exists() && !m.IsDead));
            Console.WriteLine($"{minute,7} | {frames,8} | {frames * FrameTime / 60.0,8:0.0} | {alive,5} | {respawned,9} | {world.Objects.Count,7} | {heap,7:0.0} | {workingSet,14:0.0}");
        }

        if (heaps.Count < 2)
        {
            Console.WriteLine("soak: run at least two minutes to compare the heap with the first minute's.");
            return 0;
        }
        double baseline = heaps[0], peak = heaps.Skip(1).Max(), last = heaps[^1];
        double growth = (last - baseline) / baseline;
        bool flat = (peak - baseline) / baseline <= AllowedGrowth;
        Console.WriteLine($"heap after minute 1: {baseline:0.0} MB; highest later {peak:0.0} MB; last {last:0.0} MB ({growth:+0.0%;-0.0%}) - {(flat ? "flat" : "GROWS")}");
        return flat ? 0 : 1;
    }
}
