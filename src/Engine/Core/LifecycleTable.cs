/*
 * Reflects over a component type at its first lookup and keeps the resulting flags, so later
 * lookups read a dictionary instead of searching methods.
 */
using System.Collections.Concurrent;
using System.Reflection;
using BattleSandbox.Engine.Physics;

namespace BattleSandbox.Engine.Core;

/// <summary>Which lifecycle hooks a component type overrides, found once per type.</summary>
internal static class LifecycleTable
{
    internal sealed record Entry(
        bool Awake, bool Start, bool Update, bool FixedUpdate, bool TriggerEnter,
        bool Focus, bool Pause, bool Quit, bool Destroy);

    private static readonly ConcurrentDictionary<Type, Entry> Cache = new();

    public static Entry For(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>
    /// Arguments are positional and all bool, so their order must follow Entry's parameters; a swap
    /// would still compile.
    /// </summary>
    private static Entry Build(Type type) => new(
        Overrides(type, nameof(Component.Awake)),
        Overrides(type, nameof(Component.Start)),
        Overrides(type, nameof(Component.Update)),
        Overrides(type, nameof(Component.FixedUpdate)),
        Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider)),
        Overrides(type, nameof(Component.OnApplicationFocus), typeof(bool)),
        Overrides(type, nameof(Component.OnApplicationPause), typeof(bool)),
        Overrides(type, nameof(Component.OnApplicationQuit)),
        Overrides(type, nameof(Component.OnDestroy)));

    /// <summary>
    /// The args must match the hook's parameter types, or the search finds nothing and the hook
    /// counts as not overridden.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // An override inherited from an intermediate class counts too; a method that hides the
        // hook with "new" is its own base definition, so it does not.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
