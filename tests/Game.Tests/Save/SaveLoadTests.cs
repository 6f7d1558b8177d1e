/*
 * Runs whole games through GameHarness and checks what reaches the encrypted world file and what
 * comes back from it. A typical test spawns items, saves them by SaveWorld, a focus loss or a
 * quit, and then either decodes the file or starts a second game on the same folder with Restart.
 * A start that finds no world file generates a world, so tests that need exact content destroy the
 * starting items first.
 */
using System.Numerics;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Save;

public class SaveLoadTests
{
    // Far from the centre, so the fog clearing and the scenery of the real ground leave them alone.
    private static readonly Vector3 Far = new(-90f, 0f, 90f);

    [Fact]
    public void Names_positions_and_teams_survive_a_restart_and_rotations_come_back_as_identity()
    {
        using var first = GameHarness.StartGame();
        first.RunFrames(1);
        // The coordinates are exact in binary (12.25, 3.125, 0.25), so the positions can be
        // compared with == after their trip through JSON.
        var placed = new (string Name, Vector3 Pos, MobType Team)[]
        {
            ("Soldier", new Vector3(-41.5f, 0f, 12.25f), MobType.Friend),
            ("Zombie", new Vector3(3.125f, 0.5f, -7f), MobType.Zombie),
            ("Police", new Vector3(10f, 0f, 10f), MobType.Bandit),   // teams of stored data only are kept too
            ("WoodHouse", new Vector3(-20f, 0f, -20f), MobType.Enemy),
            ("PistolPlace", new Vector3(0.5f, 0f, 0.25f), MobType.Maniac),
        };
        // Each item is turned by a yaw of 1 radian before the save; unturned items would pass the
        // identity check below even if rotations were stored.
        foreach (var (name, pos, team) in placed)
            first.Spawn(name, pos, team).Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        first.SaveManager.SaveWorld(GameManager.WorldFileName);

        using var second = first.Restart();
        // Items without an ItemSO are dropped first, because the predicate below reads
        // ItemSO.ItemName.
        var loaded = second.Items.Where(i => i.ItemSO is not null).ToList();
        foreach (var (name, pos, team) in placed)
        {
            // Name and position are matched together, since the generated world may hold other
            // items of the same name. Single also fails if one record was spawned twice.
            var item = Assert.Single(loaded, i => i.ItemSO!.ItemName == name && i.Transform.Position == pos);
            Assert.Equal(team, item.MobType);
            Assert.Equal(Quaternion.Identity, item.Transform.Rotation);
        }
    }

    [Fact]
    public void The_world_file_is_the_encrypted_pretty_JSON_of_the_saved_items()
    {
        using var h = GameHarness.StartGame();
        // The generated items have to go, or their records would stand beside the Soldier's and
        // the exact text comparison would fail.
        foreach (var item in h.Items) h.World.Destroy(item.SceneObject);
        h.Spawn("Soldier", new Vector3(-41.5f, 0f, 12f), MobType.Friend);
        h.SaveManager.SaveWorld(GameManager.WorldFileName);

        var json = h.ReadWorldJson();
        // The text pins the format that existing files depend on: two-space indents, the
        // platform's line break, whole floats without a fraction (12, not 12.0), the team as a
        // number (Friend is 1), and no rotation.
        var expected = string.Join(Environment.NewLine,
            "{",
            "  \"SavedObjects\": [",
            "    {",
            "      \"ItemName\": \"Soldier\",",
            "      \"Position\": {",
            "        \"x\": -41.5,",
            "        \"y\": 0,",
            "        \"z\": 12",
            "      },",
            "      \"MobType\": 1",
            "    }",
            "  ]",
            "}");
        Assert.Equal(expected, json);
    }

    [Fact]
    public void A_world_without_saveable_items_is_an_empty_array()
    {
        using var h = GameHarness.StartGame();
        foreach (var item in h.Items) h.World.Destroy(item.SceneObject);
        h.Spawn("Pistol", Far); // held guns are never saved
        h.SaveManager.SaveWorld(GameManager.WorldFileName);
        Assert.Empty(h.ReadWorldFile().SavedObjects);
        // The parsed list could look empty in other ways too; the text shows that the array is
        // written as [] and not left out or written as null.
        Assert.Contains("\"SavedObjects\": []", h.ReadWorldJson());
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0f, false)]
    [InlineData(-12f, false)]
    public void A_mob_is_written_only_while_its_health_is_above_zero(float health, bool written)
    {
        using var h = GameHarness.StartGame();
        var entry = TestEntries.StandInMob();
        var mob = (StandInMob)h.SpawnManager.SpawnItem(entry, Far, MobType.Enemy)!;
        ((StandInHealth)mob.HealthController!).SetHealth(health);
        // No frame runs between setting the health and saving, so the mob is judged by its health
        // at the moment of the save: 0.1 gives a record, 0 gives none.
        h.SaveManager.SaveWorld(GameManager.WorldFileName);
        Assert.Equal(written, h.ReadWorldFile().SavedObjects.Any(o => o.ItemName == "StandIn"));
    }

    [Theory]
    [InlineData("Pistol")]
    [InlineData("Hand")]
    [InlineData("MoveTool")]
    [InlineData("SpawnTool")]
    public void Items_whose_template_says_DontSave_are_never_written(string itemName)
    {
        using var h = GameHarness.StartGame();
        var item = h.Spawn(itemName, Far);
        // Confirms that the template's flag reached the spawned item, so that the missing record
        // below can be put down to it.
        Assert.True(item.DontSave);
        h.SaveManager.SaveWorld(GameManager.WorldFileName);
        Assert.DoesNotContain(h.ReadWorldFile().SavedObjects, o => o.ItemName == itemName);
    }

    [Fact]
    public void A_living_mob_marked_DontSave_is_not_written_either()
    {
        using var h = GameHarness.StartGame();
        h.SpawnManager.SpawnItem(TestEntries.StandInMob("Ghost", dontSave: true), Far, MobType.Friend);
        h.SaveManager.SaveWorld(GameManager.WorldFileName);
        Assert.DoesNotContain(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Ghost");
    }

    [Fact]
    public void Items_on_inactive_objects_are_not_written()
    {
        using var h = GameHarness.StartGame();
        var item = h.Spawn("Hut", Far);
        // Deactivating does not destroy the item, so it is the inactive state that keeps it out of
        // the file.
        item.SceneObject.SetActive(false);
        h.SaveManager.SaveWorld(GameManager.WorldFileName);
        Assert.DoesNotContain(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");
    }

    [Fact]
    public void Records_naming_unknown_entries_are_read_unchanged_and_skipped_when_spawning()
    {
        var data = new SaveData();
        data.SavedObjects.Add(new SavedObject { ItemName = "NoSuchThing", Position = new SVector3(new Vector3(1, 2, 3)), MobType = 2 });
        data.SavedObjects.Add(new SavedObject { ItemName = "soldier", Position = new SVector3(Far), MobType = 1 }); // names are case-sensitive
        data.SavedObjects.Add(new SavedObject { ItemName = "Soldier", Position = new SVector3(Far), MobType = 1 });
        // The file is put in the folder while it is being prepared, so the game finds a world to
        // load at its start and generates none.
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            PrepareDataFolder = dir => EncryptionManager.SaveEncryptedFile(Path.Combine(dir, "DefaultWorld"), SaveDataJson.Serialize(data)),
        });

        // Reading gives back all three records in file order, whatever their names; the names are
        // matched against the catalogue only when items are spawned.
        var read = h.SaveManager.LoadWorld(GameManager.WorldFileName)!;
        Assert.Equal(new[] { "NoSuchThing", "soldier", "Soldier" }, read.SavedObjects.Select(o => o.ItemName));
        Assert.Equal(new Vector3(1, 2, 3), read.SavedObjects[0].Position.ToVector3());
        Assert.True(h.GameManager.IsWorldLoaded);
        // One item in all: the start spawned the exact match only, and the extra LoadWorld call
        // above added nothing, because reading does not spawn.
        var item = Assert.Single(h.Items);
        Assert.Equal("Soldier", item.ItemSO!.ItemName);
    }

    [Fact]
    public void A_loaded_world_sends_one_load_world_and_a_generated_one_none()
    {
        using var first = GameHarness.StartGame();
        Assert.False(first.GameManager.IsWorldLoaded);
        Assert.Empty(first.Analytics.Named("load_world"));

        // Restart quits the first game, and that quit writes the world which the second game then
        // loads.
        using var second = first.Restart();
        Assert.True(second.GameManager.IsWorldLoaded);
        var loadWorld = Assert.Single(second.Analytics.Named("load_world"));
        Assert.Equal(new[] { KeyValuePair.Create("world_name", (object)"DefaultWorld") }, loadWorld.Parameters);
    }

    [Fact]
    public void A_first_session_that_generated_its_world_saves_on_focus_loss_and_quit_too()
    {
        using var h = GameHarness.StartGame();
        Assert.False(h.GameManager.IsWorldLoaded);
        h.Spawn("Hut", Far);
        h.LoseFocus();
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");

        // The Mine is placed after the focus-loss save, so finding it in the next game shows that
        // the quit inside Restart saved as well.
        h.Spawn("Mine", Far);
        using var next = h.Restart();
        Assert.Single(next.ItemsNamed("Hut"));
        Assert.Single(next.ItemsNamed("Mine"));
    }

    [Fact]
    public void After_a_loaded_world_every_focus_loss_and_the_quit_save_but_regaining_focus_does_not()
    {
        using var first = GameHarness.StartGame();
        using var h = first.Restart();

        h.Spawn("Hut", Far);
        // The file still holds the world from the first game's quit, so the Hut's absence shows
        // that regaining focus wrote nothing.
        h.RegainFocus();
        Assert.DoesNotContain(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");
        h.LoseFocus();
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Hut");

        // A second loss of focus in the same session must save again, so the saving is not a
        // one-time step.
        h.Spawn("Mine", Far);
        h.LoseFocus();
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Mine");

        h.Spawn("Plant", Far);
        h.Quit();
        Assert.Single(h.ReadWorldFile().SavedObjects, o => o.ItemName == "Plant");
    }

    [Fact]
    public void DeleteSaveFile_removes_the_file_so_the_next_start_generates()
    {
        using var first = GameHarness.StartGame();
        first.SaveManager.DeleteSaveFile(GameManager.WorldFileName);
        Assert.False(File.Exists(first.WorldFilePath));
        // A second run on the folder, before the first one's quit would write the world again.
        using var second = GameHarness.StartGame(new HarnessOptions { DataFolder = first.DataFolderPath });
        Assert.False(second.GameManager.IsWorldLoaded);
        // The start tries to read the file even when there is none, so this warning is a normal
        // part of a run that generates its world.
        Assert.Contains("Файл не найден.", second.Log.Warnings);
    }
}
