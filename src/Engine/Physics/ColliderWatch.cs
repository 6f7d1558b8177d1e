using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Physics;

/// <summary>
/// The physics world's ear on one watched object: passes its pose changes on to the object's
/// <see cref="IColliderWatcher"/> once per sync round, and only while a collider sits on the object.
/// </summary>
internal sealed class ColliderWatch : IPoseListener
{
    private readonly PhysicsWorld _physics;
    private int _heardRound = -1;

    public ColliderWatch(PhysicsWorld physics, IColliderWatcher watcher, int colliders)
    {
        _physics = physics;
        Watcher = watcher;
        Colliders = colliders;
    }

    public IColliderWatcher Watcher { get; }

    /// <summary>Colliders of this physics world on the object.</summary>
    public int Colliders { get; set; }

    public bool IsOf(PhysicsWorld physics) => ReferenceEquals(_physics, physics);

    public void PoseMayHaveChanged(Transform transform)
    {
        // PERF: a mob's pose is set several times a frame; the watcher hears of it once per round.
        int round = _physics.SyncRound;
        if (_heardRound == round || Colliders == 0) return;
        _heardRound = round;
        Watcher.ColliderMoved(transform);
    }
}
