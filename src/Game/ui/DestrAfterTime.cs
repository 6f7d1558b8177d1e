using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Ui;

/// <summary>Removes its object <see cref="_DestrTime"/> seconds after its first frame (short-lived effects, notices).</summary>
public sealed class DestrAfterTime : Component
{
    [Authored] internal float _DestrTime = 2f;

    protected override void Start()
    {
        World.Destroy(SceneObject, _DestrTime);
        // The component goes with its object; scheduling its own removal too changes nothing visible.
        Invoke(nameof(DestroySelf), _DestrTime);
    }

    public void DestroySelf() => World.Destroy(this);
}
