using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Injection;

/// <summary>
/// A scene's composition root. When the scene loads, the world runs every installer's
/// <see cref="InstallBindings"/>, then injects every component of the scene, then runs their
/// creation-time work.
/// </summary>
public abstract class Installer : Component
{
    protected Container Container { get; private set; } = null!;

    internal void Install(Container container)
    {
        Container = container;
        InstallBindings();
    }

    public abstract void InstallBindings();
}
