/*
 * Checks scene loading through a real world: a build callback is registered under a name, loaded,
 * and the resulting objects are inspected. BuildGame is the shared scene; its Root binds the
 * Manager that User expects to have injected. Root.Order is a static log that both InstallBindings
 * and Awake write to, so a test must assign a fresh list before the scene "Game" is loaded.
 */
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;

namespace BattleSandbox.Engine.Tests.Scenes;

public class SceneLoaderTests
{
    private sealed class Manager : Component;

    private sealed class Root : Installer
    {
        /// <summary>
        /// BuildGame assigns this after AddComponent has returned, so the bindings have to be
        /// installed later than the component's creation or they would bind null.
        /// </summary>
        [Authored] internal Manager? _Manager;
        public static List<string>? Order;

        public override void InstallBindings()
        {
            Order!.Add("install");
            Container.BindInstance(_Manager!);
        }
    }

    private sealed class User : Component
    {
        [Inject] private Manager _manager = null!;
        public Manager Seen = null!;

        protected internal override void Awake()
        {
            Root.Order!.Add("awake");
            // Copying the field here records what was injected by the time Awake ran; a late
            // injection would leave null and fail Assert.Same.
            Seen = _manager;
        }
    }

    private sealed class Loader : Component
    {
        public string Target = "";
        protected internal override void Update() => World.Scenes.Load(Target);
    }

    private static void BuildGame(World world)
    {
        // The user is created ahead of the installer's object on purpose: waking in plain creation
        // order would log "awake" before "install".
        var user = world.CreateObject("user");
        user.AddComponent<User>();
        var managers = world.CreateObject("managers");
        var root = managers.AddComponent<Root>();
        root._Manager = managers.AddComponent<Manager>();
    }

    [Fact]
    public void Installers_bind_before_scene_components_are_injected_and_woken()
    {
        Root.Order = new List<string>();
        var world = TestWorld.Create();
        world.Scenes.Register("Game", BuildGame);
        world.Scenes.Load("Game");

        var user = world.FindObjectOfType<User>()!;
        Assert.Same(world.FindObjectOfType<Manager>(), user.Seen);
        Assert.Equal(new[] { "install", "awake" }, Root.Order);
        Assert.Equal("Game", world.Scenes.ActiveScene);
    }

    [Fact]
    public void Loading_a_scene_mid_frame_happens_at_frame_end_and_keeps_marked_objects()
    {
        Root.Order = new List<string>();
        var world = TestWorld.Create();
        world.Scenes.Register("Game", BuildGame);
        world.Scenes.Register("Menu", w => w.CreateObject("menu").AddComponent<Loader>().Target = "Game");
        world.Scenes.Load("Menu");
        var kept = world.CreateObject("kept");
        world.KeepAcrossScenes(kept);
        var menu = world.FindObjectByName("menu")!;

        // Loader.Update asks for "Game" during this single step, and the swap must be finished
        // when the step returns.
        world.RunFrames(1);

        Assert.False(menu.Exists());
        Assert.True(kept.Exists());
        Assert.Contains(kept, world.Objects);
        Assert.Equal("Game", world.Scenes.ActiveScene);
        Assert.NotNull(world.FindObjectOfType<User>());
    }

    [Fact]
    public void An_unknown_scene_is_refused_and_the_current_one_stays()
    {
        var world = TestWorld.Create();
        world.Scenes.Register("Game", BuildGame);
        Root.Order = new List<string>();
        world.Scenes.Load("Game");
        world.Scenes.Load("Nowhere");
        Assert.Equal("Game", world.Scenes.ActiveScene);
        Assert.NotNull(world.FindObjectOfType<User>());
    }
}
