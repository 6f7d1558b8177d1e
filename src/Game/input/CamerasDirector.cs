using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;

namespace BattleSandbox.Game.Input;

/// <summary>Keeps one of the scene's virtual cameras enabled and switches to another by name.</summary>
public sealed class CamerasDirector : Component
{
    [Authored] public List<VirtualCamera> CineCams = new();

    private VirtualCamera? _activeCam;

    public VirtualCamera? ActiveCam => _activeCam;

    protected override void Awake()
    {
        DisableAllCameras();
        if (CineCams.Count == 0) return;
        _activeCam = CineCams[0];
        _activeCam.Enabled = true;
    }

    public void DisableAllCameras()
    {
        foreach (var cam in CineCams) cam.Enabled = false;
    }

    /// <summary>
    /// Enables the first camera named <paramref name="camName"/> (looking at <paramref name="target"/>
    /// when one is given) and disables the one before. A name no camera bears changes nothing, so
    /// the player never loses the view to a typo in the scene.
    /// </summary>
    public void SetCamActive(string camName, Transform? target = null)
    {
        if (_activeCam is not null && _activeCam.SceneObject.Name == camName) return;
        VirtualCamera? next = null;
        foreach (var cam in CineCams)
            if (cam.SceneObject.Name == camName) { next = cam; break; }
        if (next is null) return;
        if (_activeCam is not null) _activeCam.Enabled = false;
        _activeCam = next;
        next.Enabled = true;
        if (target is not null) next.LookAt = target;
    }
}
