using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Core;

/// <summary>The first scene's container: hands the social SDK to its start-up component.</summary>
public sealed class InitSceneInstaller : Installer
{
    public ISocialSdk? SocialSdk { get; set; }

    public override void InstallBindings()
    {
        if (SocialSdk is not null) Container.Bind<ISocialSdk>().FromInstance(SocialSdk).AsSingle().NonLazy();
    }
}
