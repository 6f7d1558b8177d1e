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

    /// <summary>
    /// The last act of a run that crashed: the world as it stands, written beside the world file
    /// (never over it, since the crash may have left the scene half made). Its path, or null.
    /// </summary>
    public static string? SaveEmergencyCopy(Engine.Core.World world)
    {
        try
        {
            var save = world.FindObjectOfType<SaveManager>(includeInactive: true);
            if (save is null || world.DataFolder is null) return null;
            return save.SaveEmergencyCopy(Core.GameManager.WorldFileName)
                ? world.DataFolder.File(Core.GameManager.WorldFileName + SaveManager.EmergencySuffix)
                : null;
        }
        catch (Exception ex)
        {
            // Already crashing: a scene too broken to be described is reported, not thrown again.
            world.Log.Error($"The emergency copy failed: {ex.Message}");
            return null;
        }
    }

    private static IAnalyticsClient DefaultAnalytics(Engine.Core.World world) =>
        world.DataFolder is { } folder
            ? new LocalAnalyticsClient(folder.File(LocalAnalyticsClient.FileName), () => world.Time.UnscaledTime, folder.FileSystem, world.Log)
            : NullAnalyticsClient.Instance;
}
