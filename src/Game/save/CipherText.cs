using System.Security.Cryptography;
using System.Text;

namespace BattleSandbox.Game.Save;

/// <summary>
/// The stored text form shared by the world file and encrypted preferences: AES-128-CBC with a
/// zero vector and PKCS#7 fill over the UTF-8 bytes, written as standard Base64. Equal texts give
/// equal output under the same key, by design: the file carries no header, vector or checksum.
/// </summary>
internal static class CipherText
{
    public static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly byte[] ZeroVector = new byte[16];

    public static Aes CreateAes(string keyText)
    {
        var key = Encoding.UTF8.GetBytes(keyText);
        if (key.Length != 16) throw new ArgumentException("The key text must give exactly 16 bytes.", nameof(keyText));
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        aes.IV = ZeroVector;
        return aes;
    }

    /// <summary>One final-block transform over all plain bytes.</summary>
    public static string EncryptBlock(string plainText, string keyText)
    {
        using var aes = CreateAes(keyText);
        using var encryptor = aes.CreateEncryptor();
        var plain = Utf8NoBom.GetBytes(plainText);
        return Convert.ToBase64String(encryptor.TransformFinalBlock(plain, 0, plain.Length));
    }

    /// <summary>The reverse of <see cref="EncryptBlock"/>; throws FormatException or CryptographicException on bad input.</summary>
    public static string DecryptBlock(string cipherText, string keyText)
    {
        var cipher = Convert.FromBase64String(cipherText);
        using var aes = CreateAes(keyText);
        using var decryptor = aes.CreateDecryptor();
        return Utf8NoBom.GetString(decryptor.TransformFinalBlock(cipher, 0, cipher.Length));
    }
}
