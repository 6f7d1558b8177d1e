using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Tests.Harness;

/// <summary>A social SDK the test drives by hand: it records every call and completes when told.</summary>
public sealed class FakeSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; set; }

    public List<(Action OnInit, Action<bool>? OnHide)> InitRequests { get; } = new();

    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool>? onHideUnity) => InitRequests.Add((onInitComplete, onHideUnity));

    public void ActivateApp() => Activations++;

    /// <summary>Finishes the latest initialisation, as the SDK would on the main thread.</summary>
    public void Complete(bool succeeded = true)
    {
        IsInitialized = succeeded;
        InitRequests[^1].OnInit();
    }
}
