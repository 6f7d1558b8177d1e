/*
 * Starts the game on data folders holding unreadable, damaged or leftover files and checks what it
 * loads, warns about and leaves on disk. World files are built from raw JSON records and
 * encrypted, so a test can put a bad value behind a good cipher. Read and move errors come from a
 * FaultyFileSystem handed to the game, while the asserts mostly look at the real disk, past those
 * faults. The folder has to be prepared before the game starts, because loading happens during the
 * start. The preference tests then press settings buttons to make the game write, and check what
 * became of the old content.
 */
using System.Numerics;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;
using BattleSandbox.Game.Ui;

namespace BattleSandbox.Game.Tests.Reliability;

/// <summary>Files that stand but cannot be read, and files that are only partly right.</summary>
public class ReadFailureTests
{
    /// <summary>
    /// Shared spawn point for items that a test adds itself.
    /// </summary>
    private static readonly Vector3 Far = new(-90f, 0f, 90f);

    /// <summary>
    /// Team and x go in as raw JSON, without quotes. That lets a caller pass a number, a quoted
    /// string such as "Friend", a bare true, or a number too large for a float.
    /// </summary>
    private static string Record(string name, string team, string x = "1") =>
        $"{{ \"ItemName\": \"{name}\", \"Position\": {{ \"x\": {x}, \"y\": 0, \"z\": 2 }}, \"MobType\": {team} }}";

    private static void WriteWorld(string dir, params string[] records) =>
        EncryptionManager.SaveEncryptedFile(Path.Combine(dir, GameManager.WorldFileName),
            "{ \"SavedObjects\": [" + string.Join(",", records) + "] }");

    /// <summary>
    /// The first two are real entries on disk that are no readable file. The last two are a healthy
    /// world file whose reading is made to fail, and their names are passed on to
    /// FaultyFileSystem.Error.
    /// </summary>
    public static TheoryData<string> UnreadableEntries() => new() { "folder", "dangling link", "EIO", "permission denied" };

    /// <summary>
    /// Sets up one kind of unreadable world file in dir. The returned file system must be the one
    /// given to the game, or the two error kinds would read normally.
    /// </summary>
    private static FaultyFileSystem Prepare(string kind, string dir)
    {
        var path = Path.Combine(dir, GameManager.WorldFileName);
        var fs = new FaultyFileSystem();
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // The link's target is never created, so the name exists but opening it fails.
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere")); break;
            default:
                WriteWorld(dir, Record("Soldier", "1"));
                fs.Fail(FileOp.Read, GameManager.WorldFileName, FaultyFileSystem.Error(kind));
                break;
        }
        return fs;
    }

    [Theory]
    [MemberData(nameof(UnreadableEntries))]
    public void A_world_file_that_stands_but_cannot_be_read_is_set_aside_and_a_new_world_is_played_and_saved(string kind)
    {
        using var folder = new TempDataFolder();
        var fs = Prepare(kind, folder.Path);
        using var h = GameHarness.StartGame(new HarnessOptions { DataFolder = folder.Path, FileSystem = fs });

        Assert.NotEmpty(h.Items);
        var aside = folder.File(GameManager.WorldFileName + SaveManager.SetAsideSuffix);
        // The entry set aside may be a folder or a link as well as a file, so the test asks for
        // its kind; File.Exists would say false for a folder.
        Assert.NotEqual(FileEntryKind.None, LocalFileSystem.Instance.KindOf(aside));
        Assert.Contains(h.Log.Warnings, w => w.Contains(aside));
        // The disk works again before quitting, so the save at quit can put a new world file under
        // the old name.
        fs.Heal();
        h.Quit();
        Assert.NotEmpty(h.ReadWorldFile().SavedObjects);
    }

    [Theory]
    [MemberData(nameof(UnreadableEntries))]
    public void A_world_file_that_can_be_neither_read_nor_moved_is_left_untouched_and_never_written_over(string kind)
    {
        using var folder = new TempDataFolder();
        // The move fails on top of whatever Prepare set up, which closes the way out that the test
        // above relies on.
        var fs = Prepare(kind, folder.Path).Fail(FileOp.Move, GameManager.WorldFileName, FaultyFileSystem.PermissionDenied);
        var path = folder.File(GameManager.WorldFileName);
        // Only the two error kinds have bytes to compare, since a folder or a dangling link cannot
        // be read even here. This read goes to the real disk and does not meet the injected fault.
        byte[]? before = kind is "EIO" or "permission denied" ? File.ReadAllBytes(path) : null;

        using var h = GameHarness.StartGame(new HarnessOptions { DataFolder = folder.Path, FileSystem = fs });
        // The added hut makes the world differ from the one-soldier file, so a save on lost focus
        // or at quit would change the bytes.
        h.Spawn("Hut", Far);
        h.RunFrames(3);
        h.LoseFocus();
        h.Quit();

        Assert.NotEmpty(h.Items);
        Assert.Contains(h.Log.Warnings, w => w.Contains("could not be moved aside"));
        Assert.Contains(h.Log.Warnings, w => w.Contains("not written over"));
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(path));
        else Assert.NotEqual(FileEntryKind.File, LocalFileSystem.Instance.KindOf(path));
    }

    [Fact]
    public void A_malformed_record_is_skipped_with_a_warning_the_rest_loads_and_a_copy_of_the_file_is_kept()
    {
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            PrepareDataFolder = dir => WriteWorld(dir,
                Record("Hut", "1", "-90"), Record("Mine", "\"Friend\"", "-80"), Record("Plant", "true", "-70"),
                Record("WoodHouse", "2", "-60")),
        });

        Assert.True(h.GameManager.IsWorldLoaded);
        Assert.Single(h.ItemsNamed("Hut"));
        Assert.Single(h.ItemsNamed("WoodHouse"));
        Assert.Empty(h.ItemsNamed("Mine"));
        Assert.Empty(h.ItemsNamed("Plant"));
        var copy = h.WorldFilePath + SaveManager.DamagedSuffix;
        Assert.True(File.Exists(copy));
        // The copy is still encrypted and holds the text of the skipped record, which the loaded
        // world no longer contains.
        Assert.Contains("Friend", EncryptionManager.Decrypt(File.ReadAllText(copy)));
        var warning = Assert.Single(h.Log.Warnings, w => w.Contains("partly damaged"));
        // Indexes count from zero in file order, so these two name Mine and Plant.
        Assert.Contains("SavedObjects[1]", warning);
        Assert.Contains("SavedObjects[2]", warning);
    }

    /// <summary>
    /// These are valid integers that name no team. Unlike a value of the wrong JSON type, which
    /// costs the whole record, they change only the team and the item still loads.
    /// </summary>
    [Theory]
    [InlineData("6")]
    [InlineData("-1")]
    [InlineData("2147483647")]
    public void A_team_outside_the_known_ones_reads_as_Neutral_with_a_warning(string team)
    {
        using var h = GameHarness.StartGame(new HarnessOptions { PrepareDataFolder = dir => WriteWorld(dir, Record("Hut", team, "-90")) });

        Assert.Equal(MobType.Neutral, Assert.Single(h.ItemsNamed("Hut")).MobType);
        Assert.Contains(h.Log.Warnings, w => w.Contains("unknown team"));
    }

    /// <summary>
    /// 16000 and -1e30 are finite floats that lie too far out. 1e39 is beyond the largest float,
    /// about 3.4e38, so it has no finite value at all.
    /// </summary>
    [Theory]
    [InlineData("16000")]
    [InlineData("-1e30")]
    [InlineData("1e39")]
    public void Far_off_positions_are_skipped_with_a_warning_when_loaded(string x)
    {
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            PrepareDataFolder = dir => WriteWorld(dir, Record("Hut", "1", "-90"), Record("Mine", "1", x)),
        });

        Assert.Single(h.ItemsNamed("Hut"));
        Assert.Empty(h.ItemsNamed("Mine"));
        Assert.Contains(h.Log.Warnings, w => w.Contains("partly damaged"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(16000f)]
    public void An_item_at_a_non_finite_or_far_off_position_is_not_written_and_the_save_goes_on(float x)
    {
        using var h = GameHarness.StartGame();
        h.Spawn("Hut", Far);
        // Spawned at a valid place and moved afterwards, so the bad position reaches the save
        // through the transform and not through the spawn.
        h.Spawn("Mine", Far).Transform.Position = new Vector3(x, 0f, 0f);

        Assert.True(h.SaveManager.SaveWorld(GameManager.WorldFileName));
        // The second save meets the same bad item. Both must succeed, and the single warning
        // expected below shows that it is reported once, not at every save.
        Assert.True(h.SaveManager.SaveWorld(GameManager.WorldFileName));

        var saved = h.ReadWorldFile().SavedObjects;
        Assert.Single(saved, o => o.ItemName == "Hut");
        Assert.DoesNotContain(saved, o => o.ItemName == "Mine");
        Assert.Single(h.Log.Warnings, w => w.Contains("is not saved"));
    }

    [Fact]
    public void Temporary_files_of_an_interrupted_save_are_removed_at_the_next_start()
    {
        using var folder = new TempDataFolder();
        // One leftover each for the world file, the preferences and a backup in its own subfolder.
        // The names share a pattern: a dot, the target file name, a number, a Guid of 32 hex
        // digits and .tmp.
        var leftovers = new[]
        {
            folder.File($".{GameManager.WorldFileName}.2147483646.{Guid.NewGuid():N}.tmp"),
            folder.File($".{PreferencesStore.FileName}.2147483646.{Guid.NewGuid():N}.tmp"),
            Path.Combine(folder.Path, WorldBackups.FolderName, $".{GameManager.WorldFileName}.x.bak.2147483646.{Guid.NewGuid():N}.tmp"),
        };
        Directory.CreateDirectory(Path.Combine(folder.Path, WorldBackups.FolderName));
        foreach (var f in leftovers) File.WriteAllText(f, "half a save");
        // This name also begins with a dot and ends in .tmp, so a clean-up that matched on those
        // alone would delete it and fail the test.
        var unrelated = folder.File(".notes.tmp");
        File.WriteAllText(unrelated, "not ours");

        using var h = GameHarness.StartGame(new HarnessOptions { DataFolder = folder.Path });

        foreach (var f in leftovers) Assert.False(File.Exists(f), f);
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void A_preferences_file_that_cannot_be_read_is_not_damage_it_is_left_alone_and_not_written_over()
    {
        // The stored 7 is valid, so seeing the default below proves that the read really failed.
        const string healthy = "{ \"Sens\": { \"Type\": \"int\", \"Value\": \"7\" } }";
        var fs = new FaultyFileSystem().Fail(FileOp.Read, PreferencesStore.FileName, FaultyFileSystem.InputOutputError);
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            FileSystem = fs,
            PrepareDataFolder = dir => File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), healthy),
        });

        var settings = h.Find<SettingsManager>();
        Assert.Equal(SettingsManager.DefaultSens, settings.Sens);
        // Opening the settings is what makes the game write preferences in the next test, so here
        // it gives the game its chance to overwrite the file.
        settings.PressButtonOpenSettings();

        // Unread content may be perfectly good, so it must neither be replaced nor be copied aside
        // as damaged.
        Assert.Equal(healthy, File.ReadAllText(Path.Combine(h.DataFolderPath, PreferencesStore.FileName)));
        Assert.Empty(Directory.GetFiles(h.DataFolderPath, "*" + PreferencesStore.DamagedInfix + "*"));
    }

    /// <summary>
    /// Two outcomes are covered. A value that cannot be read as an int gives the default, while a
    /// readable one out of range is clamped, so -5 and 0 become MinSens and 2147483647 becomes
    /// MaxSens.
    /// </summary>
    [Theory]
    [InlineData("{ \"Sens\": null }", SettingsManager.DefaultSens)]
    [InlineData("{ \"Sens\": 12 }", SettingsManager.DefaultSens)]
    [InlineData("{ \"Sens\": { \"Type\": \"int\", \"Value\": null } }", SettingsManager.DefaultSens)]
    [InlineData("{ \"Sens\": { \"Type\": \"int\", \"Value\": \"fast\" }, \"Other\": { \"Type\": \"int\", \"Value\": \"3\" } }", SettingsManager.DefaultSens)]
    [InlineData("{ \"Sens\": { \"Type\": \"int\", \"Value\": \"-5\" } }", SettingsManager.MinSens)]
    [InlineData("{ \"Sens\": { \"Type\": \"int\", \"Value\": \"0\" } }", SettingsManager.MinSens)]
    [InlineData("{ \"Sens\": { \"Type\": \"int\", \"Value\": \"2147483647\" } }", SettingsManager.MaxSens)]
    [InlineData("[1, 2]", SettingsManager.DefaultSens)]
    public void Preference_values_of_the_wrong_shape_or_range_never_stop_the_start(string json, int expectedSens)
    {
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            PrepareDataFolder = dir => File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), json),
        });

        var settings = h.Find<SettingsManager>();
        Assert.Equal(expectedSens, settings.Sens);
        settings.PressButtonOpenSettings();
        Assert.Equal(expectedSens, h.World.Prefs.GetInt(SettingsManager.SensKey));
        // The default marks the cases where nothing usable was read, which works as long as no
        // clamped case expects the same number. Clamped values were understood, so no copy is
        // asked for.
        if (expectedSens == SettingsManager.DefaultSens)
        {
            // What could not be read was kept before the settings wrote over it.
            var kept = Assert.Single(Directory.GetFiles(h.DataFolderPath, "*" + PreferencesStore.DamagedInfix + "*"));
            Assert.Equal(json, File.ReadAllText(kept));
        }
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_kept_aside_before_the_settings_write_over_it()
    {
        // The JSON and the entry's shape are fine; the mismatch shows only when the game asks for
        // an int and finds a string.
        const string json = "{ \"Sens\": { \"Type\": \"string\", \"Value\": \"fast\" } }";
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            PrepareDataFolder = dir => File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), json),
        });

        h.Find<SettingsManager>().PressButtonOpenSettings();
        h.Find<SettingsManager>().PressButtonSave();

        // Single also shows that opening and then saving does not pile up a second copy.
        var kept = Assert.Single(Directory.GetFiles(h.DataFolderPath, "*" + PreferencesStore.DamagedInfix + "*"));
        Assert.Equal(json, File.ReadAllText(kept));
    }
}
