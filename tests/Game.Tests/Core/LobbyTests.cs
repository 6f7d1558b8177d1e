using BattleSandbox.Engine.Interface;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Core;

public class LobbyTests
{
    [Fact]
    public void A_tap_on_play_loads_the_game_and_quit_asks_the_program_to_close()
    {
        using var game = GameHarness.StartGame(new HarnessOptions { StartScene = LobbyScene.Name });
        var world = game.World;
        game.RunFrames(2);
        var play = world.FindObjectByName("PlayButton")!.GetComponent<Button>()!;
        var quit = world.FindObjectByName("QuitButton")!.GetComponent<Button>()!;

        quit.Click();
        Assert.True(game.Content.Lifetime.QuitRequested);

        var camera = world.Cameras.Main!;
        var centre = play.GetComponent<RectTransform>()!.ScreenCenter;
        world.Input.BeginTouch(0, centre);
        game.RunFrames(1);
        world.Input.EndTouch(0, centre);
        game.RunFrames(2);

        Assert.Equal("SampleScene", world.Scenes.ActiveScene);
        Assert.NotSame(camera, world.Cameras.Main);
    }
}
