using System.Runtime.InteropServices;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game;

namespace BattleSandbox.Desktop;

public static class Program
{
    public const string LogFileName = "battlesandbox.log";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "lab") return Lab.LabCommand.Run(args[1..]);

        var options = ProgramOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"{error}; {ProgramOptions.Usage}");
            return 2;
        }

        DataFolder data;
        try
        {
            data = new DataFolder(options.DataDir ?? DataFolder.DefaultPath());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"cannot use data folder '{options.DataDir}': {ex.Message}");
            return 1;
        }

        using var sink = new FileLogSink(data.File(LogFileName), data.FileSystem);
        var log = new Log();
        log.AddSink(sink.Write);
        log.Info($"Battle Sandbox starting; data folder '{data.Path}'.");

        var world = new World(new WorldOptions
        {
            DataFolder = data,
            Log = log,
            Seed = options.Seed ?? Environment.TickCount,
        });
        var game = GameApp.Configure(world, new GameAppOptions { UrlOpener = new DesktopUrlOpener(log) });

        // A terminal closed, Ctrl+C or a shutdown: end like a quit from the menu, saving first.
        int signalled = 0;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Quit);
        void Quit(PosixSignalContext context)
        {
            context.Cancel = true;
            Interlocked.Exchange(ref signalled, 1);
        }
        bool QuitRequested() => Volatile.Read(ref signalled) == 1 || game.Lifetime.QuitRequested;

        try
        {
            if (options.Previews is { } previews) return PreviewRunner.Run(world, game.Catalogue, previews);
            int exit = options.Headless
                ? HeadlessRunner.Run(world, options.Frames ?? (options.SaveStress ? int.MaxValue : 60), QuitRequested,
                    options.SaveStress ? SaveStress.EachFrame : null)
                : WindowRunner.Run(world, options, QuitRequested, game.Catalogue);
            if (Volatile.Read(ref signalled) == 1) log.Info("Ended by a signal; the world was saved.");
            return exit;
        }
        catch (Exception ex)
        {
            // The engine keeps a failing component from stopping the frame; this is what escapes even so.
            log.Error($"The game stopped on an unexpected error: {ex}");
            log.Error(GameApp.SaveEmergencyCopy(world) is { } copy
                ? $"The world as it stood was written to '{copy}'."
                : "No emergency copy of the world could be written.");
            return 1;
        }
    }
}
