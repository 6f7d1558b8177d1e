namespace BattleSandbox.Engine.Core;

/// <summary>
/// A system attached to a world (see <see cref="World.Attached{T}"/>) that holds objects of the
/// current scene: it is told when the scene goes, so it never hands out what was destroyed with it.
/// </summary>
public interface ISceneScoped
{
    void OnSceneUnloaded();
}
