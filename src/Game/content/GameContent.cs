using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game.Content;

/// <summary>What one running game is built from: its catalogue and its outside services.</summary>
public sealed class GameContent
{
    public required Catalogue Catalogue { get; init; }

    public required ISocialSdk SocialSdk { get; init; }

    public required AppLifetime Lifetime { get; init; }

    /// <summary>The program's way to open a web page; null where there is none.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Side of the game scene's square ground.</summary>
    public float GroundSize { get; init; } = SampleScene.GroundSize;
}
