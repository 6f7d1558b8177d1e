using BattleSandbox.Engine.Logging;

namespace BattleSandbox.Engine.Scenes;

/// <summary>
/// Scenes are built in code and registered by name. A load asked for during a frame happens at
/// the end of that frame: every object not kept across scenes is destroyed, then the new scene
/// is built, its installers bind, its components are injected and their creation-time work runs.
/// </summary>
/// <typeparam name="TWorld">What a scene's builder is handed to build in (the world).</typeparam>
public sealed class SceneLoader<TWorld>
{
    private readonly Dictionary<string, Action<TWorld>> _builders = new(StringComparer.Ordinal);
    private readonly ISceneHost<TWorld> _host;
    private readonly Log _log;
    private string? _pending;

    internal SceneLoader(ISceneHost<TWorld> host, Log log)
    {
        _host = host;
        _log = log;
    }

    /// <summary>The scene loaded last, or an empty string before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    public IEnumerable<string> Names => _builders.Keys;

    public bool IsLoadPending => _pending is not null;

    public void Register(string name, Action<TWorld> build) => _builders[name] = build;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; outside a frame it loads at once, inside one at the frame's end.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _log.Error($"Scene '{name}' is not registered; staying in '{ActiveScene}'.");
            return;
        }
        _pending = name;
        if (!_host.IsStepping) ApplyPending();
    }

    internal void ApplyPending()
    {
        while (_pending is { } name)
        {
            _pending = null;
            ActiveScene = name;
            _host.RebuildScene(_builders[name]);
        }
    }
}
