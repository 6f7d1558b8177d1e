/*
 * Walks between the game, the pause menu, the lobby and the help panel by pressing named buttons
 * and keys, then reads the outcome from the time scale, the active scene and what is visible. A
 * time scale of 0 means paused and 1 means running. The trip home follows one knight from a loaded
 * world to the lobby and back.
 */
using System.Numerics;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Ui;

/// <summary>Pausing, going home to the lobby and coming back, by the buttons and keys a player uses.</summary>
public sealed class GameFlowTests
{
    [Fact]
    public void The_pause_menu_stops_and_resumes_the_game_by_its_buttons_and_by_Escape()
    {
        using var h = GameHarness.StartGame();
        h.Press("MenuButton");
        Assert.Equal(0f, h.World.Time.TimeScale);
        Assert.True(h.IsVisible("PauseMenu"));
        // While paused a tap on the map is the menu's, not the game's.
        h.Tap(new Vector2(100f, h.World.Screen.Height / 2f));
        Assert.Equal(0f, h.World.Time.TimeScale);
        h.Press("ResumeButton");
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.False(h.IsVisible("PauseMenu"));

        // Input is taken up while a frame runs, so each key tap is followed by one before the time
        // scale is read.
        h.World.Input.TapKey(Engine.Input.Key.Escape);
        h.RunFrames(1);
        Assert.Equal(0f, h.World.Time.TimeScale);
        h.World.Input.TapKey(Engine.Input.Key.Escape);
        h.RunFrames(1);
        Assert.Equal(1f, h.World.Time.TimeScale);
    }

    [Fact]
    public void Home_from_a_loaded_world_saves_it_so_coming_back_from_the_lobby_loses_nothing()
    {
        using var first = GameHarness.StartGame();
        // The second game starts from the first one's stored world, as the next check confirms.
        // Both are disposed at the end, the restarted one first.
        using var h = first.Restart();
        Assert.True(h.GameManager.IsWorldLoaded);
        h.Spawn("Knight", new Vector3(12f, 0f, -7f), MobType.Enemy);
        h.RunFrames(1);
        h.Press("MenuButton");
        h.Press("HomeButton");
        Assert.Equal(LobbyScene.Name, h.World.Scenes.ActiveScene);
        // The pause that the menu began must not follow the player into the lobby.
        Assert.Equal(1f, h.World.Time.TimeScale);

        h.Press("PlayButton");
        Assert.Equal(SampleScene.Name, h.World.Scenes.ActiveScene);
        var knight = Assert.Single(h.ItemsNamed("Knight"));
        Assert.Equal(MobType.Enemy, knight.MobType);
        // Half a unit of drift is allowed, because the knight is live in a running world before it
        // is saved.
        Assert.True(Vector3.Distance(new Vector3(12f, 0f, -7f), knight.Transform.Position) < 0.5f);
        // The game is playable again: the in-game mode is current and its buttons work.
        Assert.IsType<InputStatePlayerInGame>(h.Find<InputManager>().CurrentState);
        h.Press("SpawnButton");
        Assert.True(h.IsVisible("Mobs"));
    }

    [Fact]
    public void The_help_overlay_opens_from_its_button_and_F1_and_closes_again()
    {
        using var h = GameHarness.StartGame();
        Assert.False(h.World.FindObjectByName("Help")!.Transform.Find("Panel")!.SceneObject.ActiveInHierarchy);
        h.Press("HelpButton");
        var panel = h.World.FindObjectByName("Help")!.Transform.Find("Panel")!.SceneObject;
        Assert.True(panel.ActiveInHierarchy);
        // The panel was opened by the button and is closed by the key, so both must act on the
        // same open state.
        h.World.Input.TapKey(Engine.Input.Key.F1);
        h.RunFrames(1);
        Assert.False(panel.ActiveInHierarchy);
    }
}
