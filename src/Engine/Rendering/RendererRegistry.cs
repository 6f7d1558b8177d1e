using System.Numerics;

namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// Every live renderer of a world, by kind, so the backend draws without searching the scene.
/// PERF: removal swaps the last entry into the gap, so bullets and effects that come and go by
/// the hundred cost O(1) each; drawing order within a kind is therefore not creation order.
/// </summary>
public sealed class RendererRegistry
{
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<BillboardRenderer> _billboards = new();
    private readonly List<IParticleSource> _particles = new();
    private readonly List<IPresenter> _presenters = new();
    private readonly Dictionary<IPresenter, int> _presenterSlots = new(ReferenceEqualityComparer.Instance);
    // The orthographic view being presented, as a box along the camera's right and up.
    private bool _hasView;
    private Vector3 _viewPosition, _viewRight, _viewUp;
    private float _viewHalfWidth, _viewHalfHeight;

    internal RendererRegistry() { }

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<BillboardRenderer> Billboards => _billboards;
    public IReadOnlyList<IParticleSource> Particles => _particles;

    public void AddParticles(IParticleSource source)
    {
        if (!_particles.Contains(source)) _particles.Add(source);
    }

    public void RemoveParticles(IParticleSource source) => _particles.Remove(source);

    public IReadOnlyList<IPresenter> Presenters => _presenters;

    public void AddPresenter(IPresenter presenter)
    {
        if (_presenterSlots.ContainsKey(presenter)) return;
        _presenterSlots[presenter] = _presenters.Count;
        _presenters.Add(presenter);
    }

    /// <summary>Removes a presenter; the last one takes its place (O(1), order is not kept).</summary>
    public void RemovePresenter(IPresenter presenter)
    {
        if (!_presenterSlots.Remove(presenter, out int i)) return;
        int last = _presenters.Count - 1;
        if (i != last)
        {
            _presenters[i] = _presenters[last];
            _presenterSlots[_presenters[i]] = i;
        }
        _presenters.RemoveAt(last);
    }

    /// <summary>Runs every presenter once; the backend calls it just before it draws a frame.</summary>
    public void Present()
    {
        for (int i = 0; i < _presenters.Count; i++) _presenters[i].Present();
    }

    /// <summary>
    /// Runs every presenter once for a frame drawn through <paramref name="camera"/> onto <paramref name="width"/> ×
    /// <paramref name="height"/> pixels, so they can leave alone what it cannot see (<see cref="InView"/>).
    /// </summary>
    public void Present(Camera? camera, int width, int height)
    {
        _hasView = camera is not null && width > 0 && height > 0;
        if (_hasView)
        {
            var t = camera!.Transform;
            (_viewPosition, _viewRight, _viewUp) = (t.Position, t.Right, t.Up);
            _viewHalfHeight = camera.OrthographicSize;
            _viewHalfWidth = camera.OrthographicSize * width / height;
        }
        try
        {
            Present();
        }
        finally
        {
            _hasView = false;
        }
    }

    /// <summary>
    /// Whether a point, grown by <paramref name="margin"/> world units each way, reaches into the view of the
    /// frame being presented; always true outside <see cref="Present(Camera?, int, int)"/>.
    /// </summary>
    public bool InView(Vector3 point, float margin)
    {
        if (!_hasView) return true;
        var d = point - _viewPosition;
        return MathF.Abs(Vector3.Dot(d, _viewRight)) <= _viewHalfWidth + margin
            && MathF.Abs(Vector3.Dot(d, _viewUp)) <= _viewHalfHeight + margin;
    }

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        switch (r)
        {
            case MeshRenderer m: Insert(_meshes, m); break;
            case SpriteRenderer s: Insert(_sprites, s); break;
            case BillboardRenderer b: Insert(_billboards, b); break;
        }
    }

    internal void Remove(Renderer r)
    {
        if (r.RegistryIndex < 0) return;
        switch (r)
        {
            case MeshRenderer m: Extract(_meshes, m); break;
            case SpriteRenderer s: Extract(_sprites, s); break;
            case BillboardRenderer b: Extract(_billboards, b); break;
        }
    }

    private static void Insert<T>(List<T> list, T r) where T : Renderer
    {
        r.RegistryIndex = list.Count;
        list.Add(r);
    }

    private static void Extract<T>(List<T> list, T r) where T : Renderer
    {
        int i = r.RegistryIndex;
        int last = list.Count - 1;
        if (i < 0 || i > last || !ReferenceEquals(list[i], r)) return;
        list[i] = list[last];
        list[i].RegistryIndex = i;
        list.RemoveAt(last);
        r.RegistryIndex = -1;
    }
}
