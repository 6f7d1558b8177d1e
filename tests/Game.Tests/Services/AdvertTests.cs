/*
 * Plays through the game's own buttons and reads the advert facade through the static
 * ADManager.Instance. Loading a scene again must keep the first object and the entries added to
 * it, while a restarted game must get a new object with an empty list. The requests themselves
 * only throw, so callers cannot count on a callback.
 */
using BattleSandbox.Game.Services;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Services;

/// <summary>The advert facade: one per run across scene loads, its free list, and an engine that implements no advert.</summary>
public sealed class AdvertTests
{
    [Fact]
    public void Loading_the_game_scene_again_leaves_the_first_facade_with_its_free_list()
    {
        using var h = GameHarness.StartGame();
        var first = Assert.Single(h.World.FindObjectsOfType<ADManager>());
        Assert.Same(first, ADManager.Instance);
        var soldier = h.Catalogue.Get<BattleSandbox.Game.Spawn.SpawnItemSO>("Soldier");
        var pistol = h.Catalogue.Get<BattleSandbox.Game.Spawn.SpawnItemSO>("Pistol");
        // Asked before anything is added, so the later true answer must come from the adding.
        Assert.False(first.CheckSessionFreeAdItem(soldier));
        first.AddSessionFreeAdItem(soldier);
        first.AddSessionFreeAdItem(soldier);
        Assert.True(first.CheckSessionFreeAdItem(soldier));
        Assert.False(first.CheckSessionFreeAdItem(pistol));

        // Home to the lobby, then Play: the game scene, and its facade, are made again.
        h.Press("MenuButton");
        h.Press("HomeButton");
        // The scene change is given two frames to take place before the active scene is read.
        h.RunFrames(2);
        Assert.Equal("Lobby", h.World.Scenes.ActiveScene);
        h.Press("PlayButton");
        h.RunFrames(2);
        Assert.Equal("SampleScene", h.World.Scenes.ActiveScene);

        // Instance alone would not reveal a second facade left in the world, so the objects are
        // searched for as well.
        var left = Assert.Single(h.World.FindObjectsOfType<ADManager>());
        Assert.Same(first, left);
        Assert.Same(first, ADManager.Instance);
        // A reference can outlive the engine object behind it; Exists shows that the facade
        // survived the scene loads and was not merely still referenced.
        Assert.True(first.Exists());
        Assert.True(first.CheckSessionFreeAdItem(soldier));
        Assert.Equal(2, first.FreeItems.FreeItems.Count); // an entry added twice is held twice
        Assert.False(first.CheckSessionFreeAdItem(pistol));
    }

    [Theory]
    [InlineData("inter")]
    [InlineData("reward")]
    [InlineData("banner")]
    public void Every_advert_request_fails_at_once_with_not_implemented_and_never_calls_back(string kind)
    {
        using var h = GameHarness.StartGame();
        var ads = ADManager.Instance!;
        bool called = false;
        Action request = kind switch
        {
            "inter" => () => ads.ShowInterAD("start", _ => called = true),
            "reward" => () => ads.ShowRewardAD("unlock", _ => called = true),
            _ => () => ads.ShowBannerAD("bottom", true),
        };
        Assert.Throws<NotImplementedException>(request);
        // The frames give a callback put off to a later frame the chance to show itself. The
        // banner request takes no callback, so for it the exception is the real check.
        h.RunFrames(10);
        Assert.False(called);
    }

    [Fact]
    public void A_new_game_in_the_same_flow_gets_its_own_facade_and_an_empty_list()
    {
        using var first = GameHarness.StartGame();
        // Filling the first game's list gives the empty list below its meaning: the entry must not
        // carry over.
        ADManager.Instance!.AddSessionFreeAdItem(first.Catalogue.Get<BattleSandbox.Game.Spawn.SpawnItemSO>("Soldier"));
        using var next = first.Restart();
        var facade = Assert.Single(next.World.FindObjectsOfType<ADManager>());
        Assert.Same(facade, ADManager.Instance);
        Assert.Empty(facade.FreeItems.FreeItems);
    }
}
