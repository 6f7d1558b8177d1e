/*
 * Binds T in a Container through chained calls: FromInstance registers the object at once, while
 * AsSingle and NonLazy only set flags on this same builder.
 */
namespace BattleSandbox.Engine.Injection;

/// <summary>Fluent form of a binding: <c>Bind&lt;T&gt;().FromInstance(x).AsSingle().NonLazy()</c>.</summary>
public sealed class BindingBuilder<T> where T : class
{
    private readonly Container _container;

    internal BindingBuilder(Container container) => _container = container;

    internal T? Instance { get; private set; }
    internal bool Single { get; private set; }
    internal bool Eager { get; private set; }

    public BindingBuilder<T> FromInstance(T instance)
    {
        Instance = instance ?? throw new ArgumentNullException(nameof(instance));
        // The key is T, not the instance's runtime type; Register throws if this container already
        // binds T to a different object, and accepts the same one again.
        _container.Register(typeof(T), instance);
        return this;
    }

    public BindingBuilder<T> AsSingle()
    {
        Single = true;
        return this;
    }

    /// <summary>Resolved when the container starts rather than on first request.</summary>
    public BindingBuilder<T> NonLazy()
    {
        Eager = true;
        return this;
    }
}
