using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>Canvases, widgets and the event system that hands touches to them.</summary>
public sealed class InterfaceSystem
{
    private readonly World _world;

    internal InterfaceSystem(World world) => _world = world;

    internal void ProcessInput() { _ = _world; }
}
