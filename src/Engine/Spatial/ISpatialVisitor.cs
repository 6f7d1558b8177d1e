namespace BattleSandbox.Engine.Spatial;

/// <summary>Receives the entries an area query finds, each once. Must not change the index.</summary>
public interface ISpatialVisitor<TItem>
{
    void Visit(int handle, in TItem item);
}
