namespace BattleSandbox.Engine.Rendering;

/// <summary>
/// Work that changes only how something looks (a walk cycle, a fall): the backend asks for it once per
/// drawn frame, just before drawing, so the simulation never pays for it and a run without a window skips it.
/// What other code reads (a muzzle, a collider) must never depend on it.
/// </summary>
public interface IPresenter
{
    void Present();
}
