/*
 * Builds templates as loose object trees: objects come from the SceneObject constructor, not from
 * a world's CreateObject. Root starts a tree, Child hangs an object below a parent, and Part calls
 * Child and then gives the result a mesh. The collider helpers add to the very object they are
 * given, so no child is made. Renderers and colliders are returned for callers to adjust further.
 */
using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Physics;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Content;

/// <summary>Small helpers for building templates out of primitive shapes.</summary>
public static class TemplateKit
{
    /// <summary>A template root (not in any world) with its item component.</summary>
    public static (SceneObject Root, T Item) Root<T>(string name) where T : Component, new()
    {
        var root = new SceneObject(name);
        return (root, root.AddComponent<T>());
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        // The parent's layer is read once, here, so set it before adding children.
        var child = new SceneObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>A coloured shape below <paramref name="parent"/>.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, PrimitiveType shape, Vector3 localPosition, Vector3 scale,
        Color color, bool shadow = false, Quaternion? rotation = null)
    {
        var child = Child(parent, name, localPosition);
        // Scale acts along the shape's own axes, before rotation: a cylinder scaled 0.48 in y and
        // turned a quarter about x has that length along z.
        child.Transform.LocalScale = scale;
        if (rotation is { } r) child.Transform.LocalRotation = r;
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = shape;
        renderer.Color = color;
        renderer.BlobShadow = shadow;
        return renderer;
    }

    /// <summary>
    /// Size is the full extent: height 0.2 centred at y -0.1 puts the top at 0.
    /// </summary>
    public static BoxCollider Box(SceneObject obj, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(SceneObject obj, Vector3 center, float radius, bool trigger = false)
    {
        var c = obj.AddComponent<SphereCollider>();
        c.Center = center;
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(SceneObject obj, Vector3 center, float radius, float height)
    {
        var c = obj.AddComponent<CapsuleCollider>();
        c.Center = center;
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>
    /// Angles are in degrees.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) => Mathf.Euler(x, y, z);
}
