/*
 * Runs the storage classes against real files in a temporary directory. The tests cover atomic
 * replacement, the names a DataFolder accepts, and how PreferencesStore saves, reloads and copes
 * with bad data. xUnit creates a new instance of the class per test case, so each case gets its
 * own directory and Dispose removes it afterwards.
 */
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;

namespace BattleSandbox.Engine.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bs-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the directory is missing, so a case that never created it
        // must skip the call.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_failing_write_leaves_the_previous_file_intact_and_no_temporary_behind()
    {
        var folder = new DataFolder(_dir);
        var path = folder.File("world");
        AtomicFile.WriteAllText(folder.FileSystem, path, "old contents");

        // The callback fails after some bytes are already written, so the target must not have
        // been opened for writing directly; the callback's own exception has to reach the caller.
        Assert.Throws<IOException>(() => AtomicFile.Write(folder.FileSystem, path, stream =>
        {
            stream.Write("new, half written"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old contents", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("..")]
    [InlineData("")]
    public void Data_folder_accepts_only_plain_file_names(string name)
    {
        var folder = new DataFolder(_dir);
        Assert.Throws<ArgumentException>(() => folder.File(name));
    }

    [Fact]
    public void Preferences_survive_a_save_and_reload()
    {
        var folder = new DataFolder(_dir);
        var prefs = new PreferencesStore(folder);
        prefs.SetString("name", "Игрок");
        prefs.SetInt("Sens", 7);
        prefs.SetFloat("volume", 0.25f);
        prefs.Save();

        // A second store shares no memory with the first, so these values can come only from the
        // saved file. The default of 10 differs from the stored 7, which tells a real read from a
        // fallback.
        var again = new PreferencesStore(folder);
        Assert.Equal("Игрок", again.GetString("name"));
        Assert.Equal(7, again.GetInt("Sens", 10));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal(10, again.GetInt("missing", 10));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default_with_a_warning()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        sink.Attach(log);
        var prefs = new PreferencesStore(new DataFolder(_dir), log);
        prefs.SetString("Sens", "fast");
        Assert.Equal(10, prefs.GetInt("Sens", 10));
        Assert.Contains(sink.Warnings, w => w.Contains("Sens"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_kept_aside_and_the_store_starts_empty()
    {
        var folder = new DataFolder(_dir);
        // Must be written before the store is constructed, because the assertions expect the
        // damage to be dealt with by then.
        File.WriteAllText(folder.File(PreferencesStore.FileName), "{ not json");
        var log = new Log();
        var sink = new MemoryLogSink();
        sink.Attach(log);

        var prefs = new PreferencesStore(folder, log);

        Assert.False(prefs.HasKey("Sens"));
        // The pattern allows any ending after ".damaged-", and exactly one match is required.
        var kept = Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*"));
        Assert.Equal("{ not json", File.ReadAllText(kept));
        Assert.Contains(sink.Warnings, w => w.Contains(kept));
    }
}
