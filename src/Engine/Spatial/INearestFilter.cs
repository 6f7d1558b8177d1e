namespace BattleSandbox.Engine.Spatial;

/// <summary>
/// The caller's last word on a nearest-entry query: asked only about an entry that is enabled, of a wanted
/// group and nearer (or as near and earlier in order) than the best so far. Must not change the index.
/// </summary>
public interface INearestFilter<TItem>
{
    bool Accepts(int handle, in TItem item);
}
