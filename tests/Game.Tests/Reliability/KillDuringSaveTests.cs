using System.Diagnostics;
using System.Text.RegularExpressions;
using BattleSandbox.Desktop;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Save;
using Xunit.Abstractions;

namespace BattleSandbox.Game.Tests.Reliability;

/// <summary>
/// The real program, killed at random moments while it saves in a loop: every start after a kill
/// must load the world as it was before the cut save or as that save wrote it, never a damaged,
/// empty or missing one, and the temporary files the kills leave must be gone once it has started.
/// Killed while it starts (before, during and after it loads the world), the next start loads it all.
/// </summary>
public sealed partial class KillDuringSaveTests
{
    private const int Workers = 4;
    private const int KillsPerWorker = 55;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromMinutes(1);

    private readonly ITestOutputHelper _output;

    public KillDuringSaveTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task Every_start_after_a_kill_during_saves_loads_the_old_or_the_new_world_and_no_temporary_file_is_left()
    {
        if (!OperatingSystem.IsLinux()) return;
        var results = await Task.WhenAll(Enumerable.Range(0, Workers).Select(w => Task.Run(() => RunWorker(w))));
        int kills = results.Sum(r => r.Kills);
        int midWrite = results.Sum(r => r.MidWrite);
        _output.WriteLine($"{kills} kills, {midWrite} of them cut a save after its temporary file was made; {results.Sum(r => r.Starts)} starts checked.");
        Assert.True(kills >= 200, $"only {kills} kills");
    }

    private sealed record WorkerResult(int Kills, int MidWrite, int Starts);

    private static WorkerResult RunWorker(int worker)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bs-kill-" + Guid.NewGuid().ToString("N"));
        var random = new Random(1000 + worker);
        int kills = 0, midWrite = 0, starts = 0;
        // What the file may hold after a kill: the last save that finished, or the one that was cut.
        int? lastSaved = null, lastStarted = null;
        IReadOnlyList<string> leftovers = Array.Empty<string>();
        try
        {
            for (int i = 0; i < KillsPerWorker; i++)
            {
                using var child = new Child(dir, stress: true);
                var loaded = child.WaitForStart();
                starts++;
                if (i > 0)
                {
                    Assert.True(loaded.Records is not null, $"start {i} did not load a world:\n{child.Log}");
                    Assert.True(loaded.Records == lastSaved || loaded.Records == lastStarted,
                        $"start {i} loaded {loaded.Records} records; the file held {lastSaved} or was being written with {lastStarted}.\n{child.Log}");
                    Assert.DoesNotContain(child.Log.Split('\n'), l => l.Contains("[warning]") || l.Contains("[error]"));
                    foreach (var f in leftovers) Assert.False(File.Exists(f), $"start {i} left '{f}'");
                }
                // Kill after a random number of saves, at a random moment within one.
                child.WaitForSaves(random.Next(1, 4));
                Thread.Sleep(random.Next(0, 12));
                child.Kill();
                kills++;
                (lastSaved, lastStarted) = child.Progress(lastSaved);
                leftovers = TempFiles(dir);
                if (leftovers.Count > 0) midWrite++;
            }
            // A last, ordinary run leaves no temporary file at all.
            using (var last = new Child(dir, stress: false))
            {
                Assert.True(last.WaitForExit(), last.Log);
                Assert.Contains("World loaded", last.Log);
            }
            Assert.Empty(TempFiles(dir));
            return new WorkerResult(kills, midWrite, starts);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public async Task Every_start_after_a_kill_during_a_load_loads_the_whole_world()
    {
        if (!OperatingSystem.IsLinux()) return;
        var results = await Task.WhenAll(Enumerable.Range(0, LoadWorkers).Select(w => Task.Run(() => RunLoadWorker(w))));
        int kills = results.Sum(r => r.Kills), beforeLoaded = results.Sum(r => r.MidWrite);
        _output.WriteLine($"{kills} kills during starts, {beforeLoaded} of them before the world had loaded; {results.Sum(r => r.Starts)} starts checked.");
        Assert.True(beforeLoaded >= 8, $"only {beforeLoaded} of {kills} kills came before the load was done");
    }

    private const int LoadWorkers = 4;
    private const int KillsPerLoadWorker = 12;

    // Here MidWrite counts the kills that came before the world had loaded.
    private static WorkerResult RunLoadWorker(int worker)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bs-killload-" + Guid.NewGuid().ToString("N"));
        var random = new Random(2000 + worker);
        int kills = 0, beforeLoaded = 0, starts = 0;
        try
        {
            // A world with a few stones placed, and how long a start takes to load it.
            using (var maker = new Child(dir, stress: true))
            {
                maker.WaitForStart();
                maker.WaitForSaves(3);
            }
            int records, span;
            using (var first = new Child(dir, stress: false, frames: 1_000_000))
            {
                // The load's own window, from the program's first line to the line about the load: the runtime's
                // start before it varies with the machine's load and would leave too few kills inside the window.
                // The run goes on until it is killed, so its lines are read as they come, not after its exit.
                first.WaitForLine("Battle Sandbox starting");
                var clock = Stopwatch.StartNew();
                first.WaitForLine("World loaded");
                span = (int)Math.Clamp(clock.ElapsedMilliseconds, 20, 5000);
                first.Kill();
                var m = LoadedLine().Match(first.Log);
                Assert.True(m.Success, first.Log);
                records = int.Parse(m.Groups[1].Value);
            }
            for (int i = 0; i < KillsPerLoadWorker; i++)
            {
                using (var child = new Child(dir, stress: false, frames: 1_000_000))
                {
                    // From the program's first line to about twice the load's window: before, during and after the load.
                    child.WaitForLine("Battle Sandbox starting");
                    Thread.Sleep(random.Next(0, span * 2));
                    bool loaded = LoadedLine().IsMatch(child.Log);
                    child.Kill();
                    kills++;
                    if (!loaded) beforeLoaded++;
                }
                using var next = new Child(dir, stress: false);
                Assert.True(next.WaitForExit(), next.Log);
                starts++;
                Assert.True(next.Log.Contains($"World loaded: {records} records."), $"start {i} after a kill did not load the {records} records:\n{next.Log}");
                Assert.DoesNotContain(next.Log.Split('\n'), l => l.Contains("[warning]") || l.Contains("[error]"));
                Assert.Empty(TempFiles(dir));
            }
            return new WorkerResult(kills, beforeLoaded, starts);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static List<string> TempFiles(string dir) =>
        Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*" + AtomicFile.TempSuffix, SearchOption.AllDirectories).ToList()
            : new List<string>();

    [GeneratedRegex(@"World loaded: (\d+) records")]
    private static partial Regex LoadedLine();

    /// <summary>One run of the program on the data folder.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly object _gate = new();
        private readonly System.Text.StringBuilder _log = new();
        private readonly List<(bool Done, int Records)> _saves = new();
        private bool _started;

        public Child(string dir, bool stress, int frames = 1)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(typeof(WindowRunner).Assembly.Location);
            foreach (var a in stress ? new[] { "--headless", "--save-stress" } : new[] { "--headless", "--frames", frames.ToString() }) info.ArgumentList.Add(a);
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dir);
            _process = new Process { StartInfo = info };
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (_gate)
                {
                    _log.AppendLine(e.Data);
                    Monitor.PulseAll(_gate);
                }
            };
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (_gate)
                {
                    var parts = e.Data.Split(' ');
                    if (parts.Length == 2 && int.TryParse(parts[1], out int n))
                    {
                        if (parts[0] == "saving") { _saves.Add((false, n)); _started = true; }
                        else if (parts[0] == "saved" && _saves.Count > 0) _saves[^1] = (true, n);
                    }
                    Monitor.PulseAll(_gate);
                }
            };
            _process.Start();
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
        }

        public string Log
        {
            get { lock (_gate) return _log.ToString(); }
        }

        /// <summary>Waits until the world stands (its first save begins); the records loaded, if it loaded any.</summary>
        public (int? Records, bool Generated) WaitForStart()
        {
            lock (_gate)
            {
                var deadline = DateTime.UtcNow + StartTimeout;
                while (!_started && !_process.HasExited && DateTime.UtcNow < deadline) Monitor.Wait(_gate, 200);
                Assert.True(_started, "the program never began saving:\n" + _log);
                // Standard error comes through its own pipe: the line about the load may trail the first save's.
                while (!LoadedLine().IsMatch(_log.ToString()) && !_log.ToString().Contains("[warning]") && !_process.HasExited
                    && DateTime.UtcNow < deadline) Monitor.Wait(_gate, 200);
                var m = LoadedLine().Match(_log.ToString());
                return (m.Success ? int.Parse(m.Groups[1].Value) : null, !m.Success);
            }
        }

        public void WaitForLine(string text)
        {
            lock (_gate)
            {
                var deadline = DateTime.UtcNow + StartTimeout;
                while (!_log.ToString().Contains(text) && !_process.HasExited && DateTime.UtcNow < deadline) Monitor.Wait(_gate, 200);
            }
            // A program that has ended may still have lines on their way through the pipes: wait for them.
            if (_process.HasExited) _process.WaitForExit();
            lock (_gate) Assert.True(_log.ToString().Contains(text), $"no '{text}' in:\n{_log}");
        }

        public void WaitForSaves(int count)
        {
            lock (_gate)
            {
                var deadline = DateTime.UtcNow + StartTimeout;
                while (_saves.Count(s => s.Done) < count && !_process.HasExited && DateTime.UtcNow < deadline) Monitor.Wait(_gate, 200);
            }
        }

        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit();
        }

        /// <summary>After the kill: the records of the last finished save, and of the save that may have been cut.</summary>
        public (int? LastSaved, int? LastStarted) Progress(int? before)
        {
            lock (_gate)
            {
                int? saved = before, started = before;
                foreach (var (done, n) in _saves)
                {
                    started = n;
                    if (done) saved = n;
                }
                return (saved, started);
            }
        }

        public bool WaitForExit() => _process.WaitForExit(StartTimeout) && WaitDrained();

        private bool WaitDrained()
        {
            _process.WaitForExit();
            return _process.ExitCode == 0;
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
