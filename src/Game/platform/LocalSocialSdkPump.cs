using BattleSandbox.Engine.Core;

namespace BattleSandbox.Game.Platform;

/// <summary>Delivers the local social SDK's callbacks on the main thread, once per frame.</summary>
public sealed class LocalSocialSdkPump : Component
{
    public LocalSocialSdk? Sdk { get; set; }

    protected override void Update() => Sdk?.Pump();
}
