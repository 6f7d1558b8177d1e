
namespace BattleSandbox.Game.Platform;

/// <summary>
/// The game's own social SDK: no network. Initialisation completes a little later on the main
/// thread (a pump object that survives scene loads counts unscaled time), as a real SDK's would,
/// so the game's callback path runs. Activations are counted and logged.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly Engine.Core.World _world;
    private readonly float _initDelay;
    private readonly List<(double Due, Action Callback)> _pendingInits = new();
    private readonly List<Action<bool>> _visibilityListeners = new();
    private LocalSocialSdkPump? _pump;

    /// <param name="initDelay">Unscaled seconds from Init to completion; 0 completes on the next frame.</param>
    public LocalSocialSdk(Engine.Core.World world, float initDelay = 0.25f)
    {
        _world = world;
        _initDelay = MathF.Max(0f, initDelay);
    }

    public bool IsInitialized { get; private set; }

    public int InitRequests { get; private set; }

    public int ActivationCount { get; private set; }

    public void Init(Action onInitComplete, Action<bool>? onHideUnity)
    {
        InitRequests++;
        if (onHideUnity is not null) _visibilityListeners.Add(onHideUnity);
        _pendingInits.Add((_world.Time.UnscaledTime + _initDelay, onInitComplete));
        EnsurePump();
    }

    public void ActivateApp()
    {
        ActivationCount++;
        _world.Log.Info($"Social SDK: app activation recorded ({ActivationCount}).");
    }

    /// <summary>What an SDK overlay (a login or share dialog) would report: the game hidden or shown again.</summary>
    public void ReportGameShown(bool isGameShown)
    {
        foreach (var listener in _visibilityListeners.ToArray()) listener(isGameShown);
    }

    internal void Pump()
    {
        double now = _world.Time.UnscaledTime;
        for (int i = 0; i < _pendingInits.Count; i++)
        {
            var (due, callback) = _pendingInits[i];
            if (due > now) continue;
            _pendingInits.RemoveAt(i--);
            IsInitialized = true;
            callback();
        }
    }

    private void EnsurePump()
    {
        if (_pump is not null && _pump.Exists()) return;
        var obj = _world.CreateObject("SocialSdk");
        _world.KeepAcrossScenes(obj);
        _pump = obj.AddComponent<LocalSocialSdkPump>();
        _pump.Sdk = this;
    }
}
