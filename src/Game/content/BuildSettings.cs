using System.Reflection;
using System.Text.Json;

namespace BattleSandbox.Game.Content;

/// <summary>
/// Settings fixed when the game is built, read from content/build-settings.json (embedded in the
/// game assembly). The two key texts must never change between releases, or stored worlds and
/// preferences can no longer be read.
/// </summary>
public sealed class BuildSettings
{
    public const string ResourceName = "BattleSandbox.Game.build-settings.json";

    private static readonly Lazy<BuildSettings> Loaded = new(Load);

    /// <summary>Key text of the world file's cipher: 16 ASCII characters.</summary>
    public string WorldFileKey { get; init; } = "";

    /// <summary>Key text of encrypted preference values: 16 ASCII characters.</summary>
    public string PreferencesKey { get; init; } = "";

    /// <summary>The publisher's web host (a bare host name); its pages "/tos" and "/privacypolicy" are opened over https.</summary>
    public string PublisherHost { get; init; } = "";

    public static BuildSettings Current => Loaded.Value;

    public static BuildSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<BuildSettings>(json)
            ?? throw new InvalidDataException("Build settings are empty.");
        CheckKey(nameof(WorldFileKey), settings.WorldFileKey);
        CheckKey(nameof(PreferencesKey), settings.PreferencesKey);
        if (Uri.CheckHostName(settings.PublisherHost) != UriHostNameType.Dns)
            throw new InvalidDataException($"Build setting {nameof(PublisherHost)} must be a host name, found '{settings.PublisherHost}'.");
        return settings;
    }

    private static BuildSettings Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"The game was built without '{ResourceName}'.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    // AES-128 takes the key text's bytes as they are, so it must be exactly 16 one-byte characters.
    private static void CheckKey(string name, string? key)
    {
        if (key is null || key.Length != 16 || key.Any(c => c > 0x7F))
            throw new InvalidDataException($"Build setting {name} must be 16 ASCII characters.");
    }
}
