using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Scenes;

/// <summary>
/// Scenes are built in code and registered by name. A load asked for during a frame happens at
/// the end of that frame: every object not kept across scenes is destroyed, then the new scene
/// is built, its installers bind, its components are injected and their creation-time work runs.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly World _world;
    private string? _pending;

    internal SceneLoader(World world) => _world = world;

    /// <summary>The scene loaded last, or an empty string before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    public IEnumerable<string> Names => _builders.Keys;

    public bool IsLoadPending => _pending is not null;

    public void Register(string name, Action<World> build) => _builders[name] = build;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; outside a frame it loads at once, inside one at the frame's end.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene '{name}' is not registered; staying in '{ActiveScene}'.");
            return;
        }
        _pending = name;
        if (!_world.IsStepping) ApplyPending();
    }

    internal void ApplyPending()
    {
        while (_pending is { } name)
        {
            _pending = null;
            ActiveScene = name;
            _world.RebuildScene(_builders[name]);
        }
    }
}
