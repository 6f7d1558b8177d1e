using System.Collections;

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
    public static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map);
        foreach (var (from, to) in map)
            if (from is Component source)
                AuthoredFieldCopier.For(source.GetType())(source, (Component)to, map);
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

    /// <summary>A value as the copy holds it: a reference into the copied tree is re-pointed to the copy.</summary>
    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array when array.GetType().GetElementType()!.IsValueType:
                return array.Clone(); // plain values: nothing to re-point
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
}
