using System.Numerics;

namespace BattleSandbox.Engine.Spatial;

/// <summary>Where an entry stands now, for an owner that keeps positions elsewhere (a transform).</summary>
public interface IPositionSource<TItem>
{
    Vector3 PositionOf(int handle, in TItem item);
}
