/*
 * Checks how a Container fills [Inject] members and resolves bindings, and how long the objects
 * attached to it live. The small components expose their private injected members through
 * properties, and BaseItem also notes what it held during Awake, which proves that injection came
 * first. Later tests load scenes: world.Container then belongs to the current scene and falls back
 * to the world-wide bindings in world.Services. Loading again replaces that scene container and
 * disposes of what it had made, while objects attached to the world stay.
 */
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Tests.Injection;

public class ContainerTests
{
    private sealed class Service { }

    private abstract class BaseItem : Component
    {
        /// <summary>
        /// Private to the base class, so reflection on the derived type alone does not list it; the
        /// container has to look through the base types too.
        /// </summary>
        [Inject] private Service _service = null!;
        [Inject] private Container _container = null!;
        public Service SeenInAwake = null!;
        public Service BaseService => _service;
        public Container BaseContainer => _container;

        /// <summary>
        /// Copies the field during Awake. Were injection to come later, this would stay null even
        /// though the field itself is filled by the time a test reads it.
        /// </summary>
        protected internal override void Awake() => SeenInAwake = _service;
    }

    private sealed class Item : BaseItem
    {
        [Inject] private Service _own = null!;
        public Service Own => _own;
    }

    private sealed class NeedsMissing : Component
    {
        /// <summary>
        /// No test binds Item, so this required member cannot be filled and creating the component
        /// must throw.
        /// </summary>
        [Inject] private Item _missing = null!;
        public Item Missing => _missing;
    }

    [Fact]
    public void Injection_fills_private_fields_of_base_classes_and_the_container_resolves_itself()
    {
        var world = TestWorld.Create();
        var service = new Service();
        world.Container.BindInstance(service);
        var template = new SceneObject("item");
        template.AddComponent<Item>();

        var item = world.Container.InstantiatePrefabForComponent<Item>(template);

        Assert.Same(service, item.BaseService);
        Assert.Same(service, item.Own);
        Assert.Same(world.Container, item.BaseContainer);
        Assert.Same(world.Container, world.Container.Resolve<Container>());
        Assert.Same(service, item.SeenInAwake); // injected before creation-time work
    }

    [Fact]
    public void Adding_a_component_through_the_container_injects_it_before_awake()
    {
        var world = TestWorld.Create();
        var service = new Service();
        // The longer binding form has to end in the same result as BindInstance: this very
        // instance is injected.
        world.Container.Bind<Service>().FromInstance(service).AsSingle().NonLazy();
        var item = world.Container.InstantiateComponent<Item>(world.CreateObject("host"));
        Assert.Same(service, item.SeenInAwake);
    }

    [Fact]
    public void A_missing_binding_is_reported_by_name()
    {
        var world = TestWorld.Create();
        var target = new SceneObject("x");
        target.AddComponent<NeedsMissing>();
        var ex = Assert.Throws<InvalidOperationException>(() => world.Container.InstantiatePrefab(target));
        // The message has to contain the name of the member, which tells the reader which field
        // lacks its binding.
        Assert.Contains("_missing", ex.Message);
    }

    [Fact]
    public void Binding_a_type_twice_to_different_instances_fails()
    {
        var world = TestWorld.Create();
        world.Container.BindInstance(new Service());
        Assert.Throws<InvalidOperationException>(() => world.Container.BindInstance(new Service()));
    }

    /// <summary>
    /// Covers three kinds of member: a property with a private setter, a readonly field, and an
    /// optional field that stays null when nothing is bound for it instead of throwing.
    /// </summary>
    private sealed class Varied : Component
    {
        [Inject] public Service? Property { get; private set; }
        [Inject] private readonly Service _fixed = null!;
        [Inject(Optional = true)] private Item? _maybe = null;
        public Service Fixed => _fixed;
        public Item? Maybe => _maybe;
    }

    [Fact]
    public void Properties_readonly_fields_and_optional_members_are_filled_for_each_copy()
    {
        var world = TestWorld.Create();
        var service = new Service();
        world.Container.BindInstance(service);
        var template = new SceneObject("varied");
        template.AddComponent<Varied>();

        for (int i = 0; i < 2; i++) // the second copy reuses what the first found
        {
            var varied = world.Container.InstantiatePrefabForComponent<Varied>(template);
            Assert.Same(service, varied.Property);
            Assert.Same(service, varied.Fixed);
            Assert.Null(varied.Maybe);
        }
    }

    private sealed class SceneThing : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    private sealed class WorldThing { }

    private sealed class NeedsSystems : Component
    {
        [Inject] private PhysicsWorld _physics = null!;
        [Inject] private Service _service = null!;
        public PhysicsWorld Physics => _physics;
        public Service Service => _service;
    }

    [Fact]
    public void A_scene_container_answers_first_falls_back_to_the_world_and_drops_what_it_made_when_its_scene_unloads()
    {
        var world = TestWorld.Create();
        var worldWide = new Service();
        // Bound world-wide before any scene is loaded, as the value to fall back on.
        world.Services.BindInstance(worldWide);
        world.Scenes.Register("A", _ => { });
        world.Scenes.Load("A");
        var sceneOwn = new Service();
        // A second Service instance is accepted here because it goes into the scene's container;
        // two different ones in the same container would throw.
        world.Container.BindInstance(sceneOwn);
        var needs = world.Container.InstantiateComponent<NeedsSystems>(world.CreateObject("n"));
        Assert.Same(world.Physics, needs.Physics); // from the world's container
        Assert.Same(sceneOwn, needs.Service);     // the scene's own binding first

        var firstScene = world.Container;
        var sceneThing = firstScene.Attached(static _ => new SceneThing());
        var worldThing = world.Attached(static _ => new WorldThing());
        // Attached keeps one object per type: the second call returns the first object, and its
        // factory's result is not used.
        Assert.Same(sceneThing, firstScene.Attached(static _ => new SceneThing()));

        // Loading the scene that is already current still unloads it and starts again with a new
        // container.
        world.Scenes.Load("A");
        Assert.True(firstScene.IsDisposed);
        Assert.True(sceneThing.Disposed);
        Assert.NotSame(firstScene, world.Container);
        Assert.NotSame(sceneThing, world.Container.Attached(static _ => new SceneThing()));
        // Attached to the world and not to the scene's container, so it is still the same object
        // after the reload.
        Assert.Same(worldThing, world.Attached(static _ => new WorldThing()));
        Assert.Same(worldWide, world.Container.Resolve<Service>()); // the old scene's binding is gone
    }

    /// <summary>
    /// Implements ISceneScoped, through which an object attached to the world is told that a scene
    /// has unloaded.
    /// </summary>
    private sealed class Pool : ISceneScoped
    {
        public int Unloads;
        public void OnSceneUnloaded() => Unloads++;
    }

    [Fact]
    public void A_world_long_system_that_holds_scene_objects_hears_each_scene_unload_and_stays()
    {
        var world = TestWorld.Create();
        world.Scenes.Register("A", _ => { });
        var pool = world.Attached(static _ => new Pool());
        world.Scenes.Load("A");
        world.Scenes.Load("A");
        // Both loads count, the first one included, although no scene had been loaded by name
        // before it.
        Assert.Equal(2, pool.Unloads);
        Assert.Same(pool, world.Attached(static _ => new Pool()));
    }
}
