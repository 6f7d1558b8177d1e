using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Mobs;

/// <summary>Something a blow leaves on what it struck; added at run time through the container.</summary>
public abstract class Infection : Component
{
    /// <summary>Starts the infection; <paramref name="sender"/> is the object of the mob that struck.</summary>
    public abstract void Init(SceneObject sender);
}
