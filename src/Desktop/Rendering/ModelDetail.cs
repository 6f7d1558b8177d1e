using System.Numerics;
using BattleSandbox.Engine.Maths;
using Transform = BattleSandbox.Engine.Core.Transform;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Level of detail for whole models (a soldier of body, head, limbs and a weapon): the opaque parts in
/// view are gathered under their root, and a model of several parts that covers only a few pixels keeps
/// just its two biggest parts. A crowd seen from afar then draws two shapes a mob instead of ten, and
/// each mob still shows its team's colour and its outline of body and head.
/// </summary>
internal sealed class ModelDetail
{
    /// <summary>A model whose whole extent covers fewer pixels than this draws only its biggest parts.</summary>
    public const float TinyPixels = 24f;
    /// <summary>Models of fewer parts than this are drawn whole: there is nothing to leave out.</summary>
    private const int MinParts = 3;

    private struct Model
    {
        public Vector3 Min, Max;
        public int Parts;
        public int First, Second;
        public float FirstSize, SecondSize;
    }

    // PERF: the slots, models and part lists live across frames and only grow; a frame allocates nothing.
    private readonly Dictionary<Transform, int> _slots = new(ReferenceEqualityComparer.Instance);
    private Model[] _models = new Model[64];
    private int _modelCount;
    private int[] _partIndex = new int[256];
    private int[] _partSlot = new int[256];
    private float[] _partRadius = new float[256];
    private Matrix4x4[] _partWorld = new Matrix4x4[256];
    private int _partCount;
    private Transform? _lastRoot;
    private int _lastSlot;

    /// <summary>Parts gathered this frame.</summary>
    public int Count => _partCount;

    public int IndexAt(int part) => _partIndex[part];

    public float RadiusAt(int part) => _partRadius[part];

    public ref readonly Matrix4x4 WorldAt(int part) => ref _partWorld[part];

    public void Begin()
    {
        _slots.Clear();
        _lastRoot = null;
        _modelCount = 0;
        _partCount = 0;
    }

    /// <summary>Gathers an opaque part in view: its index in the renderer list, transform, bounds, bounding radius and world matrix.</summary>
    public void Add(int index, Transform transform, in Bounds bounds, float radius, in Matrix4x4 world = default)
    {
        var root = transform;
        while (root.Parent is { } parent) root = parent;
        AddUnder(root, index, bounds, radius, world);
    }

    /// <summary>The same, for a part whose model root is already known.</summary>
    public void AddUnder(Transform root, int index, in Bounds bounds, float radius, in Matrix4x4 world)
    {
        // PERF: a model's parts mostly follow each other in the renderer list: the last root answers without a lookup.
        int slot;
        if (ReferenceEquals(root, _lastRoot)) slot = _lastSlot;
        else if (!_slots.TryGetValue(root, out slot))
        {
            slot = _modelCount++;
            if (slot == _models.Length) Array.Resize(ref _models, slot * 2);
            _models[slot] = new Model { Min = bounds.Min, Max = bounds.Max, First = -1, Second = -1 };
            _slots[root] = slot;
        }
        (_lastRoot, _lastSlot) = (root, slot);
        ref var m = ref _models[slot];
        m.Min = Vector3.Min(m.Min, bounds.Min);
        m.Max = Vector3.Max(m.Max, bounds.Max);
        m.Parts++;
        if (radius > m.FirstSize || m.First < 0)
        {
            (m.Second, m.SecondSize) = (m.First, m.FirstSize);
            (m.First, m.FirstSize) = (index, radius);
        }
        else if (radius > m.SecondSize || m.Second < 0) (m.Second, m.SecondSize) = (index, radius);

        if (_partCount == _partIndex.Length)
        {
            Array.Resize(ref _partIndex, _partCount * 2);
            Array.Resize(ref _partSlot, _partCount * 2);
            Array.Resize(ref _partRadius, _partCount * 2);
            Array.Resize(ref _partWorld, _partCount * 2);
        }
        _partIndex[_partCount] = index;
        _partSlot[_partCount] = slot;
        _partRadius[_partCount] = radius;
        _partWorld[_partCount] = world;
        _partCount++;
    }

    /// <summary>Whether a gathered part is drawn: every part of a model that shows more than a few pixels, else only its two biggest.</summary>
    public bool Draws(int part, float pixelsPerUnit)
    {
        ref readonly var m = ref _models[_partSlot[part]];
        if (m.Parts < MinParts) return true;
        float pixels = (m.Max - m.Min).Length() * pixelsPerUnit;
        if (pixels >= TinyPixels) return true;
        int index = _partIndex[part];
        return index == m.First || index == m.Second;
    }
}
