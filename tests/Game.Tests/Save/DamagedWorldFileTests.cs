/*
 * Starts the game over world files damaged in different ways and checks that the file is kept
 * aside byte for byte, one warning is logged and a new world is generated. `DamagedFiles` builds
 * the cases, some failing at the Base64 text, some at decryption, others at the JSON or the shape
 * of its records. In these tests no backup exists to fall back on, so generation is the expected
 * outcome.
 */
using System.Security.Cryptography;
using System.Text;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Save;

public class DamagedWorldFileTests
{
    /// <summary>
    /// A valid world with a single Soldier, whose absence later shows that nothing was spawned from
    /// a damaged file. One case replaces the text `"MobType": 1`, so its spacing matters.
    /// </summary>
    private const string WorldJson = "{\n  \"SavedObjects\": [\n    { \"ItemName\": \"Soldier\", \"Position\": { \"x\": 1, \"y\": 0, \"z\": 2 }, \"MobType\": 1 }\n  ]\n}";

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = EncryptionManager.Encrypt(WorldJson);
        var cipher = Convert.FromBase64String(good);
        var brokenLast = (byte[])cipher.Clone();
        // Changing the last byte keeps the length, so the file still decodes as Base64 and has
        // whole blocks; the fault shows up later, in decryption. The other cut case drops five
        // bytes and so breaks the block length instead.
        brokenLast[^1] ^= 0x5A;
        return new TheoryData<string, byte[]>
        {
            { "not Base64", Encoding.UTF8.GetBytes("this is not base64 @@@") },
            { "empty file", Array.Empty<byte>() },
            { "cut inside a block", Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher[..^5])) },
            { "broken final block", Encoding.ASCII.GetBytes(Convert.ToBase64String(brokenLast)) },
            { "another key", Encoding.ASCII.GetBytes(EncryptionManager.Encrypt(WorldJson, "AnotherKey123456")) },
            { "another key that passes the fill check", Encoding.ASCII.GetBytes(WrongKeyThatPassesPadding()) },
            { "JSON of another shape", Encoding.ASCII.GetBytes(EncryptionManager.Encrypt("{\"Saved\": []}")) },
            { "SavedObjects not an array", Encoding.ASCII.GetBytes(EncryptionManager.Encrypt("{\"SavedObjects\": {}}")) },
            { "record without a position", Encoding.ASCII.GetBytes(EncryptionManager.Encrypt("{\"SavedObjects\": [{\"ItemName\": \"Oak\", \"MobType\": 0}]}")) },
            { "team that is not a whole number", Encoding.ASCII.GetBytes(EncryptionManager.Encrypt(WorldJson.Replace("\"MobType\": 1", "\"MobType\": 1.5"))) },
            { "plain text, not JSON", Encoding.ASCII.GetBytes(EncryptionManager.Encrypt("hello")) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_world_file_is_kept_aside_and_a_new_world_is_generated(string kind, byte[] bytes)
    {
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            PrepareDataFolder = dir => File.WriteAllBytes(Path.Combine(dir, "DefaultWorld"), bytes),
        });

        var aside = h.WorldFilePath + SaveManager.SetAsideSuffix;
        Assert.True(File.Exists(aside), kind);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var warning = Assert.Single(h.Log.Warnings);
        // The closing quote matters: the set-aside path begins with the world file's path, so
        // without the quote that longer path alone would satisfy this check.
        Assert.Contains(h.WorldFilePath + "'", warning);
        Assert.Contains(aside, warning);

        // A new world stands and is saved; nothing of the damaged one was spawned.
        Assert.False(h.GameManager.IsWorldLoaded);
        Assert.Empty(h.Analytics.Named("load_world"));
        Assert.NotEmpty(h.Items);
        Assert.DoesNotContain(h.Items, i => i.ItemSO!.ItemName == "Soldier");
        // Reading the file back shows that the new world was saved in place of the damaged one, in
        // a form that loads.
        Assert.NotEmpty(h.ReadWorldFile().SavedObjects);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_kept()
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File("DefaultWorld"), "first damage");
        // Starting the game is the whole step: the start sets the damaged file aside, and
        // disposing it frees the folder before the next file is written.
        using (GameHarness.StartGame(new HarnessOptions { DataFolder = folder.Path })) { }
        File.WriteAllText(folder.File("DefaultWorld"), "second damage");
        using (GameHarness.StartGame(new HarnessOptions { DataFolder = folder.Path })) { }

        Assert.Equal("first damage", File.ReadAllText(folder.File("DefaultWorld.unreadable")));
        Assert.Equal("second damage", File.ReadAllText(folder.File("DefaultWorld.unreadable-2")));
    }

    // A wrong key decrypts to garbage; about one key in 256 also ends in valid fill, so only the
    // check of the JSON shape catches it. Search a few keys for one such case.
    private static string WrongKeyThatPassesPadding()
    {
        // Eight letters and eight digits make a 16-character key, as long as the other wrong key
        // above. At about one success in 256, the limit of 100,000 tries is far more than the
        // search should need.
        for (int i = 0; i < 100_000; i++)
        {
            var key = $"WrongKey{i:D8}";
            var text = EncryptionManager.Encrypt(WorldJson, key);
            try
            {
                // The decrypted text is ignored. What counts is that the default key raises no
                // `CryptographicException`; if it does, the loop goes on to the next key.
                EncryptionManager.Decrypt(text);
                return text;
            }
            catch (CryptographicException) { }
        }
        throw new InvalidOperationException("No key passed the fill check.");
    }
}
