namespace BattleSandbox.Engine.Physics;

/// <summary>Callback of a grid walk. A struct implementation keeps the walk free of allocations.</summary>
internal interface IColliderVisitor
{
    /// <summary>Cheap test on the entry alone (layer, trigger, activity), folded into the grid's skip test.</summary>
    bool Wants(in GridEntry entry);

    void Visit(in GridEntry entry, in GridShape shape);
}
