using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// The world's cameras and what they see. The main camera is the first active one tagged
/// "MainCamera", else the first active one. Near the end of every frame the live virtual camera
/// (see <see cref="VirtualCamera"/>) is posed and the main camera takes its position, rotation and
/// lens; when the live one changes, the main camera eases from where it was to the new one over
/// <see cref="BlendTime"/> seconds of real time (so a paused game still finishes a blend).
/// </summary>
public sealed class CameraSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<VirtualCamera> _virtuals = new();
    private readonly Dictionary<VirtualCamera, long> _liveSince = new();
    private long _activations;

    private VirtualCamera? _live;
    private Camera? _posedMain;
    private bool _blending;
    private float _blendElapsed;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromSize;

    internal CameraSystem() { }

    /// <summary>Every live renderer, by kind.</summary>
    public RendererRegistry Renderers { get; } = new();

    /// <summary>The drawing backend, set by the desktop; null headless.</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>Seconds a change of virtual camera takes; 0 cuts.</summary>
    public float BlendTime { get; set; } = 1f;

    /// <summary>The virtual camera the main camera follows now, or null.</summary>
    public VirtualCamera? LiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtuals;

    public Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.CompareTag(Tags.MainCamera)) return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void AddVirtual(VirtualCamera v) => _virtuals.Add(v);

    internal void RemoveVirtual(VirtualCamera v)
    {
        _virtuals.Remove(v);
        _liveSince.Remove(v);
        if (ReferenceEquals(_live, v)) _live = null;
    }

    /// <summary>Poses the live virtual camera and brings the main camera to it, easing after a switch.</summary>
    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        var live = PickLive();
        var main = Main;
        if (live is null)
        {
            _live = null;
            _blending = false;
            return;
        }
        live.UpdatePose(deltaTime);
        if (main is null)
        {
            _live = live;
            return;
        }

        var mt = main.Transform;
        if (!ReferenceEquals(live, _live))
        {
            // A switch: ease from wherever the main camera is now (also mid-blend); a new main camera cuts.
            _live = live;
            if (ReferenceEquals(_posedMain, main) && BlendTime > 0f)
            {
                _blending = true;
                _blendElapsed = 0f;
                _fromPosition = mt.Position;
                _fromRotation = mt.Rotation;
                _fromSize = main.OrthographicSize;
            }
            else _blending = false;
        }
        _posedMain = main;

        var lt = live.Transform;
        if (_blending)
        {
            _blendElapsed += unscaledDeltaTime;
            float u = Mathf.Clamp01(_blendElapsed / BlendTime);
            float k = u * u * (3f - 2f * u); // ease in and out
            mt.Position = Vector3.Lerp(_fromPosition, lt.Position, k);
            mt.Rotation = Quaternion.Slerp(_fromRotation, lt.Rotation, k);
            main.OrthographicSize = Mathf.LerpUnclamped(_fromSize, live.OrthographicSize, k);
            if (u >= 1f) _blending = false;
            return;
        }
        mt.Position = lt.Position;
        mt.Rotation = lt.Rotation;
        main.OrthographicSize = live.OrthographicSize;
    }

    private VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        long bestSince = 0;
        foreach (var v in _virtuals)
        {
            if (!v.IsActiveAndEnabled)
            {
                if (_liveSince.Remove(v)) v.ResetDamping();
                continue;
            }
            if (!_liveSince.TryGetValue(v, out long since))
            {
                since = ++_activations;
                _liveSince[v] = since;
            }
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && since > bestSince))
            {
                best = v;
                bestSince = since;
            }
        }
        return best;
    }
}
