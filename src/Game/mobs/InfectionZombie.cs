using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Mobs;

/// <summary>
/// The infection a zombie's blow leaves on what it struck. For now it remembers who infected it;
/// the 20 s turn into a zombie arrives with the zombie work.
/// </summary>
public sealed class InfectionZombie : Component
{
    private SceneObject? _sender;

    public SceneObject? Sender => _sender;

    public void Init(SceneObject sender) => _sender = sender;
}
