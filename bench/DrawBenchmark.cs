using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using BattleSandbox.Desktop.Rendering;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Spawn;
using Raylib_cs;

namespace BattleSandbox.Bench;

/// <summary>
/// <c>bench draw [--json FILE] [--frames N] [--sizes 0,1000,10000] [--seed S] [--moving] [--view SIDE]</c>: opens the real window
/// (a display is needed: under Xvfb on a machine without one) on the generated world and draws it through a
/// camera that sees a <see cref="BlockSide"/> × <see cref="BlockSide"/> square of the ground (or one of
/// <c>--view</c> units, in its middle), with 0, 1,000 and 10,000 soldiers of both teams standing in the block. Only drawing is measured, from the start of a frame
/// to the end of the buffer swap, with no frame limiter. The world stands still, or with <c>--moving</c> is
/// stepped (untimed) before each drawn frame, so the armies fight and every pose is new each frame.
/// </summary>
public static class DrawBenchmark
{
    public const float BlockSide = 200f;
    private const int WarmUpFrames = 3;

    /// <param name="SubmitMs">Median time until the renderer has handed the frame to GL (the rest is GL drawing and the swap).</param>
    /// <param name="CpuMs">Median processor time of the whole process per frame, GL's drawing threads included: the work
    /// a frame takes, which a busy machine stretches less than the clock.</param>
    public sealed record SizeResult(int Mobs, int Frames, double MedianMs, double MeanMs, double P99Ms, double SubmitMs, double CpuMs, int DrawCalls, int Objects, double VsEmpty);

    public static int Run(string[] args)
    {
        string? json = null;
        int frames = 60, seed = 12345;
        int[] sizes = { 0, 1_000, 10_000 };
        string? screenshots = null;
        bool moving = false;
        float view = BlockSide;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json" when i + 1 < args.Length: json = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--sizes" when i + 1 < args.Length: sizes = args[++i].Split(',').Select(int.Parse).ToArray(); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
                case "--screenshots" when i + 1 < args.Length: screenshots = args[++i]; break;
                case "--moving": moving = true; break;
                case "--view" when i + 1 < args.Length: view = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"draw: unknown argument '{args[i]}'");
                    Console.Error.WriteLine("usage: bench draw [--json FILE] [--frames N] [--sizes 0,1000,10000] [--seed S] [--screenshots DIR] [--moving] [--view SIDE]");
                    return 2;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Battle Sandbox draw bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("draw: could not open a window (is a display available? try xvfb-run)");
            return 1;
        }
        Raylib.SetTargetFPS(0); // as fast as it draws
        Console.WriteLine($"draw: {frames} drawn frames per size, window {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, view {view} x {view} of the ground (the mobs stand in {BlockSide} x {BlockSide}), seed {seed}{(moving ? ", the world stepped before each frame" : ", the world still")}");
        Console.WriteLine("    mobs | median ms | mean ms |  p99 ms | submit ms | cpu ms | draw calls | objects | x empty");
        var results = new List<SizeResult>();
        double emptyMedian = 0;
        foreach (int n in sizes)
        {
            var r = RunOne(n, frames, seed, screenshots, moving, view);
            if (n == 0) emptyMedian = r.MedianMs;
            r = r with { VsEmpty = emptyMedian > 0 ? r.MedianMs / emptyMedian : 0 };
            results.Add(r);
            Console.WriteLine($"{r.Mobs,8} | {r.MedianMs,9:0.00} | {r.MeanMs,7:0.00} | {r.P99Ms,7:0.00} | {r.SubmitMs,9:0.00} | {r.CpuMs,6:0.00} | {r.DrawCalls,10} | {r.Objects,7} | {r.VsEmpty,7:0.00}");
        }
        Raylib.CloseWindow();
        if (json is not null)
        {
            File.WriteAllText(json, JsonSerializer.Serialize(new { suite = "draw", frames, seed, moving, view, blockSide = BlockSide, sizes = results },
                new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
            Console.WriteLine($"wrote {json}");
        }
        return 0;
    }

    private static SizeResult RunOne(int n, int frames, int seed, string? screenshots, bool moving, float view)
    {
        var world = new World(new WorldOptions { Seed = seed });
        GameApp.Configure(world, new GameAppOptions { Analytics = NullAnalyticsClient.Instance, GroundSize = BattleBenchmark.GroundSize });
        world.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        using var renderer = new SceneRenderer(world);
        world.Scenes.Load(SampleScene.Name);
        world.Step(BattleBenchmark.FrameTime);
        var spawner = world.FindObjectOfType<SpawnManager>()!;
        PlaceBlock(spawner, n);
        // A few frames so every mob has stood up, picked a weapon and posed.
        for (int i = 0; i < 3; i++) world.Step(BattleBenchmark.FrameTime);
        var camera = world.Cameras.Main!;
        // Looking down at the pitch the game uses, the ground's depth shows foreshortened: fit the square's depth.
        float pitch = MathF.Abs(Vector3.Dot(camera.Transform.Forward, Vector3.UnitY));
        camera.OrthographicSize = view * 0.5f * MathF.Max(pitch, 0.2f) * 1.05f;
        // A stepped world poses the main camera from the live virtual one (the game's zoom): give it the same lens.
        if (world.Cameras.LiveVirtualCamera is { } live) live.OrthographicSize = camera.OrthographicSize;

        var ms = new double[frames];
        var submit = new double[frames];
        var cpu = new double[frames];
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        int calls = 0, objects = 0;
        var clock = new Stopwatch();
        for (int f = -WarmUpFrames; f < frames; f++)
        {
            if (moving) world.Step(BattleBenchmark.FrameTime);
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            clock.Restart();
            Raylib.BeginDrawing();
            renderer.Draw();
            double submitted = clock.Elapsed.TotalMilliseconds;
            if (f == frames - 1 && screenshots is not null)
            {
                Directory.CreateDirectory(screenshots);
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(screenshots, moving ? $"draw-{n}-moving.png" : $"draw-{n}.png"));
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            renderer.EndFrame();
            clock.Stop();
            process.Refresh();
            if (f < 0) continue;
            cpu[f] = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            ms[f] = clock.Elapsed.TotalMilliseconds;
            submit[f] = submitted;
            calls = renderer.Stats.LastDrawCalls;
            objects = renderer.Stats.LastObjects;
        }
        var sorted = ms.Order().ToArray();
        return new SizeResult(n, frames, sorted[frames / 2], ms.Average(), sorted[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)],
            submit.Order().ElementAt(frames / 2), cpu.Order().ElementAt(frames / 2), calls, objects, 0);
    }

    /// <summary>Soldiers in a square grid over the viewed square, the teams alternating.</summary>
    private static void PlaceBlock(SpawnManager spawner, int n)
    {
        if (n == 0) return;
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        float spacing = BlockSide * 0.9f / side;
        float origin = -(side - 1) * spacing * 0.5f;
        for (int i = 0; i < n; i++)
        {
            int row = i / side, column = i % side;
            spawner.SpawnItem("Soldier", new Vector3(origin + column * spacing, 0f, origin + row * spacing), (row + column) % 2 == 0 ? MobType.Friend : MobType.Enemy);
        }
    }
}
