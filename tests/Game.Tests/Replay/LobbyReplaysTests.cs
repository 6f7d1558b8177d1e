/*
 * Starts the game in the lobby scene, opens the list of recordings by pressing named buttons, and
 * checks what is visible and what the lobby then asks of `Content.Lifetime`. A tap on a row
 * doesn't play anything here: it leaves the chosen path in `ReplayRequested` and closes the panel.
 * The caption test calls `LobbyReplays.Caption` directly, without a game.
 */
using BattleSandbox.Desktop.Replay;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Replay;

public sealed class LobbyReplaysTests
{
    [Fact]
    public void The_lobby_lists_the_recordings_newest_first_and_a_tap_asks_for_that_one()
    {
        var start = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc);
        using var game = GameHarness.StartGame(new HarnessOptions
        {
            StartScene = LobbyScene.Name,
            PrepareDataFolder = dir =>
            {
                // The stamps are 09:30, 09:31 and 09:32. The content "x" is no valid recording, so
                // the list has to be built without parsing the files.
                for (int i = 0; i < 3; i++) File.WriteAllText(ReplayLibrary.NewRecording(new DataFolder(dir), start.AddMinutes(i)), "x");
            },
        });
        game.RunFrames(2);
        Assert.False(game.IsVisible("ReplaysPanel"));
        game.Press("ReplaysButton");

        Assert.True(game.IsVisible("ReplaysPanel"));
        Assert.False(game.IsVisible("ReplaysEmpty"));
        var shown = Enumerable.Range(1, LobbyReplaysPanel.Rows).Where(i => game.IsVisible($"ReplayEntry{i}")).ToList();
        Assert.Equal([1, 2, 3], shown);
        // Row 1 holds the newest file, i = 2, so its caption reads 09:30 plus two minutes.
        var caption = game.World.FindObjectByName("ReplayEntry1")!.GetComponentInChildren<Label>()!.Text;
        Assert.Equal("24 Dec 2026 09:32:00 UTC", caption);

        game.Press("ReplayEntry2");
        // Rows count from 1 and the library's list from 0, so row 2 is index 1, the recording of
        // 09:31.
        Assert.Equal(ReplayLibrary.List(new DataFolder(game.DataFolderPath))[1], game.Content.Lifetime.ReplayRequested);
        Assert.False(game.IsVisible("ReplaysPanel"));
        Assert.False(game.Content.Lifetime.QuitRequested);
    }

    [Fact]
    public void With_no_recordings_the_list_says_so_and_keeps_the_lobby_under_it_out_of_reach()
    {
        using var game = GameHarness.StartGame(new HarnessOptions { StartScene = LobbyScene.Name });
        game.RunFrames(2);
        game.Press("ReplaysButton");
        Assert.True(game.IsVisible("ReplaysEmpty"));
        Assert.False(game.IsVisible("ReplayEntry1"));
        // Everything of the lobby's own (its version line too) draws before the dim, so the dim covers it.
        var drawn = new List<InterfaceDrawItem>();
        game.World.Interface.CollectDrawList(drawn);
        var dim = game.World.FindObjectByName("ReplaysDim")!.Transform;
        int dimAt = drawn.FindIndex(d => d.Graphic.Transform == dim);
        Assert.True(dimAt >= 0);
        // Items later in the draw list are painted over earlier ones. Whatever follows the dim
        // without being its child would show on top of it, so this collects such names and expects
        // none.
        var over = drawn.Skip(dimAt + 1).Where(d => !d.Graphic.Transform.IsChildOf(dim)).Select(d => d.Graphic.SceneObject.Name).ToList();
        Assert.Empty(over);
        game.Press("WorldsButton"); // beside the open list, under its dimmed backdrop
        game.RunFrames(2);
        Assert.False(game.IsVisible("WorldsPanel"));
        Assert.True(game.IsVisible("ReplaysPanel"));
        game.Press("ReplaysCloseButton");
        Assert.False(game.IsVisible("ReplaysPanel"));
        Assert.Null(game.Content.Lifetime.ReplayRequested);
    }

    /// <summary>
    /// The caption comes from the date and time digits in the name; the last group, 149, is left
    /// out. A name without that pattern is shown as it is, less its extension.
    /// </summary>
    [Theory]
    [InlineData("session-20261224-163227-149.bsreplay", "24 Dec 2026 16:32:27 UTC")]
    [InlineData("my-battle.bsreplay", "my-battle")]
    public void A_recording_is_shown_by_its_start_time(string file, string caption) =>
        Assert.Equal(caption, LobbyReplays.Caption(file));
}
