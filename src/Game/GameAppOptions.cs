using BattleSandbox.Game.Platform;

namespace BattleSandbox.Game;

/// <summary>Outside services to use instead of the game's local ones (tests pass recorders here).</summary>
public sealed class GameAppOptions
{
    public ISocialSdk? SocialSdk { get; init; }

    public IAnalyticsClient? Analytics { get; init; }

    /// <summary>Opens the settings panel's web links; without one the links only say so in the log.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Side of the square ground of the game scene (the benchmark's battles use a larger one).</summary>
    public float GroundSize { get; init; } = Content.SampleScene.GroundSize;

    /// <summary>
    /// A catalogue built before, to use instead of building one (painting its icons is most of a world's
    /// start-up). Entries and templates are read-only once built, so worlds may take turns with one;
    /// the battle lab gives each of its threads one for all the battles that thread runs.
    /// </summary>
    public Content.Catalogue? Catalogue { get; init; }
}
