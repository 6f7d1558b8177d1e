namespace BattleSandbox.Game.Platform;

/// <summary>The three operations the game uses of the social SDK.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread when it is ready.
    /// <paramref name="onHideUnity"/>, if given, is told whether the game is shown (false while an SDK overlay covers it).</summary>
    void Init(Action onInitComplete, Action<bool>? onHideUnity);

    /// <summary>Records an app activation.</summary>
    void ActivateApp();
}
