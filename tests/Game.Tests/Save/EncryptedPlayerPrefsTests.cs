/*
 * Checks that preference values reach the store as cipher text, come back through the typed
 * getters, and give the caller's default when they cannot be read. The facade is static, so the
 * constructor points it at a store and log made for the running test and Dispose resets it. Some
 * tests write through the facade, others plant text straight in the store to get values the
 * setters would not produce.
 */
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Save;

namespace BattleSandbox.Game.Tests.Save;

public sealed class EncryptedPlayerPrefsTests : IDisposable
{
    private readonly PreferencesStore _store = new();
    private readonly MemoryLogSink _log = new();

    public EncryptedPlayerPrefsTests()
    {
        var log = new Log();
        _log.Attach(log);
        EncryptedPlayerPrefs.UseStore(_store, log);
    }

    public void Dispose() => EncryptedPlayerPrefs.Reset();

    [Fact]
    public void Values_are_stored_encrypted_and_read_back()
    {
        EncryptedPlayerPrefs.SetEncryptedInt("MusicSettings", 0);
        EncryptedPlayerPrefs.SetEncryptedString("Name", "Игрок");
        EncryptedPlayerPrefs.SetEncryptedFloat("Volume", 0.75f);

        // Comparing with a fresh Encrypt("0") works because equal text gives equal cipher text; it
        // also shows that an integer is stored as its decimal digits under the unchanged key.
        Assert.Equal(EncryptedPlayerPrefs.Encrypt("0"), _store.GetString("MusicSettings"));
        Assert.NotEqual("Игрок", _store.GetString("Name"));
        // The default is 1, not the stored 0, so falling back would be noticed.
        Assert.Equal(0, EncryptedPlayerPrefs.GetEncryptedInt("MusicSettings", 1));
        Assert.Equal("Игрок", EncryptedPlayerPrefs.GetEncryptedString("Name", ""));
        Assert.Equal(0.75f, EncryptedPlayerPrefs.GetEncryptedFloat("Volume", 1f));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Missing_keys_give_the_defaults_silently()
    {
        Assert.Equal(1, EncryptedPlayerPrefs.GetEncryptedInt("SoundSettings", 1));
        Assert.Equal("x", EncryptedPlayerPrefs.GetEncryptedString("Nothing", "x"));
        Assert.Equal(2.5f, EncryptedPlayerPrefs.GetEncryptedFloat("Nothing", 2.5f));
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [InlineData("on")]          // decrypts, but is no number
    [InlineData("")]
    [InlineData("99999999999")] // out of the integer range
    public void An_encrypted_non_number_gives_the_default_with_a_warning(string stored)
    {
        // The text is properly encrypted, so decryption succeeds and only the number parsing can
        // fail; 99999999999 is above the int limit of 2147483647.
        _store.SetString("SoundSettings", EncryptedPlayerPrefs.Encrypt(stored));
        Assert.Equal(1, EncryptedPlayerPrefs.GetEncryptedInt("SoundSettings", 1));
        Assert.Contains(_log.Warnings, w => w.Contains("SoundSettings"));
    }

    [Theory]
    [InlineData("1")]                          // written by hand, not encrypted
    [InlineData("Zs/syN0EVZXOdhPM0nnPhA==")]   // the world file's key, not this one
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]   // a block that fails the fill check
    public void A_value_that_does_not_decrypt_gives_the_default_with_a_warning(string stored)
    {
        _store.SetString("MusicSettings", stored);
        Assert.Equal(1, EncryptedPlayerPrefs.GetEncryptedInt("MusicSettings", 1));
        Assert.Equal("d", EncryptedPlayerPrefs.GetEncryptedString("MusicSettings", "d"));
        Assert.Contains(_log.Warnings, w => w.Contains("MusicSettings"));
    }

    [Fact]
    public void Reset_points_the_facade_away_from_the_test_store()
    {
        EncryptedPlayerPrefs.SetEncryptedInt("A", 5);
        EncryptedPlayerPrefs.Reset();
        Assert.NotSame(_store, EncryptedPlayerPrefs.Store);
        // Reset redirects the facade without deleting anything: the 5 is no longer seen here, yet
        // its key is still in the old store.
        Assert.Equal(0, EncryptedPlayerPrefs.GetEncryptedInt("A", 0));
        Assert.True(_store.HasKey("A"));
    }
}
