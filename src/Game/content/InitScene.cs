using BattleSandbox.Game.Core;

namespace BattleSandbox.Game.Content;

/// <summary>The first scene: only the start-up component, which loads the game scene.</summary>
public static class InitScene
{
    public const string Name = "Init";

    public static void Build(Engine.Core.World world, GameContent content)
    {
        var installer = world.CreateObject("Installer").AddComponent<InitSceneInstaller>();
        installer.SocialSdk = content.SocialSdk;
        world.CreateObject("InitApp").AddComponent<InitApp>();
    }
}
