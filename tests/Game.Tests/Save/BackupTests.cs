/*
 * Checks the backups made when a world file is replaced: when one is added, which ones rotation
 * keeps, and how loading falls back on them. The first and last tests go through `SaveManager` in
 * a running game, while the rotation test calls `WorldBackups.Keep` directly on plain text files
 * with chosen times. `List` returns the newest backup first, and the tests rely on that order.
 */
using System.Numerics;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Save;

public class BackupTests
{
    private static readonly Vector3 Far = new(-90f, 0f, 90f);

    [Fact]
    public void Each_save_keeps_the_file_it_replaces_and_an_unchanged_world_adds_no_backup()
    {
        using var h = GameHarness.StartGame();
        var backups = new WorldBackups(new DataFolder(h.DataFolderPath));
        // Starting the game has already saved the generated world, so this is the file that the
        // first save below replaces.
        var generated = File.ReadAllBytes(h.WorldFilePath);

        h.Spawn("Hut", Far);
        h.SaveManager.SaveWorld(GameManager.WorldFileName);
        var afterHut = File.ReadAllBytes(h.WorldFilePath);
        // The first save backed up the generated world. This one backs up the Hut world, which had
        // no backup yet; the next finds that content kept already and adds nothing, which makes
        // two.
        h.SaveManager.SaveWorld(GameManager.WorldFileName);
        h.SaveManager.SaveWorld(GameManager.WorldFileName);

        var list = backups.List(GameManager.WorldFileName);
        Assert.Equal(2, list.Count);
        Assert.Equal(afterHut, File.ReadAllBytes(list[0].Path));
        Assert.Equal(generated, File.ReadAllBytes(list[1].Path));
    }

    [Fact]
    public void Rotation_keeps_the_last_five_and_the_newest_of_each_day_for_a_week()
    {
        using var folder = new TempDataFolder();
        var data = new DataFolder(folder.Path);
        var backups = new WorldBackups(data);
        var world = data.File(GameManager.WorldFileName);
        var start = new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);
        var stamps = new List<DateTime>();
        // Ten days, three saves a day.
        for (int day = 0; day < 10; day++)
            for (int k = 0; k < 3; k++)
            {
                var stamp = start.AddDays(day).AddHours(4 * k);
                File.WriteAllText(world, $"world {day}.{k}");
                // A backup's stamp comes from the file's write time, so the time has to be set
                // after the write and before `Keep`.
                File.SetLastWriteTimeUtc(world, stamp);
                backups.Keep(world);
                stamps.Add(stamp);
            }

        var kept = backups.List(GameManager.WorldFileName).Select(b => b.Stamp).ToList();
        var newest = stamps[^1];
        // Works out the expected set apart from the rotation code. The latest five are the three
        // of day 9 and the last two of day 8. The daily rule covers days 3 to 9, since 9 - 3 = 6
        // is under seven, and `Distinct` drops the newest of days 8 and 9, which the five already
        // hold.
        var expected = stamps.OrderByDescending(s => s).Take(WorldBackups.KeepLatest)
            .Concat(stamps.Where(s => (newest.Date - s.Date).TotalDays < WorldBackups.KeepDays)
                .GroupBy(s => s.Date).Select(g => g.Max()))
            .Distinct().OrderByDescending(s => s).ToList();
        Assert.Equal(expected, kept);
        Assert.Equal(5 + 5, kept.Count); // the last five (days 9 and 8) and the newest of days 3 to 7
    }

    [Fact]
    public void An_unreadable_world_file_is_replaced_by_the_newest_readable_backup_and_the_player_is_told()
    {
        using var first = GameHarness.StartGame();
        first.Spawn("Hut", Far);
        first.SaveManager.SaveWorld(GameManager.WorldFileName);
        first.Spawn("Mine", Far);
        first.SaveManager.SaveWorld(GameManager.WorldFileName); // the Hut-only world is now the newest backup
        // The newest backup is damaged too: the one before it serves.
        var backups = new WorldBackups(new DataFolder(first.DataFolderPath));
        // Index 0 is the newest backup, the Hut world. With it and the world file both ruined, the
        // generated world is the one left to load.
        File.WriteAllText(backups.List(GameManager.WorldFileName)[0].Path, "garbage");
        File.WriteAllText(first.WorldFilePath, "damaged");

        using var second = GameHarness.StartGame(new HarnessOptions { DataFolder = first.DataFolderPath });

        // A world restored from a backup counts as loaded, unlike one generated afresh.
        Assert.True(second.GameManager.IsWorldLoaded);
        Assert.Empty(second.ItemsNamed("Hut"));        // the generated world's backup, before the Hut
        Assert.NotEmpty(second.Items);
        // The damaged file is moved aside with its content intact rather than overwritten by the
        // restored world.
        Assert.Equal("damaged", File.ReadAllText(first.WorldFilePath + SaveManager.SetAsideSuffix));
        Assert.StartsWith("The world file could not be read; loaded the backup of", second.SaveManager.LoadNotice);
        var line = Assert.Single(second.Log.Warnings, w => w.Contains("cannot be read"));
        Assert.Contains("loaded the backup of", line);
        Assert.Contains(first.WorldFilePath + SaveManager.SetAsideSuffix, line);
        second.RunFrames(2);
        Assert.Equal(second.SaveManager.LoadNotice, second.Find<Game.Ui.SaveNotice>().Shown);
        // One second more than the notice's display time, so it must have gone.
        second.RunSeconds(Game.Ui.SaveNotice.ShowSeconds + 1f);
        Assert.Null(second.Find<Game.Ui.SaveNotice>().Shown);
    }
}
