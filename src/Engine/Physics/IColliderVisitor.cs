namespace BattleSandbox.Engine.Physics;

/// <summary>Callback of a grid walk. A struct implementation keeps the walk free of allocations.</summary>
internal interface IColliderVisitor
{
    void Visit(Collider collider);
}
