using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using BattleSandbox.Engine.Injection;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// What a copy of a component takes, found once per type: the fields it declares <see cref="AuthoredAttribute"/>
/// (its own and its base classes'), compiled into one copy call. Nothing else decides: not a field's name, not
/// its accessibility. Plain values are copied as they are, without boxing; only fields that can hold a
/// reference into the copied tree (objects, transforms, components, lists and arrays, or anything of an open
/// type) go through the re-pointing map.
/// </summary>
internal static class AuthoredFieldCopier
{
    public delegate void Copy(Component source, Component target, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, Copy> Copiers = new();
    private static readonly MethodInfo RemapMethod = new Func<object?, Dictionary<object, object>, object?>(ObjectCloner.Remap).Method;

    public static Copy For(Type type) => Copiers.GetOrAdd(type, Build);

    /// <summary>The authored fields of a component type, most derived first (what a copy takes).</summary>
    public static FieldInfo[] AuthoredFields(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                if (IsAuthored(f)) list.Add(f);
        return list.ToArray();
    }

    private static Copy Build(Type type)
    {
        var fields = AuthoredFields(type);
        if (fields.Length == 0) return static (_, _, _) => { };
        var source = Expression.Parameter(typeof(Component), "source");
        var target = Expression.Parameter(typeof(Component), "target");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var typedSource = Expression.Variable(type, "from");
        var typedTarget = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, type)),
            Expression.Assign(typedTarget, Expression.Convert(target, type)),
        };
        foreach (var f in fields)
        {
            Expression value = Expression.Field(typedSource, f);
            if (MayPointIntoTheTree(f.FieldType))
                value = Expression.Convert(Expression.Call(RemapMethod, Expression.Convert(value, typeof(object)), map), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(typedTarget, f), value));
        }
        var block = Expression.Block(new[] { typedSource, typedTarget }, body);
        return Expression.Lambda<Copy>(block, source, target, map).Compile();
    }

    // Structs are copied by value and not searched; a sealed type other than an array (a string, a catalogue
    // entry) can never be an object, transform or component of the tree.
    private static bool MayPointIntoTheTree(Type t) =>
        !t.IsValueType && (t.IsArray || !t.IsSealed || typeof(SceneObject).IsAssignableFrom(t)
            || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t));

    // A declaration that cannot be honoured is a fault in the component, reported when its type is first copied.
    private static bool IsAuthored(FieldInfo f)
    {
        if (!f.IsDefined(typeof(AuthoredAttribute))) return false;
        if (f.IsInitOnly)
            throw new InvalidOperationException($"{f.DeclaringType}.{f.Name} is declared authored but is readonly");
        if (f.IsDefined(typeof(InjectAttribute)))
            throw new InvalidOperationException($"{f.DeclaringType}.{f.Name} is declared authored but is injected");
        return true;
    }
}
