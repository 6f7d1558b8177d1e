using BattleSandbox.Game.Content;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Tests.Harness;

/// <summary>How a harness run starts.</summary>
public sealed record HarnessOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Threads the world's frame shares (0: one per core).</summary>
    public int Threads { get; init; }

    /// <summary>An existing data folder (the test owns it); otherwise a fresh temporary one.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Runs on the fresh data folder before the game starts (write a world file, preferences...).</summary>
    public Action<string>? PrepareDataFolder { get; init; }

    /// <summary>Runs on the new world before its first scene loads (a replay recorder starts here).</summary>
    public Action<Engine.Core.World>? BeforeStart { get; init; }

    public ISocialSdk? SocialSdk { get; init; }

    /// <summary>The file system the data folder is reached through (a test's faulty one); the real disk when null.</summary>
    public Engine.Storage.IFileSystem? FileSystem { get; init; }

    public float SdkInitDelay { get; init; }

    public string StartScene { get; init; } = SampleScene.Name;
}
