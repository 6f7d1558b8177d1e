using System.Collections.Concurrent;
using System.Reflection;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Timing;

/// <summary>
/// Finds a component type's parameterless method by name once and keeps a typed call to it, so a call
/// scheduled by name costs a dictionary read, not a reflection lookup and a delegate per call.
/// </summary>
internal static class MethodBinder
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Calls = new();
    private static readonly MethodInfo BindTyped = typeof(MethodBinder).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The call to <paramref name="name"/> on a <paramref name="type"/>, or null when it has no such method.</summary>
    public static Action<Component>? Find(Type type, string name) => Calls.GetOrAdd((type, name), static key => Create(key.Item1, key.Item2));

    private static Action<Component>? Create(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null && m.ReturnType == typeof(void))
                return (Action<Component>)BindTyped.MakeGenericMethod(t).Invoke(null, new object[] { m })!;
        }
        return null;
    }

    private static Action<Component> Bind<T>(MethodInfo method) where T : Component
    {
        // An open delegate: one per type and name, called with whichever component is due.
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}
