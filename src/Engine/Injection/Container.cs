using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Injection;

/// <summary>
/// The scene's dependency container: type-to-instance bindings, field injection, and the
/// instantiation paths that inject before any creation-time work runs. One per loaded scene.
/// </summary>
public sealed class Container
{
    private readonly Dictionary<Type, object> _bindings = new();
    private readonly World _world;

    public Container(World world)
    {
        _world = world;
        Register(typeof(Container), this);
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

    public bool HasBinding<T>() => _bindings.ContainsKey(typeof(T));

    public T Resolve<T>() where T : class =>
        (T)(TryResolve(typeof(T)) ?? throw new InvalidOperationException($"Nothing is bound to {typeof(T).Name}."));

    public object? TryResolve(Type type) => _bindings.TryGetValue(type, out var o) ? o : null;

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
        _world.Instantiate(original, position, rotation, parent, InjectAll);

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
