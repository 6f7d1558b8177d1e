using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using BattleSandbox.Engine.Injection;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// Deep-copies a scene object tree. Every component of the copy is a fresh instance (its field
/// initialisers run); then its authored fields are copied, and every reference that points
/// inside the copied tree (objects, transforms, components, also inside lists and arrays) is
/// re-pointed to the copy. References outside the tree (catalogue entries, managers) are shared.
/// Structs are copied by value and not searched for references.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> AuthoredFields = new();

    public static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map);
        foreach (var (from, to) in map)
            if (from is Component source)
                CopyFields(source, (Component)to, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.CopyPoseFrom(source.Transform);
        if (parent is not null) copy.Transform.SetParent(parent.Transform, worldPositionStays: false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (!c.Exists()) continue;
            var fresh = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot create {c.GetType()}"));
            fresh.Enabled = c.Enabled;
            copy.Attach(fresh);
            map[c] = fresh;
        }
        foreach (var child in source.Transform.Children)
            if (child.SceneObject.Exists())
                CopyTree(child.SceneObject, copy, map);
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var field in AuthoredFields.GetOrAdd(source.GetType(), FindAuthored))
            field.SetValue(target, Remap(field.GetValue(source), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FindAuthored(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                if (IsAuthored(f)) list.Add(f);
        return list.ToArray();
    }

    private static bool IsAuthored(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsDefined(typeof(RuntimeAttribute)) || f.IsDefined(typeof(InjectAttribute))) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType) || typeof(IFreshPerCopy).IsAssignableFrom(f.FieldType)) return false;
        if (f.IsDefined(typeof(AuthoredAttribute))) return true;
        if (f.Name.StartsWith('<')) return false; // compiler-made backing fields
        if (f.IsPublic) return true;
        return f.Name.Length > 1 && f.Name[0] == '_' && char.IsUpper(f.Name[1]);
    }
}
