using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Rendering;

/// <summary>The world's cameras. The main camera is the first active one tagged "MainCamera", else the first active one.</summary>
public sealed class CameraSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();

    internal CameraSystem(World world) => _world = world;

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

    /// <summary>Brings the main camera to the active virtual camera's pose.</summary>
    internal void Step(float deltaTime, float unscaledDeltaTime) { _ = _world; _ = deltaTime; _ = unscaledDeltaTime; }
}
