using BattleSandbox.Game.Content;
using BattleSandbox.Game.Platform;
using BattleSandbox.Game.Save;

namespace BattleSandbox.Game;

/// <summary>What the program needs of the game: its scenes and the one to start with.</summary>
public static class GameApp
{
    public const string FirstScene = InitScene.Name;

    /// <summary>
    /// Registers the game's scenes with the world and points the game's static facades (encrypted
    /// preferences, analytics) at this world's store and data folder.
    /// </summary>
    public static GameContent Configure(Engine.Core.World world, GameAppOptions? options = null)
    {
        options ??= new GameAppOptions();
        EncryptedPlayerPrefs.UseStore(world.Prefs, world.Log);
        AnalyticsService.Use(options.Analytics ?? DefaultAnalytics(world));

        var content = new GameContent
        {
            Catalogue = options.Catalogue ?? CatalogueBuilder.Build(),
            SocialSdk = options.SocialSdk ?? new LocalSocialSdk(world),
            Lifetime = new AppLifetime(),
            UrlOpener = options.UrlOpener,
            GroundSize = options.GroundSize,
        };
        world.Scenes.Register(InitScene.Name, w => InitScene.Build(w, content));
        world.Scenes.Register(SampleScene.Name, w => SampleScene.Build(w, content));
        world.Scenes.Register(LobbyScene.Name, w => LobbyScene.Build(w, content));
        return content;
    }

    private static IAnalyticsClient DefaultAnalytics(Engine.Core.World world) =>
        world.DataFolder is { } folder
            ? new LocalAnalyticsClient(folder.File(LocalAnalyticsClient.FileName), () => world.Time.UnscaledTime)
            : NullAnalyticsClient.Instance;
}
