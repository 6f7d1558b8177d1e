using System.Numerics;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// computed from the chain of parents and, on a live object, kept until it or a parent changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Pose stamp: set from the world's pose clock on every local change and re-parenting, so a
    // chain's largest stamp tells a reader whether the world pose can have changed since it looked.
    internal long _stamp;
    private int _poseSlot = -1; // where the pose clock keeps a copy of the stamp, for readers that ask (-1: none)

    // Who hears of pose changes as they happen (most readers compare stamps instead), and whether any
    // listener may sit further down. The flag is never cleared: a stale one only costs a walk over the children.
    private IPoseListener? _poseListener;
    private bool _listenersBelow;

    // The world matrix and rotation as last worked out, each with the chain stamp it was worked out at
    // (0: none). PERF: a gun's muzzle or a model's part reads its pose many times between moves; each
    // read was a product of matrices up the parents. Kept only on live objects, whose changes are stamped.
    // Worker threads may fill these at once while nothing moves: they all write the same bytes, and the
    // stamp is published after the value, so a reader that sees the stamp sees the value it goes with.
    private Matrix4x4 _worldMatrix;
    private long _worldMatrixStamp;
    private Quaternion _worldRotation;
    private long _worldRotationStamp;
    // The local matrix as last worked out, with the object's own stamp then (0: none).
    private Matrix4x4 _localMatrix;
    private long _localMatrixStamp;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    private void Touch()
    {
        // A template keeps stamp 0: its own counter could pass the world's clock once it goes live (an
        // object built under a parent, then a parent stamped lower), and readers re-read new objects anyway.
        var world = SceneObject.World;
        if (world is null) return;
        var poses = world.Poses;
        long stamp = _stamp = poses.Next();
        if (_poseSlot >= 0) poses.Write(_poseSlot, stamp);
        if (_poseListener is not null || _listenersBelow) TellPoseListeners();
    }

    /// <summary>This live transform's slot in the pose clock's dense stamps, taken on the first ask; from then on its stamp is kept there too.</summary>
    internal int PoseSlot(PoseClock poses)
    {
        if (_poseSlot < 0) _poseSlot = poses.Take(_stamp);
        return _poseSlot;
    }

    /// <summary>Gives the slot back (its object left the world).</summary>
    internal void ReleasePoseSlot(PoseClock poses)
    {
        if (_poseSlot < 0) return;
        poses.Release(_poseSlot);
        _poseSlot = -1;
    }

    /// <summary>The one listener of this object's pose (none by default; not copied with the object).</summary>
    internal IPoseListener? PoseListener
    {
        get => _poseListener;
        set
        {
            _poseListener = value;
            if (value is not null) FlagListenersAbove();
        }
    }

    private void TellPoseListeners()
    {
        _poseListener?.PoseMayHaveChanged(this);
        if (!_listenersBelow) return;
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._poseListener is not null || child._listenersBelow) child.TellPoseListeners();
        }
    }

    private void FlagListenersAbove()
    {
        for (var p = Parent; p is not null; p = p.Parent) p._listenersBelow = true;
    }

    /// <summary>The largest pose stamp of this transform and its parents: unchanged means the world pose is unchanged.</summary>
    internal long ChainStamp()
    {
        long s = _stamp;
        for (var p = Parent; p is not null; p = p.Parent)
            if (p._stamp > s) s = p._stamp;
        return s;
    }

    /// <summary>Parent-to-world matrix (identity at the root).</summary>
    public Matrix4x4 ParentMatrix => Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;

    public Matrix4x4 LocalMatrix
    {
        get
        {
            // PERF: a moving mob's parts keep their local poses; each world pose read below a moved parent
            // multiplied their local matrices anew. Kept against the object's own stamp, as the world values are.
            long stamp = SceneObject.World is null ? 0 : _stamp;
            if (stamp != 0 && Volatile.Read(ref _localMatrixStamp) == stamp) return _localMatrix;
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            if (stamp != 0)
            {
                _localMatrix = m;
                Volatile.Write(ref _localMatrixStamp, stamp);
            }
            return m;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            long stamp = CacheStamp();
            if (stamp != 0 && Volatile.Read(ref _worldMatrixStamp) == stamp) return _worldMatrix;
            var m = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;
            if (stamp != 0)
            {
                _worldMatrix = m;
                Volatile.Write(ref _worldMatrixStamp, stamp);
            }
            return m;
        }
    }

    /// <summary>The chain stamp a kept world value is checked against; 0 where none may be kept (not live, or never stamped).</summary>
    private long CacheStamp() => SceneObject.World is null ? 0 : ChainStamp();

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent is null) { _localPosition = value; Touch(); return; }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inv);
            _localPosition = Vector3.Transform(value, inv);
            Touch();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return _localRotation;
            long stamp = CacheStamp();
            if (stamp != 0 && Volatile.Read(ref _worldRotationStamp) == stamp) return _worldRotation;
            var q = Quaternion.Normalize(Parent.Rotation * _localRotation);
            if (stamp != 0)
            {
                _worldRotation = q;
                Volatile.Write(ref _worldRotationStamp, stamp);
            }
            return q;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => Rotation = Mathf.LookRotation(worldPoint - Position);

    /// <summary>Re-parents this transform; keeps its world pose unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own ancestor.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (_poseListener is not null || _listenersBelow) FlagListenersAbove();
        Touch();
        if (worldPositionStays)
        {
            // Scale first: the stamps of the moves below then cover it, so no reader keeps a pose without it.
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Position = pos;
            Rotation = rot;
        }
        SceneObject.OnParentChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by name, depth first (a path "a/b" walks levels).</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? cur = this;
            foreach (var part in name.Split('/'))
            {
                cur = cur?._children.FirstOrDefault(c => c.SceneObject.Name == part);
                if (cur is null) return null;
            }
            return cur;
        }
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Touch();
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    public override string ToString() => $"Transform({SceneObject.Name})";
}
