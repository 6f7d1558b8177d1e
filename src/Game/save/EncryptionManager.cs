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
    private static readonly string key = BuildSettings.Current.WorldFileKey;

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
    public static void SaveEncryptedFile(string filePath, string data) => AtomicFile.WriteAllText(filePath, Encrypt(data));

    /// <summary>The decrypted text of the file, or null (with a warning) when there is no file.</summary>
    public static string? LoadEncryptedFile(string filePath, Log? log = null)
    {
        if (!File.Exists(filePath))
        {
            log?.Warning(FileNotFoundWarning);
            return null;
        }
        return Decrypt(File.ReadAllText(filePath, CipherText.Utf8NoBom));
    }
}
