using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Rendering;

/// <summary>Base of what the backend draws in the world. Live renderers are listed in <see cref="CameraSystem.Renderers"/>.</summary>
public abstract class Renderer : BattleSandbox.Engine.Core.Component
{
    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Slot in the registry's list, for constant-time removal.</summary>
    internal int RegistryIndex { get; set; } = -1;

    internal override void OnEnterWorld() => World.Cameras.Renderers.Add(this);

    internal override void OnLeaveWorld() => World.Cameras.Renderers.Remove(this);
}
