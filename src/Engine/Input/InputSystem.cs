using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Input;

/// <summary>The touches of the current frame, fed by the desktop or by tests.</summary>
public sealed class InputSystem
{
    private readonly World _world;

    internal InputSystem(World world) => _world = world;

    internal void BeginFrame() { _ = _world; }
}
