/*
 * Tests the panel of kept worlds, opened from the pause menu and from the lobby, against real
 * files in the harness's data folder. A test places a Hut, keeps the world and then often swaps
 * the Hut for a Mine, so that the item's name tells which world is in play or on disk. Loading
 * needs frames to run before the scene and its items can be checked. The later tests cover
 * unreadable worlds, failing file operations and the autosave.
 */
using System.Numerics;
using BattleSandbox.Engine.Input;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Ui;

public class WorldSlotsTests
{
    /// <summary>
    /// Where the marker items stand; tests recognise them by name, so they can share the spot.
    /// </summary>
    private static readonly Vector3 Far = new(-90f, 0f, 90f);

    /// <summary>
    /// Opens the panel by the player's route and leaves the pause menu open behind it, so a test
    /// that wants to go on playing has to close both.
    /// </summary>
    private static WorldSlotsPanel OpenFromPause(GameHarness h)
    {
        h.Press("MenuButton");
        h.Press("WorldsButton");
        var panel = h.Find<WorldSlotsPanel>();
        Assert.True(panel.IsOpen);
        return panel;
    }

    [Fact]
    public void Save_as_copy_rename_and_delete_from_the_pause_menu_with_a_picture_and_a_date_each()
    {
        using var h = GameHarness.StartGame();
        h.Spawn("Hut", Far);
        var panel = OpenFromPause(h);
        Assert.Empty(panel.Shown);

        h.Press("SaveAsButton");
        var kept = Assert.Single(panel.Shown);
        Assert.Equal("World 1", kept.Name);
        // Nothing saved the Hut before, so its presence in the world file shows that keeping a
        // world first saves the one in play.
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut"); // saved first
        Assert.True(h.IsVisible("Picture") && h.World.FindObjectByName("Picture")!.GetComponent<Engine.Interface.Image>()?.Sprite is not null);
        Assert.Contains(kept.SavedUtc.ToLocalTime().ToString("yyyy-MM-dd"), h.World.FindObjectByName("WorldDate")!.GetComponent<Engine.Interface.Label>()!.Text);

        h.Press("CopyWorldButton");
        // Sorted by length, longest first, so the check does not depend on the order of the rows.
        Assert.Equal(new[] { "World 1 copy", "World 1" }, panel.Shown.Select(s => s.Name).OrderByDescending(n => n.Length));

        // Rename the first row by typing.
        var first = panel.Shown[0];
        h.Press("RenameWorldButton");
        // Twenty presses clear the longest name here, which has 12 characters. Each key gets its
        // own frame so that it is read as a separate press.
        for (int i = 0; i < 20; i++) { h.World.Input.TapKey(Key.Backspace); h.RunFrames(1); }
        foreach (var k in new[] { Key.B, Key.A, Key.S, Key.E, Key.D2 }) { h.World.Input.TapKey(k); h.RunFrames(1); }
        h.Press("RenameWorldButton"); // now "OK"
        // The row is found by its id, which stays the same when the name changes.
        Assert.Contains(panel.Shown, s => s.Id == first.Id && s.Name == "base2");

        h.Press("DeleteWorldButton");
        Assert.Equal(2, panel.Shown.Count); // asks first
        h.Press("DeleteWorldButton");
        Assert.Single(panel.Shown);
    }

    [Fact]
    public void Loading_a_kept_world_makes_it_the_world_in_play_and_keeps_the_one_it_replaces_as_a_backup()
    {
        using var h = GameHarness.StartGame();
        h.Spawn("Hut", Far);
        var panel = OpenFromPause(h);
        h.Press("SaveAsButton");
        h.Press("WorldsCloseButton");
        h.Press("ResumeButton");
        // Swaps the Hut for a Mine and saves, so that the world file now differs from the kept
        // world.
        foreach (var hut in h.ItemsNamed("Hut")) h.World.Destroy(hut.SceneObject);
        h.Spawn("Mine", Far);
        h.Find<GameManager>().SaveNow();
        // These bytes are what the backup must hold after the load replaces the file.
        var withMine = File.ReadAllBytes(h.WorldFilePath);

        panel = OpenFromPause(h);
        h.Press("LoadWorldButton");
        h.RunFrames(2);

        Assert.Equal(SampleScene.Name, h.World.Scenes.ActiveScene);
        Assert.Single(h.ItemsNamed("Hut"));
        Assert.Empty(h.ItemsNamed("Mine"));
        var backups = new WorldBackups(new DataFolder(h.DataFolderPath)).List(GameManager.WorldFileName);
        // Compares content, not file names, so any backup in the list may be the one.
        Assert.Contains(backups, b => File.ReadAllBytes(b.Path).AsSpan().SequenceEqual(withMine));
    }

    [Fact]
    public void A_save_point_in_the_frame_a_kept_world_is_loaded_does_not_write_the_old_world_over_it()
    {
        using var h = GameHarness.StartGame();
        h.Spawn("Hut", Far);
        var panel = OpenFromPause(h);
        h.Press("SaveAsButton");
        var slot = panel.Shown[0];
        foreach (var hut in h.ItemsNamed("Hut")) h.World.Destroy(hut.SceneObject);
        // The Mine is in the world but not yet saved: a save at the wrong moment would write it
        // over the loaded file.
        h.Spawn("Mine", Far);

        // The load and a focus loss in one frame: the load asks for the scene, the save point comes after.
        h.World.Scheduler.Schedule(() => { panel.PressButtonLoad(slot); h.World.SendApplicationFocus(false); }, 0f);
        h.RunFrames(2);

        Assert.Single(h.ItemsNamed("Hut"));
        Assert.Empty(h.ItemsNamed("Mine"));
        // The file is checked as well as the scene, since a late save could spoil it while the
        // play still looked right.
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");
    }

    [Fact]
    public void The_lobby_keeps_the_world_file_as_a_new_world_and_starts_a_kept_one()
    {
        using var h = GameHarness.StartGame();
        h.Spawn("Hut", Far);
        h.Press("MenuButton");
        // The Hut has not been saved by the test, so leaving for the lobby has to write it for the
        // kept world to contain it.
        h.Press("HomeButton");
        h.RunFrames(1);
        Assert.Equal(LobbyScene.Name, h.World.Scenes.ActiveScene);

        h.Press("WorldsButton");
        h.Press("SaveAsButton");
        var panel = h.Find<WorldSlotsPanel>();
        Assert.Single(panel.Shown);
        h.Press("LoadWorldButton");
        h.RunFrames(2);

        Assert.Equal(SampleScene.Name, h.World.Scenes.ActiveScene);
        Assert.Single(h.ItemsNamed("Hut"));
    }

    [Fact]
    public void A_kept_world_that_cannot_be_read_is_not_loaded_and_the_world_in_play_stays()
    {
        using var h = GameHarness.StartGame();
        var panel = OpenFromPause(h);
        h.Press("SaveAsButton");
        // A second view of the same data folder, used to find the kept world's file on disk.
        var slots = new WorldSlots(new DataFolder(h.DataFolderPath));
        File.WriteAllText(slots.WorldPath(panel.Shown[0]), "not a world");
        // Taken after the damage and before the load, to show that a refused load leaves the world
        // file unchanged byte for byte.
        var before = File.ReadAllBytes(h.WorldFilePath);

        h.Press("LoadWorldButton");
        h.RunFrames(2);

        Assert.Contains("cannot be read", panel.Status);
        Assert.Equal(before, File.ReadAllBytes(h.WorldFilePath));
        // The unreadable file is left as it was, neither deleted nor replaced.
        Assert.Equal("not a world", File.ReadAllText(slots.WorldPath(panel.Shown[0])));
    }

    [Theory]
    [InlineData(FileOp.Create)]
    [InlineData(FileOp.Move)]
    public void Keeping_a_world_on_a_failing_disk_says_so_and_the_game_goes_on(FileOp op)
    {
        var fs = new FaultyFileSystem();
        using var h = GameHarness.StartGame(new HarnessOptions { FileSystem = fs });
        var panel = OpenFromPause(h);
        // Set only after the game has started and the panel is open, so the fault meets the
        // keeping of the world and not the start.
        fs.Fail(op, "slot-", FaultyFileSystem.DiskFull);

        h.Press("SaveAsButton");

        Assert.Contains("could not be kept", panel.Status);
        var slots = new WorldSlots(new DataFolder(h.DataFolderPath));
        // A world that could not be kept must not appear in the list with a file behind it.
        Assert.DoesNotContain(panel.Shown, s => File.Exists(slots.WorldPath(s)));
        // Running on shows that the failure did not leave the game unable to continue.
        h.RunFrames(10);
    }

    [Fact]
    public void The_world_is_saved_every_five_minutes_of_play_but_not_while_paused()
    {
        using var h = GameHarness.StartGame();
        h.Spawn("Hut", Far);
        // A time scale of 0 stands for the pause. More than a whole interval then passes, and the
        // file must still lack the Hut.
        h.World.Time.TimeScale = 0f;
        h.RunSeconds(GameManager.AutosaveInterval + 5f);
        Assert.DoesNotContain(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");

        h.World.Time.TimeScale = 1f;
        // One interval of running time and a second to spare is enough for a save, whether or not
        // the paused time was counted.
        h.RunSeconds(GameManager.AutosaveInterval + 1f);
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");
    }
}
