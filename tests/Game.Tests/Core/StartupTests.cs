/*
 * Follows the program from its start to a playable world: manager bindings, the entry point's
 * initialisation, the social SDK and moves between scenes. StartGame opens directly in a game or
 * lobby scene, while StartApp begins in the init scene and needs a frame to reach the game. SDK
 * tests mostly use a fake that stores the callbacks it is given, so a test decides when
 * initialisation ends and whether it succeeded.
 */
using BattleSandbox.Engine.Core;
using BattleSandbox.Game.Combat;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Core;

public class StartupTests
{
    [Fact]
    public void The_game_scene_binds_its_ten_managers_to_the_scene_instances()
    {
        using var h = GameHarness.StartGame();
        var c = h.World.Container;
        Assert.Same(h.Find<SettingsManager>(), c.Resolve<SettingsManager>());
        Assert.Same(h.Find<GameManager>(), c.Resolve<GameManager>());
        Assert.Same(h.Find<CamerasDirector>(), c.Resolve<CamerasDirector>());
        Assert.Same(h.Find<SoundDirector>(), c.Resolve<SoundDirector>());
        Assert.Same(h.Find<InputManager>(), c.Resolve<InputManager>());
        Assert.Same(h.Find<PlayerController>(), c.Resolve<PlayerController>());
        Assert.Same(h.Find<SpawnManager>(), c.Resolve<SpawnManager>());
        Assert.Same(h.Find<VFXManager>(), c.Resolve<VFXManager>());
        Assert.Same(h.Find<SaveManager>(), c.Resolve<SaveManager>());
        Assert.Same(h.Find<MobController>(), c.Resolve<MobController>());
        // The container also resolves itself, so a class can ask for it like any other dependency.
        Assert.Same(c, c.Resolve<Engine.Injection.Container>());
        Assert.Equal("World", h.GameManager.Name);
    }

    [Fact]
    public void The_entry_point_initialises_the_five_managers_and_the_world_is_there_before_the_first_frame()
    {
        using var h = GameHarness.StartGame();
        var entry = h.Find<EntryPoint>();
        // Collects the concrete types behind the interface. A set ignores order and repeats, which
        // the test with the hand-made list covers.
        var initialisables = entry._Initializables.Select(o => o.GetComponent<IInitializable>()!.GetType()).ToHashSet();
        Assert.Equal(new HashSet<Type> { typeof(SpawnManager), typeof(InputManager), typeof(PlayerController), typeof(SettingsManager), typeof(GameManager) }, initialisables);
        // No frame has run yet, so the items and the file checked below were made while the scene
        // loaded.
        Assert.Equal(0, h.World.Time.FrameCount);
        Assert.NotEmpty(h.Items);
        Assert.True(File.Exists(h.WorldFilePath));
        Assert.Same(h.Find<InputStatePlayerInGame>(), h.Find<InputManager>().CurrentState);
        Assert.Equal(new System.Numerics.Vector3(-100f, 0f, -100f), h.Find<PlayerController>().GroundMin);
    }

    /// <summary>
    /// Adds its object's name to a list shared by the test, which makes the order of Init calls
    /// visible. Calls must be set before Init runs.
    /// </summary>
    private sealed class Counter : Component, IInitializable
    {
        public List<string>? Calls;

        public void Init() => Calls!.Add(Name);
    }

    [Fact]
    public void The_entry_point_walks_its_list_in_order_repeats_duplicates_and_skips_objects_without_Init()
    {
        var world = new Engine.Core.World();
        var calls = new List<string>();
        world.Scenes.Register("Test", w =>
        {
            var a = w.CreateObject("A");
            a.AddComponent<Counter>().Calls = calls;
            var b = w.CreateObject("B");
            b.AddComponent<Counter>().Calls = calls;
            var plain = w.CreateObject("Plain");
            var entry = w.CreateObject("EntryPoint").AddComponent<EntryPoint>();
            // The list is filled after the component is added, so the walk has to start later than
            // that. From B, Plain, A, B the expected calls are B, A, B: Plain has no Init and is
            // passed over, and the repeated B is called twice.
            entry._Initializables.AddRange(new[] { b, plain, a, b });
        });
        world.Scenes.Load("Test");
        Assert.Equal(new[] { "B", "A", "B" }, calls);
    }

    [Fact]
    public void PlayerController_reads_the_ground_once()
    {
        using var h = GameHarness.StartGame();
        var player = h.Find<PlayerController>();
        // A 10-unit ground would give a maximum of 5. The value stays at 100 after the second
        // Init, so the first reading is kept.
        h.GameManager._GroundRenderer!.Transform.LocalScale = new System.Numerics.Vector3(10f, 1f, 10f);
        player.Init();
        Assert.Equal(new System.Numerics.Vector3(100f, 0f, 100f), player.GroundMax);
    }

    [Fact]
    public void With_the_SDK_already_initialised_the_app_records_one_activation_and_loads_the_game()
    {
        // Set before the app starts, so it finds the SDK ready and has no reason to request
        // initialisation.
        var sdk = new FakeSocialSdk { IsInitialized = true };
        using var h = GameHarness.StartApp(new HarnessOptions { SocialSdk = sdk });
        // The init scene is still active until the first frame runs.
        Assert.Equal(InitScene.Name, h.World.Scenes.ActiveScene);
        h.RunFrames(1);
        Assert.Equal(SampleScene.Name, h.World.Scenes.ActiveScene);
        Assert.Equal(1, sdk.Activations);
        Assert.Empty(sdk.InitRequests);
        Assert.NotEmpty(h.Items);
    }

    [Fact]
    public void The_app_does_not_wait_for_the_SDK_and_records_the_activation_when_it_completes()
    {
        var sdk = new FakeSocialSdk();
        using var h = GameHarness.StartApp(new HarnessOptions { SocialSdk = sdk });
        h.RunFrames(1);
        Assert.Equal(SampleScene.Name, h.World.Scenes.ActiveScene);
        // One request was made and its callback has not run, yet the game scene is already active.
        var (_, onHide) = Assert.Single(sdk.InitRequests);
        Assert.NotNull(onHide);
        Assert.Equal(0, sdk.Activations);

        // More frames alone must not record an activation; it comes with the completion callback.
        h.RunFrames(5);
        sdk.Complete();
        Assert.Equal(1, sdk.Activations);
    }

    [Fact]
    public void A_failed_SDK_initialisation_records_nothing()
    {
        var sdk = new FakeSocialSdk();
        using var h = GameHarness.StartApp(new HarnessOptions { SocialSdk = sdk });
        h.RunFrames(1);
        // The callback still runs after a failure, but with IsInitialized false, so nothing may be
        // recorded from it.
        sdk.Complete(succeeded: false);
        Assert.Equal(0, sdk.Activations);
    }

    [Fact]
    public void The_SDK_visibility_callback_freezes_and_restores_the_game_even_after_an_in_game_pause()
    {
        var sdk = new FakeSocialSdk();
        using var h = GameHarness.StartApp(new HarnessOptions { SocialSdk = sdk });
        h.RunFrames(1);
        var onHide = sdk.InitRequests[0].OnHide!;
        // The argument tells whether the game is visible: false sets the time scale to 0 and true
        // sets it to 1.
        onHide(false);
        Assert.Equal(0f, h.World.Time.TimeScale);
        onHide(true);
        Assert.Equal(1f, h.World.Time.TimeScale);
        // Becoming visible sets the scale to 1 outright and does not bring back the 0 of the
        // in-game pause.
        h.GameManager.SetPauseGame(true);
        onHide(true);
        Assert.Equal(1f, h.World.Time.TimeScale);
    }

    [Fact]
    public void A_resume_with_the_SDK_not_initialised_asks_again_and_a_pause_does_nothing()
    {
        var sdk = new FakeSocialSdk();
        using var h = GameHarness.StartApp(new HarnessOptions { SocialSdk = sdk });
        h.RunFrames(1);

        h.World.SendApplicationPause(true);
        Assert.Single(sdk.InitRequests);
        Assert.Equal(0, sdk.Activations);

        // The resume makes a second request, this time without a visibility callback. Its
        // completion is called directly below, so IsInitialized is still false when the activation
        // is counted.
        h.World.SendApplicationPause(false);
        Assert.Equal(2, sdk.InitRequests.Count);
        Assert.Null(sdk.InitRequests[1].OnHide);
        // The resume's completion records an activation without asking the SDK again.
        sdk.InitRequests[1].OnInit();
        Assert.Equal(1, sdk.Activations);

        // Once the SDK is ready, a resume records an activation at once and the number of requests
        // stays at 2.
        sdk.IsInitialized = true;
        h.World.SendApplicationPause(false);
        Assert.Equal(2, sdk.Activations);
        Assert.Equal(2, sdk.InitRequests.Count);
    }

    [Fact]
    public void InitApp_survives_loading_the_game_and_the_lobby()
    {
        using var h = GameHarness.StartApp(new HarnessOptions { SocialSdk = new FakeSocialSdk() });
        h.RunFrames(1);
        // Keeps the reference from before the lobby loads, so the checks can tell a surviving
        // object from a newly created one.
        var initApp = h.Find<InitApp>();
        h.World.Scenes.Load(LobbyScene.Name);
        Assert.True(initApp.Exists());
        Assert.Same(initApp, h.Find<InitApp>());
    }

    [Fact]
    public void The_local_SDK_completes_a_little_later_on_the_main_thread()
    {
        using var h = GameHarness.StartApp(new HarnessOptions { SdkInitDelay = 0.2f });
        var sdk = (LocalSocialSdk)h.Sdk;
        h.RunFrames(1);
        Assert.Equal(SampleScene.Name, h.World.Scenes.ActiveScene);
        Assert.False(sdk.IsInitialized);
        int frames = h.RunUntil(() => sdk.IsInitialized, maxFrames: 60, "the SDK's initialisation");
        // At 60 frames a second a delay of 0.2 seconds is 12 frames, and the range allows two
        // either way.
        Assert.InRange(frames, 10, 14);
        Assert.Equal(1, sdk.ActivationCount);
    }

    [Fact]
    public void The_lobby_plays_the_game_and_asks_to_quit()
    {
        using var h = GameHarness.StartGame(new HarnessOptions { StartScene = LobbyScene.Name });
        var menu = h.Find<LobbyMenu>();
        Assert.Equal("Battle Sandbox", menu.Title);
        Assert.NotNull(h.World.FindObjectByName("PlayButton"));
        Assert.NotNull(h.World.FindObjectByName("QuitButton"));

        menu.PressButtonQuit();
        // Quitting only raises a request here, so the same menu can go on to load the game.
        Assert.True(h.Content.Lifetime.QuitRequested);

        menu.PressButtonPlay();
        Assert.Equal(SampleScene.Name, h.World.Scenes.ActiveScene);
        Assert.NotEmpty(h.Items);
    }

    [Fact]
    public void Loading_the_game_scene_again_repeats_the_start_up_and_loads_the_saved_world()
    {
        using var h = GameHarness.StartGame();
        // The first start generated its world and saved it, so the flag is false until the scene
        // is loaded again and finds that file.
        Assert.False(h.GameManager.IsWorldLoaded);
        h.World.Scenes.Load(LobbyScene.Name);
        h.World.Scenes.Load(SampleScene.Name);
        Assert.True(h.GameManager.IsWorldLoaded);
        // Two starts give just one load event, because the first one generated its world.
        Assert.Single(h.Analytics.Named("load_world"));
    }
}
