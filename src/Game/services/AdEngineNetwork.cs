namespace BattleSandbox.Game.Services;

/// <summary>
/// The scene's ad engine. The game is built without an ad network, so every request fails at once
/// with a "not implemented" error and its callback is never called.
/// </summary>
public sealed class AdEngineNetwork : AdEngine
{
    public override void ShowInterAD(string id, Action<bool> callback) =>
        throw new NotImplementedException($"Interstitial adverts are not implemented (placement '{id}').");

    public override void ShowRewardAD(string id, Action<bool> callback) =>
        throw new NotImplementedException($"Rewarded adverts are not implemented (placement '{id}').");

    public override void ShowBannerAD(string id, bool state) =>
        throw new NotImplementedException($"Banner adverts are not implemented (placement '{id}').");
}
