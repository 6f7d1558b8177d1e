using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Core;

/// <summary>
/// Calls Init of the scene's start-up managers in the order of the list, once the container
/// has injected the scene. Objects without an initialisable are skipped.
/// </summary>
public sealed class EntryPoint : Component
{
    [Authored] internal List<SceneObject> _Initializables = new();

    protected override void Awake()
    {
        foreach (var obj in _Initializables)
            obj.GetComponent<IInitializable>()?.Init();
    }
}
