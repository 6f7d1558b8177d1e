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

    // ---- runtime state owned by PhysicsWorld and its grid ----
    internal WorldShape _shape;
    internal int _seq;
    internal bool _registered;
    internal bool _synced;
    internal bool _wasActive;
    internal int _movedStep = -1; // the fixed step whose mover list holds it (moved since the last step when current)
    internal int _movedIndex;
    internal int _pairCount; // trigger contacts it is part of
    internal bool _trigger;
    internal int _layer;
    internal bool _inBig;
    internal bool _inGrid;
    internal int _cellMinX, _cellMinZ, _cellMaxX, _cellMaxZ;
    internal int _slot; // index of its entry in the bucket of its last cell touched (a hint, checked before use)
    internal PhysicsWorld? _physics;
    internal Transform? _transform;
    internal Collider? _nextOnObject;
    // Set when a shape field, the trigger flag, activity or layer may have changed; a collider marked
    // only for a move skips reading them (PERF: nor touches its object).
    internal bool _stateChanged = true;

    // PERF: the world pose as of the last sync, re-read only when the transform chain's stamp moved.
    internal long _poseStamp = -1;
    private Vector3 _posePosition;
    internal Vector3 _poseScale;
    private Quaternion _poseRotation;

    public int Layer => SceneObject.Layer;

    /// <summary>World-space box around the shape, as of the last sync.</summary>
    public Bounds Bounds
    {
        get
        {
            SyncIfNeeded();
            return Bounds.FromMinMax(_shape.Min, _shape.Max);
        }
    }

    /// <summary>Casts a ray against this collider alone; a ray that starts inside it finds nothing.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        SyncIfNeeded();
        hit = default;
        if (!ShapeMath.Ray(_shape, ray.Origin, ray.Direction, out float t, out var n) || t > maxDistance) return false;
        hit = new RaycastHit(ray.GetPoint(t), n, t, this);
        return true;
    }

    /// <summary>The point of this collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        SyncIfNeeded();
        return ShapeMath.ClosestPoint(_shape, point);
    }

    /// <summary>True when a sphere touches this collider; a surface exactly at the radius counts.</summary>
    public bool OverlapsSphere(Vector3 center, float radius)
    {
        SyncIfNeeded();
        return ShapeMath.SphereOverlaps(_shape, center, radius);
    }

    /// <summary>
    /// Whether an overlap-sphere query on every layer made now would return this collider: as of the last
    /// sync, like the queries (a collider switched off or moved since is still where the physics saw it).
    /// </summary>
    public bool IsFoundByOverlap(Vector3 center, float radius, bool hitTriggers)
    {
        if (!_registered) return false;
        _physics!.EnsureSynced();
        if (!_synced || !_wasActive || (_trigger && !hitTriggers)) return false;
        return ShapeMath.SphereOverlaps(_shape, center, radius);
    }

    /// <summary>The shape in world space for a given pose.</summary>
    internal abstract WorldShape BuildShape(Vector3 position, Quaternion rotation, Vector3 scale);


    /// <summary>Compares the shape's own fields with those of the last call and keeps the new ones; true when any differs.</summary>
    internal abstract bool ShapeFieldsChanged();

    internal WorldShape BuildShapeFromTransform() => BuildShapeFromTransform(Transform, Transform.ChainStamp());

    /// <summary>The shape at the current pose; <paramref name="stamp"/> is the transform chain's stamp, read by the caller.</summary>
    internal WorldShape BuildShapeFromTransform(Transform t, long stamp)
    {
        if (stamp != _poseStamp || !_registered) // a template's stamps are its own counters, not one clock
        {
            _posePosition = t.Position;
            _poseRotation = t.Rotation;
            _poseScale = Vector3.Abs(t.LossyScale);
            _poseStamp = stamp;
        }
        return BuildShape(_posePosition, _poseRotation, _poseScale);
    }

    private void SyncIfNeeded()
    {
        if (_registered) _physics!.EnsureSynced();
        else _shape = BuildShapeFromTransform();
    }

    /// <summary>Has the physics world re-read this collider at its next sync (a shape field or flag changed).</summary>
    internal void MarkChanged()
    {
        if (!_registered) return;
        _stateChanged = true;
        _physics!.MarkChanged(this);
        _transform?._colliderWatcher?.ColliderMoved(_transform);
    }

    /// <summary>Has the physics world re-read this collider's pose at its next sync.</summary>
    internal void MarkMoved()
    {
        if (_registered) _physics!.MarkChanged(this);
    }

    internal override void OnStateChanged() => MarkChanged();

    internal override void OnEnterWorld() => World.Physics.Add(this);

    internal override void OnLeaveWorld() => World.Physics.Remove(this);

    internal static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
