/*
 * Starts the program and picks what it runs: the lab, a replay, the preview pictures, or the game,
 * headless or in a window. Main settles the options, data folder, log and signal handlers once,
 * then loops, building a new World for each game session. The loop goes round again only when a
 * replay was requested during a session; otherwise the session's exit code ends the program. The
 * data folder, the log and the signal flag are shared by all sessions.
 */
using System.Runtime.InteropServices;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Desktop.Replay;
using BattleSandbox.Game;
using BattleSandbox.Game.Content;

namespace BattleSandbox.Desktop;

public static class Program
{
    public const string LogFileName = "battlesandbox.log";

    /// <summary>
    /// Returns 2 for a bad command line and 1 for an unusable data folder or an unexpected error;
    /// otherwise the code comes from the mode that ran.
    /// </summary>
    public static int Main(string[] args)
    {
        // Every file the program reads or writes goes through this one.
        IFileSystem fs = LocalFileSystem.Instance;
        // Must come before ProgramOptions.Parse, which would refuse "lab" as an unknown option.
        // The word counts in first place only, and the rest of the arguments go to the lab
        // unparsed.
        if (args.Length > 0 && args[0] == "lab") return Lab.LabCommand.Run(args[1..], fs);

        var options = ProgramOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"{error}; {ProgramOptions.Usage}");
            return 2;
        }

        DataFolder data;
        try
        {
            data = new DataFolder(options.DataDir ?? DataFolder.DefaultPath(), fs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Goes to the error stream because the log file lives in the folder that just failed.
            Console.Error.WriteLine($"cannot use data folder '{options.DataDir}': {ex.Message}");
            return 1;
        }

        using var sink = new FileLogSink(data.File(LogFileName), data.FileSystem);
        var log = new Log();
        log.AddSink(sink.Write);
        log.Info($"Battle Sandbox starting; data folder '{data.Path}'.");

        if (options.Replay is { } replayFile) return ReplaySession.Play(replayFile, options, log, fs);

        // A terminal closed, Ctrl+C or a shutdown: end like a quit from the menu, saving first.
        int signalled = 0;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Quit);
        void Quit(PosixSignalContext context)
        {
            // Cancelling the default action keeps the process alive, so the running session can
            // notice the flag and finish in order. The handler runs on another thread, so it
            // touches nothing but the flag, through Interlocked here and Volatile in Signalled.
            context.Cancel = true;
            Interlocked.Exchange(ref signalled, 1);
        }
        bool Signalled() => Volatile.Read(ref signalled) == 1;

        // Headless runs ignore the scene option.
        string firstScene = options.Headless ? GameApp.FirstScene : options.Scene ?? GameApp.FirstScene;
        while (true)
        {
            // Chosen anew for each session unless given on the command line. The world and its
            // recording must receive the same value, so it is held in a variable.
            int seed = options.Seed ?? Environment.TickCount;
            var world = new World(new WorldOptions
            {
                DataFolder = data,
                Log = log,
                Seed = seed,
                Threads = options.Threads ?? 0,
            });
            var game = GameApp.Configure(world, new GameAppOptions { UrlOpener = new DesktopUrlOpener(log) });
            // Needs the configured world and its catalogue, hence its place inside the loop, and
            // returns before any recording begins.
            if (options.Previews is { } previews) return PreviewRunner.Run(world, game.Catalogue, previews);
            int exit;
            try
            {
                // Every run is recorded; the recording is closed after the run's last save.
                using (ReplaySession.Record(world, data, seed, firstScene))
                {
                    // An explicit frame count wins; otherwise a stress run gets int.MaxValue, in
                    // effect until stopped, and a plain headless run 60 frames. A replay request
                    // ends the window run but not the headless one.
                    exit = options.Headless
                        ? HeadlessRunner.Run(world, options.Frames ?? (options.SaveStress ? int.MaxValue : 60),
                            () => Signalled() || game.Lifetime.QuitRequested, TestCrashHook.Wrap(options.SaveStress ? SaveStress.EachFrame : null))
                        : WindowRunner.Run(world, options, firstScene,
                            () => Signalled() || game.Lifetime.QuitRequested || game.Lifetime.ReplayRequested is not null, game.Catalogue);
                }
            }
            catch (Exception ex)
            {
                // The engine keeps a failing component from stopping the frame; this is what escapes even so.
                log.Error($"The game stopped on an unexpected error: {ex}");
                // By now the recording has been closed, since its using block unwinds before this
                // handler runs. A null result means no copy was made.
                log.Error(GameApp.SaveEmergencyCopy(world) is { } copy
                    ? $"The world as it stood was written to '{copy}'."
                    : "No emergency copy of the world could be written.");
                return 1;
            }
            // Checked before the replay request, so a signal ends the program even if a replay was
            // chosen in the same session.
            if (Signalled())
            {
                log.Info("Ended by a signal; the world was saved.");
                return exit;
            }
            // A replay chosen in the lobby: watch it, then come back to the lobby in a new session.
            if (game.Lifetime.ReplayRequested is not { } replay || game.Lifetime.QuitRequested) return exit;
            // Frames and Screenshot were meant for the game run, so they are cleared to keep them
            // from applying to the replay. Its result is ignored: the lobby follows either way.
            ReplaySession.Play(replay, options with { Frames = null, Screenshot = null }, log, fs);
            firstScene = LobbyScene.Name;
        }
    }
}
