namespace BattleSandbox.Engine.Physics;

/// <summary>Whether a query finds trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/> (true unless a game turns it off).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
