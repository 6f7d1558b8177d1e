/*
 * Runs the lobby scene in a full game harness, first as a player would use its buttons and then as
 * a backdrop. The first test clicks quit, then taps play through the touch input and expects the
 * game scene with another camera. The second steps the skirmish frame by frame until it has seen
 * shots from both sides and a fallen fighter standing again.
 */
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

        // Camera and button centre are read before the tap, while the lobby is still the active
        // scene.
        var camera = world.Cameras.Main!;
        var centre = play.GetComponent<RectTransform>()!.ScreenCenter;
        world.Input.BeginTouch(0, centre);
        // A frame between touch and release lets the press be seen before it ends.
        game.RunFrames(1);
        world.Input.EndTouch(0, centre);
        game.RunFrames(2);

        Assert.Equal("SampleScene", world.Scenes.ActiveScene);
        Assert.NotSame(camera, world.Cameras.Main);
    }

    [Fact]
    public void Behind_the_buttons_a_small_skirmish_fires_both_ways_its_fallen_get_up_and_the_version_shows()
    {
        using var game = GameHarness.StartGame(new HarnessOptions { StartScene = LobbyScene.Name });
        var world = game.World;
        game.RunFrames(2);
        var skirmish = game.Find<BattleSandbox.Game.Ui.LobbySkirmish>();
        var feedback = BattleSandbox.Game.Combat.CombatFeedback.Of(world);
        Assert.Equal(6, skirmish.Fighters.Count);
        Assert.All(skirmish.Fighters, f => Assert.NotNull(f.Muzzle));

        bool fellAndRose = false;
        var sides = new HashSet<bool>();
        // Stops as soon as both things have been seen, and gives up after 900 frames so a stalled
        // skirmish fails instead of hanging.
        for (int frame = 0; frame < 60 * 15 && !(fellAndRose && sides.Count == 2); frame++)
        {
            int before = feedback.ShotCount;
            var down = skirmish.Fighters.Where(f => f.IsDown).ToList();
            game.RunFrames(1);
            if (feedback.ShotCount > before)
            {
                var shot = feedback.ShotAt(feedback.ShotCount - 1);
                // Finds the shooter by the muzzle that lies within a thousandth of a unit of the
                // shot's origin. Single throws if no fighter or more than one fits.
                sides.Add(skirmish.Fighters.Single(f => f.Muzzle is { } m && System.Numerics.Vector3.Distance(m.Position, shot.From) < 1e-3f).Left);
            }
            // The list was taken before the frame, so a fighter in it who is no longer down got up
            // during that frame.
            fellAndRose |= down.Any(f => !f.IsDown);
        }
        Assert.Equal(2, sides.Count);
        Assert.True(fellAndRose, "a fallen figure gets up again");
        Assert.True(feedback.DeathCount > 0, "a fall leaves a puff");

        var version = world.FindObjectByName("Version")!.GetComponent<Label>()!;
        Assert.Matches(@"^Version \d+\.\d+\.\d+$", version.Text);
    }
}
