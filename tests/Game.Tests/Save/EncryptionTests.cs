using System.Security.Cryptography;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Save;

public class EncryptionTests
{
    // Reference values made with an independent AES tool (openssl enc -aes-128-cbc, zero vector),
    // so they check the key bytes, the vector and the fill, not just that our code agrees with itself.
    [Theory]
    [InlineData("", "Zs/syN0EVZXOdhPM0nnPhA==")]
    [InlineData("Привет, мир! {\"a\":1}", "50vcPLleev+gsecLJjgOO9PjzL4A5pBz8qQ4Um6HYZE=")]
    public void World_file_cipher_matches_an_independent_AES_128_CBC(string plain, string expected)
    {
        Assert.Equal(expected, EncryptionManager.Encrypt(plain));
        Assert.Equal(plain, EncryptionManager.Decrypt(expected));
    }

    [Theory]
    [InlineData("1", "7nJfwNdA6/RPdBs4Xh7zkA==")]
    [InlineData("0123456789abcdef", "5fKMVSEsBL2DSpTWesUVdvyG9eaMPCwpr8tWnwxE540=")] // a whole block gets a whole block of fill
    public void Preference_cipher_matches_an_independent_AES_128_CBC(string plain, string expected)
    {
        Assert.Equal(expected, EncryptedPlayerPrefs.Encrypt(plain));
        Assert.Equal(plain, EncryptedPlayerPrefs.Decrypt(expected));
    }

    [Fact]
    public void The_empty_text_is_one_block_of_fill_and_decrypts_back()
    {
        foreach (var cipher in new[] { EncryptionManager.Encrypt(""), EncryptedPlayerPrefs.Encrypt("") })
        {
            Assert.Equal(24, cipher.Length);
            Assert.Equal(16, Convert.FromBase64String(cipher).Length);
        }
        Assert.Equal("", EncryptionManager.Decrypt(EncryptionManager.Encrypt("")));
        Assert.Equal("", EncryptedPlayerPrefs.Decrypt(EncryptedPlayerPrefs.Encrypt("")));
    }

    [Fact]
    public void The_two_classes_use_different_keys()
    {
        var world = EncryptionManager.Encrypt("secret value 123");
        Assert.NotEqual(world, EncryptedPlayerPrefs.Encrypt("secret value 123"));
        // Under the other key the text either fails the fill check or comes out as something else.
        string? other = null;
        try { other = EncryptedPlayerPrefs.Decrypt(world); }
        catch (CryptographicException) { }
        Assert.NotEqual("secret value 123", other);
    }

    [Fact]
    public void A_file_written_and_read_back_keeps_non_ASCII_text()
    {
        using var folder = new TempDataFolder();
        var path = folder.File("DefaultWorld");
        const string text = "{\n  \"ItemName\": \"Ёлка 🌲 — «Sapin» Ærø\"\n}";
        EncryptionManager.SaveEncryptedFile(path, text);
        Assert.Equal(text, EncryptionManager.LoadEncryptedFile(path));
        // No temporary file is left beside it.
        Assert.Equal(new[] { "DefaultWorld" }, folder.FileNames);
        // The file is plain Base64 text, without a byte-order mark or line breaks.
        var bytes = File.ReadAllBytes(path);
        Assert.All(bytes, b => Assert.True(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'+' or (byte)'/' or (byte)'='));
    }

    [Fact]
    public void Saving_the_same_text_twice_gives_the_same_file()
    {
        using var folder = new TempDataFolder();
        EncryptionManager.SaveEncryptedFile(folder.File("a"), "{\"SavedObjects\": []}");
        EncryptionManager.SaveEncryptedFile(folder.File("b"), "{\"SavedObjects\": []}");
        Assert.Equal(File.ReadAllBytes(folder.File("a")), File.ReadAllBytes(folder.File("b")));
    }

    [Fact]
    public void A_missing_file_reads_as_null_with_the_warning()
    {
        using var folder = new TempDataFolder();
        var log = new Log();
        var sink = new MemoryLogSink();
        sink.Attach(log);
        Assert.Null(EncryptionManager.LoadEncryptedFile(folder.File("DefaultWorld"), log));
        Assert.Equal(new[] { "Файл не найден." }, sink.Warnings);
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")] // Base64, but not whole cipher blocks
    public void Text_that_is_not_cipher_text_raises_to_the_caller(string text) =>
        Assert.ThrowsAny<Exception>(() => EncryptionManager.Decrypt(text));
}
