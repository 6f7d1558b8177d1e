using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Injection;

/// <summary>
/// A dependency container: type-to-instance bindings, field injection, and the instantiation paths that
/// inject before any creation-time work runs. The world's own container holds the engine's systems and
/// what lives as long as the world; each loaded scene gets a child of it, which answers first and is
/// disposed when its scene unloads.
/// </summary>
public sealed class Container : IDisposable
{
    private readonly Dictionary<Type, object> _bindings = new();
    private readonly List<(Type Type, IDisposable Made)> _owned = new();
    private readonly List<ISceneScoped> _sceneScoped = new();
    private readonly IObjectInstantiator _instantiator;

    internal Container(IObjectInstantiator instantiator, Container? parent = null)
    {
        _instantiator = instantiator;
        Parent = parent;
        Register(typeof(Container), this);
    }

    /// <summary>The container asked when this one has no binding (the world's, for a scene's).</summary>
    public Container? Parent { get; }

    /// <summary>True once its scene has unloaded: what it made on first ask has been disposed and forgotten.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The one <typeparamref name="T"/> of this container, made by <paramref name="create"/> on first ask and
    /// bound, so it can be injected too; it lives as long as the container (a disposable one is disposed with it).
    /// <paramref name="create"/> is handed this container, to resolve what the new one uses.
    /// </summary>
    public T Attached<T>(Func<Container, T> create) where T : class => Attached(this, create);

    /// <summary>
    /// As <see cref="Attached{T}(Func{Container, T})"/>, made from <paramref name="state"/>: a caller that keeps
    /// what the new one uses passes it here instead of capturing it (PERF: no closure per ask).
    /// </summary>
    public T Attached<TState, T>(TState state, Func<TState, T> create) where T : class
    {
        if (_bindings.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(state);
        Register(typeof(T), made);
        if (made is IDisposable disposable) _owned.Add((typeof(T), disposable));
        if (made is ISceneScoped scoped) _sceneScoped.Add(scoped);
        return made;
    }

    /// <summary>Tells what this container made on first ask and holds scene objects that the scene has gone.</summary>
    internal void SceneUnloaded()
    {
        foreach (var scoped in _sceneScoped) scoped.OnSceneUnloaded();
    }

    /// <summary>Disposes what this container made on first ask, newest first, and forgets it.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _bindings.Remove(_owned[i].Type);
            _owned[i].Made.Dispose();
        }
        _owned.Clear();
        _sceneScoped.Clear();
    }

    public BindingBuilder<T> Bind<T>() where T : class => new(this);

    /// <summary>Binds <typeparamref name="T"/> to an existing instance, single and eager.</summary>
    public void BindInstance<T>(T instance) where T : class => Bind<T>().FromInstance(instance).AsSingle().NonLazy();

    internal void Register(Type type, object instance)
    {
        if (_bindings.ContainsKey(type) && !ReferenceEquals(_bindings[type], instance))
            throw new InvalidOperationException($"{type.Name} is already bound to another instance.");
        _bindings[type] = instance;
    }

    public bool HasBinding<T>() => TryResolve(typeof(T)) is not null;

    public T Resolve<T>() where T : class =>
        (T)(TryResolve(typeof(T)) ?? throw new InvalidOperationException($"Nothing is bound to {typeof(T).Name}."));

    public object? TryResolve(Type type) => _bindings.TryGetValue(type, out var o) ? o : Parent?.TryResolve(type);

    /// <summary>Fills every [Inject] member of <paramref name="target"/>, private members of base classes included.</summary>
    public void Inject(object target)
    {
        foreach (var slot in InjectionPlan.For(target.GetType()).Slots)
        {
            var value = TryResolve(slot.Type);
            if (value is null)
            {
                if (slot.Optional) continue;
                throw new InvalidOperationException(
                    $"Cannot inject {target.GetType().Name}.{slot.Name}: nothing is bound to {slot.Type.Name}.");
            }
            slot.Set(target, value);
        }
    }

    /// <summary>Copies a template (or live object), injects every component of the copy, then runs its creation-time work.</summary>
    public SceneObject InstantiatePrefab(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        _instantiator.Instantiate(original, position, rotation, parent, InjectAll);

    public T InstantiatePrefabForComponent<T>(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        where T : class
    {
        var copy = InstantiatePrefab(original, position, rotation, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{original.Name}' has no {typeof(T).Name}.");
    }

    /// <summary>Adds a component, injects it, then runs its creation-time work.</summary>
    public T InstantiateComponent<T>(SceneObject target) where T : Component, new() =>
        (T)InstantiateComponent(typeof(T), target);

    public Component InstantiateComponent(Type type, SceneObject target) => target.AddComponent(type, Inject);

    private void InjectAll(SceneObject root)
    {
        foreach (var obj in root.SelfAndDescendants())
            foreach (var c in obj.ComponentList)
                Inject(c);
    }
}
