namespace BattleSandbox.Engine.Core;

/// <summary>
/// Hears that a transform's world pose may have changed: it or a parent moved, turned, scaled or was
/// re-parented. Told at every such change, as it happens; a listener that wants less keeps its own count.
/// </summary>
internal interface IPoseListener
{
    void PoseMayHaveChanged(Transform transform);
}
