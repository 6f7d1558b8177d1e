using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Services;

/// <summary>An exchangeable ad network behind the advert facade (<see cref="ADManager"/>).</summary>
public abstract class AdEngine : Component
{
    /// <summary>Shows an interstitial advert for placement <paramref name="id"/>, then reports through <paramref name="callback"/>.</summary>
    public abstract void ShowInterAD(string id, Action<bool> callback);

    /// <summary>Shows a rewarded advert for placement <paramref name="id"/>, then reports through <paramref name="callback"/>.</summary>
    public abstract void ShowRewardAD(string id, Action<bool> callback);

    /// <summary>Shows (<paramref name="state"/> true) or hides the banner of placement <paramref name="id"/>.</summary>
    public abstract void ShowBannerAD(string id, bool state);
}
