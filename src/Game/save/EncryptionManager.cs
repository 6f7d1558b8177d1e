using System.Security.Cryptography;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;

namespace BattleSandbox.Game.Save;

/// <summary>Whole-file encryption of the world file (Base64 of AES-encrypted UTF-8 text).</summary>
public static class EncryptionManager
{
    public const string FileNotFoundWarning = "Файл не найден.";

    // A build setting, fixed for the life of the game: see content/build-settings.json.
#pragma warning disable IDE1006 // the key keeps its established name
    private static readonly string key = BuildSettings.Current.WorldFileKey;
#pragma warning restore IDE1006

    public static string Encrypt(string plainText) => Encrypt(plainText, key);

    internal static string Encrypt(string plainText, string keyText)
    {
        using var aes = CipherText.CreateAes(keyText);
        using var buffer = new MemoryStream();
        // Closing the writer closes the crypto stream, which flushes the final block.
        using (var crypto = new CryptoStream(buffer, aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true))
        using (var writer = new StreamWriter(crypto, CipherText.Utf8NoBom))
        {
            writer.Write(plainText);
        }
        return Convert.ToBase64String(buffer.ToArray());
    }

    /// <summary>Throws FormatException (not Base64) or CryptographicException (wrong key, broken block).</summary>
    public static string Decrypt(string cipherText) => Decrypt(cipherText, key);

    internal static string Decrypt(string cipherText, string keyText)
    {
        var cipher = Convert.FromBase64String(cipherText);
        using var aes = CipherText.CreateAes(keyText);
        using var source = new MemoryStream(cipher);
        using var crypto = new CryptoStream(source, aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var reader = new StreamReader(crypto, CipherText.Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Replaces the file with the encrypted text, atomically.</summary>
    public static void SaveEncryptedFile(string filePath, string data) => SaveEncryptedFile(LocalFileSystem.Instance, filePath, data);

    public static void SaveEncryptedFile(IFileSystem fs, string filePath, string data) => AtomicFile.WriteAllText(fs, filePath, Encrypt(data));

    /// <summary>The decrypted text of the file, or null (with a warning) when there is no file.</summary>
    public static string? LoadEncryptedFile(string filePath, Log? log = null) => LoadEncryptedFile(LocalFileSystem.Instance, filePath, log);

    /// <summary>
    /// The decrypted text of the file, or null (with a warning) when nothing stands at the path.
    /// Throws IOException or UnauthorizedAccessException (cannot be read), FormatException or
    /// CryptographicException (not this game's cipher text).
    /// </summary>
    public static string? LoadEncryptedFile(IFileSystem fs, string filePath, Log? log = null)
    {
        if (fs.KindOf(filePath) == FileEntryKind.None)
        {
            log?.Warning(FileNotFoundWarning);
            return null;
        }
        if (fs.KindOf(filePath) == FileEntryKind.Directory)
            throw new IOException($"'{filePath}' is a folder, not a file.");
        return Decrypt(DecodeText(fs.ReadAllBytes(filePath)));
    }

    // The file is Base64 text; a byte-order mark, if an editor added one, is dropped.
    private static string DecodeText(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return CipherText.Utf8NoBom.GetString(bytes, start, bytes.Length - start);
    }
}
