using System.Numerics;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;
using EngineWorld = BattleSandbox.Engine.Core.World;

namespace BattleSandbox.Game.Tests.Harness;

/// <summary>
/// Runs the real game headless: a temporary data folder, a recording analytics client, the
/// local social SDK (or a test's own), and fixed 1/60 s frames. Tests read as a player's steps:
/// start, run frames, lose focus, restart, look at what a player or a file would see.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly TempDataFolder? _ownedFolder;

    private GameHarness(string dataFolder, TempDataFolder? owned, HarnessOptions options)
    {
        _ownedFolder = owned;
        DataFolderPath = dataFolder;
        Options = options;
        Log = new MemoryLogSink();
        var log = new Log();
        Log.Attach(log);
        World = new EngineWorld(new Engine.Core.WorldOptions { DataFolder = new DataFolder(dataFolder, options.FileSystem), Log = log, Seed = options.Seed, Threads = options.Threads });
        Analytics = new RecordingAnalyticsClient();
        Sdk = options.SocialSdk ?? new LocalSocialSdk(World, options.SdkInitDelay);
        Links = new RecordingUrlOpener();
        Content = GameApp.Configure(World, new GameAppOptions { Analytics = Analytics, SocialSdk = Sdk, UrlOpener = Links });
        options.BeforeStart?.Invoke(World);
        World.Scenes.Load(options.StartScene);
    }

    /// <summary>Starts the game scene directly (the usual case).</summary>
    public static GameHarness StartGame(HarnessOptions? options = null) => Start(options ?? new HarnessOptions());

    /// <summary>Starts at the first scene, as the program does; the game scene follows after one frame.</summary>
    public static GameHarness StartApp(HarnessOptions? options = null) =>
        Start((options ?? new HarnessOptions()) with { StartScene = GameApp.FirstScene });

    private static GameHarness Start(HarnessOptions options)
    {
        if (options.DataFolder is { } existing) return new GameHarness(existing, null, options);
        var folder = new TempDataFolder();
        options.PrepareDataFolder?.Invoke(folder.Path);
        return new GameHarness(folder.Path, folder, options);
    }

    public HarnessOptions Options { get; }
    public EngineWorld World { get; }
    public GameContent Content { get; }
    public Catalogue Catalogue => Content.Catalogue;
    public RecordingAnalyticsClient Analytics { get; }

    /// <summary>The web pages the game asked to open.</summary>
    public RecordingUrlOpener Links { get; }
    public MemoryLogSink Log { get; }
    public ISocialSdk Sdk { get; }
    public string DataFolderPath { get; }
    public string WorldFilePath => Path.Combine(DataFolderPath, GameManager.WorldFileName);

    public SpawnManager SpawnManager => Find<SpawnManager>();
    public GameManager GameManager => Find<GameManager>();
    public SaveManager SaveManager => Find<SaveManager>();

    /// <summary>The scene's one component of a type (inactive objects included); fails the test when there is none.</summary>
    public T Find<T>() where T : class =>
        World.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"The scene has no {typeof(T).Name}.");

    /// <summary>Every live placed item, in creation order.</summary>
    public List<SpawnItem> Items => World.FindObjectsOfType<SpawnItem>().Where(i => !IsHeld(i)).ToList();

    /// <summary>A gun in a mob's hand or the player's tool: a spawned item, but not one placed in the world.</summary>
    public static bool IsHeld(SpawnItem item) => item is Gun { GunManager: not null };

    public List<SpawnItem> ItemsNamed(string itemName) => Items.Where(i => i.ItemSO?.ItemName == itemName).ToList();

    public int FogCount => World.FindObjectsOfType<SpawnItemFog>().Count;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Steps until the condition holds; fails with the frame count when it never does.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string? what = null)
    {
        for (int frame = 0; frame <= maxFrames; frame++)
        {
            if (condition()) return frame;
            if (frame < maxFrames) World.Step(FrameTime);
        }
        throw new TimeoutException($"{what ?? "The condition"} did not hold within {maxFrames} frames.");
    }

    /// <summary>Seconds of game time, as frames.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime));

    public SpawnItem Spawn(string itemName, Vector3 position, MobType team = MobType.Neutral) =>
        SpawnManager.SpawnItem(itemName, position, team) ?? throw new InvalidOperationException($"No entry '{itemName}'.");

    /// <summary>Places a mob and runs one frame, so it has woken and started its first state.</summary>
    public Game.Mobs.Mob PlaceMob(string itemName, Vector3 position, MobType team)
    {
        var mob = (Game.Mobs.Mob)Spawn(itemName, position, team);
        RunFrames(1);
        return mob;
    }

    /// <summary>Taps a mob to open its menu and presses Take control, as a player does.</summary>
    public void TakeControlOf(Game.Mobs.Mob mob)
    {
        TapWorld(mob.Transform.Position + new Vector3(0f, 1f, 0f));
        Press("TakeControlButton");
    }

    // ---- a player's fingers and buttons ----

    public Engine.Rendering.Camera Camera => World.Cameras.Main ?? throw new InvalidOperationException("The scene has no main camera.");

    /// <summary>Where a world point shows on the screen (pixels, y up), through the main camera as it stands.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The ground point under a screen point, or null when the ray meets no ground first.</summary>
    public Vector3? GroundUnder(Vector2 screen) =>
        SpawnManager.RaycastFromScreen(screen, out var hit) ? hit.Point : null;

    public void BeginTouch(int finger, Vector2 screen) => World.Input.BeginTouch(finger, screen);

    public void MoveTouchTo(int finger, Vector2 screen) => World.Input.MoveTouch(finger, screen);

    public void EndTouch(int finger = 0) => World.Input.EndTouch(finger);

    public void CancelTouch(int finger = 0) => World.Input.CancelTouch(finger);

    /// <summary>A quick tap: the finger goes down for one frame and comes up in the next.</summary>
    public void Tap(Vector2 screen, int finger = 0)
    {
        BeginTouch(finger, screen);
        RunFrames(1);
        EndTouch(finger);
        RunFrames(1);
    }

    /// <summary>A tap on whatever shows at a world point.</summary>
    public void TapWorld(Vector3 world) => Tap(ScreenPointOf(world));

    /// <summary>A drag from one screen point to another in <paramref name="steps"/> frames of movement, then the lift.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int finger = 0)
    {
        BeginTouch(finger, from);
        RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            MoveTouchTo(finger, Vector2.Lerp(from, to, i / (float)steps));
            RunFrames(1);
        }
        EndTouch(finger);
        RunFrames(1);
    }

    /// <summary>The live, visible button on an object of that name; fails the test when there is none.</summary>
    public Engine.Interface.Button Button(string name)
    {
        foreach (var b in World.FindObjectsOfType<Engine.Interface.Button>())
            if (b.SceneObject.Name == name && b.IsActiveAndEnabled) return b;
        throw new InvalidOperationException($"No visible button '{name}'.");
    }

    /// <summary>Presses a named button as a finger would: a tap at its centre, through the interface's event system.</summary>
    public void Press(string buttonName) => Tap(Button(buttonName).GetComponent<Engine.Interface.RectTransform>()!.ScreenCenter);

    public bool IsVisible(string objectName) => World.FindObjectByName(objectName) is { } obj && obj.ActiveInHierarchy;

    /// <summary>Steps frames of another length (the camera rig's easing depends on it).</summary>
    public void RunFrames(int frames, float frameTime)
    {
        for (int i = 0; i < frames; i++) World.Step(frameTime);
    }

    /// <summary>Removes every placed item (the generated scenery and fog), so taps meet open ground.</summary>
    public void ClearWorld()
    {
        foreach (var item in Items) World.Destroy(item.SceneObject);
        RunFrames(1);
    }

    public void LoseFocus() => World.SendApplicationFocus(false);

    public void RegainFocus() => World.SendApplicationFocus(true);

    public void Quit() => World.SendApplicationQuit();

    /// <summary>Quits this run and starts the game again on the same data folder; the new run owns the folder.</summary>
    public GameHarness Restart(HarnessOptions? options = null)
    {
        Quit();
        var next = new GameHarness(DataFolderPath, _ownedFolder, (options ?? Options) with { DataFolder = DataFolderPath });
        _handedOver = true;
        return next;
    }

    private bool _handedOver;

    /// <summary>The world file's decrypted JSON text.</summary>
    public string ReadWorldJson() => EncryptionManager.Decrypt(File.ReadAllText(WorldFilePath));

    public SaveData ReadWorldFile()
    {
        Assert.True(SaveDataJson.TryParse(ReadWorldJson(), out var data, out var problem), problem);
        return data;
    }

    public void Dispose()
    {
        AnalyticsService.Reset();
        EncryptedPlayerPrefs.Reset();
        if (!_handedOver) _ownedFolder?.Dispose();
    }
}
