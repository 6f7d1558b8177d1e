/*
 * Times the engine's spatial and navigation queries against slower reference methods and reports
 * the ratios. Run builds the scenes from one seed, collects a BenchCase from each measurement,
 * then prints a table and, on request, writes JSON. The physics and path cases first check that
 * both methods agree on a sample, and only then time each of them through Measure.Run. The chase
 * is different: it steps two worlds built alike, one of them with path shortcuts off, and times
 * them with stopwatches. All cases add disagreements to one shared problems list, which decides
 * the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Navigation;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Bench;

/// <summary>
/// Engine queries against brute force, on the same data in the same run: overlap spheres and rays
/// among 1,000 and 10,000 colliders, path requests across a ground with obstacles, and a chase of
/// 500 agents that re-target every frame.
/// </summary>
public static class EngineBenchmark
{
    private const float OverlapRadius = 20f;
    private const int Obstacles = 1000;
    private const int Chasers = 500;
    /// <summary>
    /// Chaser i follows quarry i % 50, so with 500 chasers each quarry has ten behind it.
    /// </summary>
    private const int Quarries = 50;

    public static int Run(BenchArgs args)
    {
        double window = args.Quick ? 0.2 : 1.0;
        var cases = new List<BenchCase>();
        var problems = new List<string>();

        foreach (int n in new[] { 1_000, 10_000 })
        {
            // The three query cases share this world because they only read it. MovingSync moves
            // colliders, so it builds its own.
            var world = EngineScenes.Colliders(n, args.Seed);
            cases.Add(Overlap(world, n, window, args.Seed, problems));
            cases.Add(CameraRays(world, n, window, args.Seed, problems));
            cases.Add(GroundRays(world, n, window, args.Seed, problems));
        }
        cases.Add(MovingSync(args.Seed, window, problems));
        cases.Add(PathRequests(args.Seed, window, problems));
        cases.Add(Chase(args.Seed, args.Quick, problems));

        JsonReport.PrintTable(cases);
        // First throws when nothing matches, so these names and the size must stay equal to the
        // ones the cases are created with.
        var overlap = cases.First(c => c.Name == "overlap-sphere-r20" && c.N == 10_000);
        var chase = cases.First(c => c.Name == "chase-retarget-every-frame");
        Console.WriteLine();
        Console.WriteLine($"overlap at N=10000: {overlap.RatioToBruteForce:0.0}x brute force (needs >= 20): {(overlap.RatioToBruteForce >= 20 ? "met" : "NOT MET")}");
        Console.WriteLine($"chase: {chase.Details["searches"]:0} grid searches for {chase.Details["agentFrames"]:0} agent-frames " +
                          $"({chase.Details["searchesPerAgentFrame"]:0.0000} per agent-frame; brute force runs 1): {(chase.Details["searchesPerAgentFrame"] < 1 ? "met" : "NOT MET")}");
        foreach (var p in problems) Console.Error.WriteLine("MISMATCH: " + p);

        if (args.JsonPath is not null)
        {
            JsonReport.Write(args.JsonPath, "engine", cases);
            Console.WriteLine($"wrote {args.JsonPath}");
        }
        // Only mismatches fail the run. A target printed as NOT MET still exits with 0.
        return problems.Count == 0 ? 0 : 1;
    }

    // ------------------------------------------------------------------ physics

    private static BenchCase Overlap(World world, int n, double window, int seed, List<string> problems)
    {
        // Each query case offsets the seed by its own number (1, 2 or 3), so equal seeds repeat a
        // case exactly while the cases draw different sequences.
        var rnd = new SeededRandom(seed + 1);
        var centers = new Vector3[4096];
        for (int i = 0; i < centers.Length; i++) centers[i] = new Vector3(rnd.Range(-200f, 200f), 1f, rnd.Range(-200f, 200f));
        var physics = world.Physics;
        var a = new Collider[4096];
        var b = new Collider[4096];

        long totalFound = 0;
        // Checks the first 512 centres outside the timing. SequenceEqual compares order as well as
        // content, so both methods must return the same colliders in the same sequence.
        for (int i = 0; i < 512; i++)
        {
            int na = physics.OverlapSphereNonAlloc(centers[i], OverlapRadius, a);
            int nb = physics.OverlapSphereScan(centers[i], OverlapRadius, b);
            totalFound += na;
            if (!a.AsSpan(0, na).SequenceEqual(b.AsSpan(0, nb))) problems.Add($"overlap N={n}: query {i} differs ({na} vs {nb})");
        }

        // The lambda returns how many queries it made, and results are compared per operation.
        // That lets the slow scan use batches of 256 while the grid runs all 4096.
        var grid = Measure.Run(() =>
        {
            foreach (var c in centers) physics.OverlapSphereNonAlloc(c, OverlapRadius, a);
            return centers.Length;
        }, window);
        var brute = Measure.Run(() =>
        {
            for (int i = 0; i < 256; i++) physics.OverlapSphereScan(centers[i], OverlapRadius, b);
            return 256;
        }, window);
        return Case("overlap-sphere-r20", n, grid, brute, new() { ["meanFound"] = totalFound / 512.0 },
            "OverlapSphereNonAlloc, default mask, results oldest first; brute force tests every collider");
    }

    private static BenchCase CameraRays(World world, int n, double window, int seed, List<string> problems)
    {
        var rnd = new SeededRandom(seed + 2);
        var rays = new Ray[4096];
        for (int i = 0; i < rays.Length; i++)
        {
            var target = new Vector3(rnd.Range(-195f, 195f), 0f, rnd.Range(-195f, 195f));
            var origin = target + new Vector3(0f, 45f, -35f); // a camera tilted down over the ground
            // The direction is (0, -45, 35) for every ray, which reaches the ground plane at the
            // target about 57 units from the origin.
            rays[i] = new Ray(origin, target - origin);
        }
        return Rays("raycast-camera", world, n, rays, float.PositiveInfinity, window, problems,
            "unlimited length, default mask: the spawn tap; the ground is usually the hit");
    }

    private static BenchCase GroundRays(World world, int n, double window, int seed, List<string> problems)
    {
        var rnd = new SeededRandom(seed + 3);
        var rays = new Ray[4096];
        for (int i = 0; i < rays.Length; i++)
        {
            float angle = rnd.Range(0f, MathF.Tau);
            // Cosine and sine give a unit direction with no vertical part, so the ray stays at
            // height 1 for its whole length.
            rays[i] = new Ray(new Vector3(rnd.Range(-200f, 200f), 1f, rnd.Range(-200f, 200f)), new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
        }
        return Rays("raycast-level-50", world, n, rays, 50f, window, problems, "level rays 50 long at body height, crossing many cells");
    }

    private static BenchCase Rays(string name, World world, int n, Ray[] rays, float length, double window, List<string> problems, string note)
    {
        var physics = world.Physics;
        int hits = 0;
        for (int i = 0; i < 512; i++)
        {
            bool ga = physics.Raycast(rays[i], out var ha, length);
            bool gb = physics.RaycastScan(rays[i], out var hb, length);
            if (ga) hits++;
            // Agreement means the same hit-or-miss answer and the same collider. Distance and hit
            // point are not compared.
            if (ga != gb || ha.Collider != hb.Collider) problems.Add($"{name} N={n}: ray {i} differs");
        }
        var grid = Measure.Run(() =>
        {
            foreach (var r in rays) physics.Raycast(r, out _, length);
            return rays.Length;
        }, window);
        var brute = Measure.Run(() =>
        {
            for (int i = 0; i < 256; i++) physics.RaycastScan(rays[i], out _, length);
            return 256;
        }, window);
        return Case(name, n, grid, brute, new() { ["hitRate"] = hits / 512.0 }, note);
    }

    /// <summary>
    /// The per-frame cost of colliders that move: a tenth of 10,000 colliders step a little every
    /// frame, then the grid syncs. Against rebuilding the whole grid every frame.
    /// </summary>
    private static BenchCase MovingSync(int seed, double window, List<string> problems)
    {
        const int n = 10_000;
        var world = EngineScenes.Colliders(n, seed);
        var physics = world.Physics;
        // Takes colliders 1, 11, 21 and so on. The array is built once, so the filtering is not
        // part of the timed frames.
        var movers = physics.Colliders.Where((c, i) => i % 10 == 1).Select(c => c.Transform).ToArray();
        float phase = 0f;
        void MoveAll()
        {
            // The step turns by 0.05 radians per call, so movers go round a circle of radius 0.06
            // / 0.05 = 1.2 in about 126 calls. A fixed direction would carry them ever further
            // from where they began, changing the scene during the timing.
            phase += 0.05f;
            var step = new Vector3(MathF.Cos(phase), 0f, MathF.Sin(phase)) * 0.06f; // a walking mob's frame
            foreach (var t in movers) t.Position += step;
        }
        // Moving the transforms is timed here and in the rebuild below, so its cost weighs on both
        // sides of the ratio.
        var ours = Measure.Run(() =>
        {
            MoveAll();
            physics.SyncTransforms();
            return 1;
        }, window);
        float cell = physics.CellSize;
        // Alternates the cell size between 1.0001 and 1 times the starting value, beginning with
        // 1.0001, so each call assigns a size different from the one before.
        int flip = 0;
        var rebuild = Measure.Run(() =>
        {
            MoveAll();
            physics.SyncTransforms();
            physics.CellSize = cell * (++flip % 2 == 0 ? 1f : 1.0001f); // forces a full re-bucketing
            return 1;
        }, window);
        // Puts the starting cell size back before the probe query, which then runs on the grid as
        // the scene set it up.
        physics.CellSize = cell;
        var probe = movers[0].SceneObject.GetComponent<Collider>()!;
        // Samples one mover only: a small sphere at its present position must find its own
        // collider, which fails if the grid still holds it at an old place.
        if (!physics.OverlapSphere(probe.Transform.Position, 0.5f, Layers.AllLayers).Contains(probe)) problems.Add("moving sync: a moved collider is not where it went");
        return Case("sync-moving-colliders", n, ours, rebuild, new() { ["moving"] = movers.Length },
            "ops = frames: 1,000 of 10,000 colliders move, then the grid syncs; brute force rebuilds the grid every frame");
    }

    // ------------------------------------------------------------------ navigation

    private static BenchCase PathRequests(int seed, double window, List<string> problems)
    {
        var world = EngineScenes.Obstacles(Obstacles, seed);
        var nav = world.Navigation;
        var pairs = new (Vector3 From, Vector3 To)[128];
        for (int i = 0; i < pairs.Length; i++)
        {
            var from = EngineScenes.WalkablePoint(world, Vector3.Zero, 195f);
            pairs[i] = (from, EngineScenes.WalkablePoint(world, from, 60f));
        }
        var corners = new List<Vector3>();
        // The flood copies the walkable cells here, so the obstacles must not change between this
        // line and the end of the timing.
        var brute = new BruteForcePathfinder(nav);

        // The count is read again right after the checking loop, so searchesPerRequest covers
        // these 128 requests and none of the timed ones.
        long searchesBefore = nav.SearchCount;
        int complete = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            var (from, to) = pairs[i];
            bool ok = nav.CalculatePath(from, to, corners);
            float walked = 0f;
            // Adds up the straight legs between corners. Fewer than two corners leave the length
            // at 0.
            for (int k = 1; k < corners.Count; k++) walked += Vector3.Distance(corners[k - 1], corners[k]);
            float gridCost = brute.Cost(Cell(nav, from.X), Cell(nav, from.Z), Cell(nav, to.X), Cell(nav, to.Z));
            if (ok) complete++;
            // An infinite cost means the flood ran out of cells before reaching the goal, so
            // success and a finite cost must go together.
            if (ok != float.IsFinite(gridCost)) problems.Add($"path {i}: reachability differs");
            // A taut path is never longer than the grid path (plus the start and end offsets within their cells).
            else if (ok && walked > gridCost + 2f * nav.CellSize) problems.Add($"path {i}: {walked:0.0} longer than the grid's {gridCost:0.0}");
        }
        double searchesPerRequest = (nav.SearchCount - searchesBefore) / (double)pairs.Length;

        // Kept outside the lambda so each batch continues where the last one stopped: 16 requests
        // at a time cover the 128 pairs in 8 calls.
        int next = 0;
        var ours = Measure.Run(() =>
        {
            for (int i = 0; i < 16; i++)
            {
                var (from, to) = pairs[next++ % pairs.Length];
                nav.CalculatePath(from, to, corners);
            }
            return 16;
        }, window);
        int nextBrute = 0;
        var flood = Measure.Run(() =>
        {
            var (from, to) = pairs[nextBrute++ % pairs.Length];
            brute.Cost(Cell(nav, from.X), Cell(nav, from.Z), Cell(nav, to.X), Cell(nav, to.Z));
            return 1;
        }, window);
        return Case("path-request", Obstacles, ours, flood,
            new() { ["searchesPerRequest"] = searchesPerRequest, ["completeShare"] = complete / (double)pairs.Length, ["gridCells"] = nav.GridWidth * nav.GridDepth },
            "N = obstacles; goals up to 60 away; CalculatePath (straight line or A*) vs a Dijkstra flood of the grid");
    }

    /// <summary>
    /// Shifts the centred world coordinate so that -Half falls in cell 0; a point 2.5 cells further
    /// on falls in cell 2. Nothing is clamped, so the point must lie on the ground.
    /// </summary>
    private static int Cell(NavigationWorld nav, float v) => (int)MathF.Floor((v + EngineScenes.Half) / nav.CellSize);

    private sealed class ChaseScene
    {
        public required World World;
        public required NavAgent[] Chasers;
        public required NavAgent[] Quarries;
        /// <summary>
        /// Indexed like Chasers; each entry is an index into Quarries.
        /// </summary>
        public required int[] TargetOf;
    }

    /// <summary>
    /// Called twice with the same seed, so that both sides of the comparison start from the same
    /// recipe. Quarries must be placed first, because each chaser's start is picked around its
    /// quarry's position.
    /// </summary>
    private static ChaseScene BuildChase(int seed)
    {
        var world = EngineScenes.Obstacles(Obstacles, seed);
        var quarries = new NavAgent[Quarries];
        for (int i = 0; i < Quarries; i++)
        {
            var obj = world.CreateObject($"quarry{i}");
            obj.Transform.Position = EngineScenes.WalkablePoint(world, Vector3.Zero, 180f);
            quarries[i] = obj.AddComponent<NavAgent>();
            quarries[i].Speed = 2f;
        }
        var chasers = new NavAgent[Chasers];
        var targetOf = new int[Chasers];
        for (int i = 0; i < Chasers; i++)
        {
            targetOf[i] = i % Quarries;
            var obj = world.CreateObject($"chaser{i}");
            obj.Transform.Position = EngineScenes.WalkablePoint(world, quarries[targetOf[i]].Transform.Position, 20f);
            chasers[i] = obj.AddComponent<NavAgent>();
            chasers[i].UpdateRotation = false;
        }
        return new ChaseScene { World = world, Chasers = chasers, Quarries = quarries, TargetOf = targetOf };
    }

    /// <summary>One chase frame, as mobs do it: every chaser re-targets, quarries wander, the world steps.</summary>
    private static void ChaseFrame(ChaseScene s)
    {
        // Every chaser gives an order each frame even if its quarry has barely moved. That
        // repeated order is the load being measured.
        for (int i = 0; i < s.Chasers.Length; i++)
            s.Chasers[i].SetDestination(s.Quarries[s.TargetOf[i]].Transform.Position);
        foreach (var q in s.Quarries)
            if (!q.PathPending && !q.HasPath)
                q.SetDestination(EngineScenes.WalkablePoint(s.World, q.Transform.Position, 30f));
        s.World.Step(1f / 60f);
    }

    private static BenchCase Chase(int seed, bool quick, List<string> problems)
    {
        int frames = quick ? 120 : 600;
        // Fewer frames are enough for the slow side because both are compared as agent-frames per
        // second.
        int bruteFrames = quick ? 5 : 30;

        var ours = BuildChase(seed);
        ChaseFrame(ours); // first orders: the initial searches
        var nav = ours.World.Navigation;
        // Counters are read after the first frame, so the later subtractions leave out the
        // searches that gave every agent its first path.
        long s0 = nav.SearchCount, straight0 = nav.StraightPathCount, reused0 = nav.ReusedPathCount;
        // Counts allocations on this thread only, so bytes allocated by other threads are not in
        // the result.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) ChaseFrame(ours);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long searches = nav.SearchCount - s0;
        // 600 frames of 500 chasers make 300,000 agent-frames; a quick run makes 60,000. Quarries
        // are not counted, though their searches are in the totals.
        long agentFrames = (long)frames * Chasers;
        double caught = ours.Chasers.Select((c, i) => Vector3.Distance(c.Transform.Position, ours.Quarries[ours.TargetOf[i]].Transform.Position)).Count(d => d < 2.5f);

        var brute = BuildChase(seed);
        // Both settings must be in place before the first frame. With shortcuts on, or a cap on
        // searches per frame, some orders would not get their own grid search and the reference
        // would do less work than it claims.
        brute.World.Navigation.PathShortcuts = false;
        brute.World.Navigation.MaxSearchesPerFrame = int.MaxValue;
        ChaseFrame(brute);
        long bs0 = brute.World.Navigation.SearchCount;
        var bsw = Stopwatch.StartNew();
        for (int f = 0; f < bruteFrames; f++) ChaseFrame(brute);
        bsw.Stop();
        long bruteSearches = brute.World.Navigation.SearchCount - bs0;
        // Checks a lower bound, 30 × 500 = 15,000 searches in a full run, because wandering
        // quarries add searches of their own.
        if (bruteSearches < (long)bruteFrames * Chasers) problems.Add($"brute-force chase ran {bruteSearches} searches, expected one per agent-frame");

        double opsPerSecond = agentFrames / sw.Elapsed.TotalSeconds;
        double bruteOps = (double)bruteFrames * Chasers / bsw.Elapsed.TotalSeconds;
        return new BenchCase("chase-retarget-every-frame", Chasers, opsPerSecond, bruteOps, opsPerSecond / bruteOps, (double)bytes / agentFrames,
            new Dictionary<string, double>
            {
                ["frames"] = frames,
                ["agentFrames"] = agentFrames,
                ["searches"] = searches,
                ["searchesPerAgentFrame"] = searches / (double)agentFrames,
                ["searchesPerFrame"] = searches / (double)frames,
                ["straightLines"] = nav.StraightPathCount - straight0,
                ["reusedPaths"] = nav.ReusedPathCount - reused0,
                ["msPerFrame"] = sw.Elapsed.TotalMilliseconds / frames,
                ["bruteMsPerFrame"] = bsw.Elapsed.TotalMilliseconds / bruteFrames,
                ["withinReachAtEnd"] = caught,
            },
            "ops = agent re-targets (SetDestination + its share of the frame's step); brute force = a fresh grid search per agent per frame");
    }

    private static BenchCase Case(string name, int n, Measure.Result ours, Measure.Result brute, Dictionary<string, double> details, string note)
    {
        // Adds to the caller's dictionary, which the new case then keeps, so each call needs a
        // fresh one. The ratio divides ours by brute force: 2 means twice the operations per
        // second.
        details["bruteBytesPerOp"] = brute.BytesPerOp;
        return new BenchCase(name, n, ours.OpsPerSecond, brute.OpsPerSecond, ours.OpsPerSecond / brute.OpsPerSecond, ours.BytesPerOp, details, note);
    }
}
