using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Combat;

namespace BattleSandbox.Game.Content;

/// <summary>
/// A still copy of what a template draws: its shapes and billboards with their poses, nothing that
/// acts (no mob, collider or agent), so a picture of it has no side effects on a world. A mob gets
/// the model of the gun it starts with in its hand.
/// </summary>
public static class ModelCopy
{
    /// <summary>True when the template draws anything at all (the player's tools draw nothing).</summary>
    public static bool HasModel(SceneObject template)
    {
        foreach (var obj in template.SelfAndDescendants())
            if (obj.ActiveSelf && (obj.GetComponent<MeshRenderer>() is not null || obj.GetComponent<BillboardRenderer>() is not null)) return true;
        return false;
    }

    /// <summary>Copies <paramref name="template"/>'s look into <paramref name="world"/> as an object named <paramref name="name"/> at the origin.</summary>
    public static SceneObject Make(Engine.Core.World world, SceneObject template, string name)
    {
        var root = world.CreateObject(name);
        root.Transform.LocalRotation = template.Transform.LocalRotation;
        root.Transform.LocalScale = template.Transform.LocalScale;
        var copies = new Dictionary<Transform, Transform> { [template.Transform] = root.Transform };
        CopyLooks(template, root);
        CopyChildren(world, template.Transform, root.Transform, copies);

        // The gun a mob starts with, in the hand it is held by.
        foreach (var obj in template.SelfAndDescendants())
            if (obj.GetComponent<GunManager>() is { DefaultGun.ItemPrefab: { } gun } manager
                && copies.TryGetValue(HandOf(manager), out var hand))
            {
                var held = world.CreateObject(gun.Name, hand);
                held.Transform.LocalPosition = gun.Transform.LocalPosition;
                held.Transform.LocalRotation = gun.Transform.LocalRotation;
                held.Transform.LocalScale = gun.Transform.LocalScale;
                CopyLooks(gun.SceneObject, held);
                CopyChildren(world, gun.Transform, held.Transform, copies);
            }
        return root;
    }

    // A mob's manager finds its hand point when it wakes; a template only has the point itself.
    private static Transform HandOf(GunManager manager) =>
        manager._GunContainer ?? manager.Transform.Find(MobGunManager.HandPointName) ?? manager.Transform;

    private static void CopyChildren(Engine.Core.World world, Transform from, Transform to, Dictionary<Transform, Transform> copies)
    {
        foreach (var child in from.Children)
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var copy = world.CreateObject(child.SceneObject.Name, to);
            copy.Transform.LocalPosition = child.LocalPosition;
            copy.Transform.LocalRotation = child.LocalRotation;
            copy.Transform.LocalScale = child.LocalScale;
            copies[child] = copy.Transform;
            CopyLooks(child.SceneObject, copy);
            CopyChildren(world, child, copy.Transform, copies);
        }
    }

    private static void CopyLooks(SceneObject from, SceneObject to)
    {
        if (from.GetComponent<MeshRenderer>() is { Enabled: true } mesh)
        {
            var r = to.AddComponent<MeshRenderer>();
            r.Mesh = mesh.Mesh;
            r.Color = mesh.Color;
            r.BlobShadow = mesh.BlobShadow;
            r.Unlit = mesh.Unlit;
        }
        if (from.GetComponent<BillboardRenderer>() is { Enabled: true } board)
        {
            var b = to.AddComponent<BillboardRenderer>();
            b.Sprite = board.Sprite;
            b.Color = board.Color;
            b.Size = board.Size;
            b.Upright = board.Upright;
            b.Additive = board.Additive;
            b.SortingOrder = board.SortingOrder;
        }
    }
}
