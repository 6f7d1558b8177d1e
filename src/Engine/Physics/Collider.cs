using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// Base of every collider shape. Solid or trigger; on its object's layer, with its object's tag.
/// The world keeps a copy of the shape in world space, refreshed when the physics world syncs
/// (once per frame, before each fixed step, or on <see cref="PhysicsWorld.SyncTransforms"/>).
/// </summary>
public abstract class Collider : Component
{
    // Authored (copied on instantiation); setting one has the physics world re-read this collider.
    [Authored] private bool _isTrigger;

    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; MarkChanged(); } }

    // Its place in the physics world that holds it (null while it holds none): the physics world keeps
    // everything it reads and writes of the collider in its own arrays, at this handle (renumbered as it compacts).
    internal PhysicsWorld? _physics;
    internal int _handle = -1;

    public int Layer => SceneObject.Layer;

    /// <summary>World-space box around the shape, as of the last sync.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = CurrentShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>Casts a ray against this collider alone; a ray that starts inside it finds nothing.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        var s = CurrentShape();
        hit = default;
        if (!ShapeMath.Ray(s, ray.Origin, ray.Direction, out float t, out var n) || t > maxDistance) return false;
        hit = new RaycastHit(ray.GetPoint(t), n, t, this);
        return true;
    }

    /// <summary>The point of this collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(CurrentShape(), point);

    /// <summary>True when a sphere touches this collider; a surface exactly at the radius counts.</summary>
    public bool OverlapsSphere(Vector3 center, float radius) => ShapeMath.SphereOverlaps(CurrentShape(), center, radius);

    /// <summary>
    /// Whether an overlap-sphere query on every layer made now would return this collider: as of the last
    /// sync, like the queries (a collider switched off or moved since is still where the physics saw it).
    /// </summary>
    public bool IsFoundByOverlap(Vector3 center, float radius, bool hitTriggers) =>
        _physics is { } physics && physics.IsFoundByOverlap(this, center, radius, hitTriggers);

    /// <summary>The shape in world space for a given pose.</summary>
    internal abstract WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>The shape the physics holds, as of its last sync; or, outside any physics world (a template), at the pose now.</summary>
    private WorldShape CurrentShape()
    {
        if (_physics is { } physics)
        {
            physics.EnsureSynced();
            return physics.ShapeOf(_handle);
        }
        var t = Transform;
        return BuildShape(t.Position, t.Rotation, Vector3.Abs(t.LossyScale));
    }

    /// <summary>Has the physics world re-read this collider at its next sync (a shape field or flag changed).</summary>
    internal void MarkChanged() => _physics?.MarkChanged(this);

    internal override void OnStateChanged() => MarkChanged();

    internal override void OnEnterWorld() => World.Physics.Add(this);

    internal override void OnLeaveWorld() => World.Physics.Remove(this);

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
