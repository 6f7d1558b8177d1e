namespace BattleSandbox.Game.Core;

/// <summary>A scene manager with a start-up step, called once by the entry point.</summary>
public interface IInitializable
{
    void Init();
}
