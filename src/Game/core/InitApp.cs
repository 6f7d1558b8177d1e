using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Core;

/// <summary>
/// Start-up of the first scene: starts the social SDK and, without waiting for it, loads the
/// game scene. Survives scene loads, so its resume handler keeps working in the game.
/// </summary>
public sealed class InitApp : Component
{
    public const string GameScene = "SampleScene";

    [Inject] private ISocialSdk _sdk = null!;

    protected override void Start()
    {
        World.KeepAcrossScenes(SceneObject);
        if (_sdk.IsInitialized) _sdk.ActivateApp();
        else _sdk.Init(InitCallback, OnHideUnity);
        World.Scenes.Load(GameScene);
    }

    public void InitCallback()
    {
        if (_sdk.IsInitialized) _sdk.ActivateApp();
    }

    /// <summary>The SDK's visibility callback: the game freezes while an SDK overlay covers it.</summary>
    public void OnHideUnity(bool isGameShown) => World.Time.TimeScale = isGameShown ? 1f : 0f;

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) return;
        if (_sdk.IsInitialized) _sdk.ActivateApp();
        else _sdk.Init(() => _sdk.ActivateApp(), onHideUnity: null);
    }
}
