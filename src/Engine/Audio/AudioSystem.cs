using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Audio;

/// <summary>Sound sources and the mixer; a backend plays what it describes.</summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    public World World => _world;
}
