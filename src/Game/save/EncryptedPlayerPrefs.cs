using System.Globalization;
using System.Security.Cryptography;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;

namespace BattleSandbox.Game.Save;

/// <summary>
/// Single preference values kept in the stored text form under a key of their own. A static
/// facade over a preferences store: the game points it at the world's store at start; a test
/// points it at its own store and resets it. The store belongs to the flow of execution that set
/// it, so tests running side by side do not share one. Nothing here writes the store to disk.
/// </summary>
public static class EncryptedPlayerPrefs
{
    // A build setting, fixed for the life of the game: see content/build-settings.json.
#pragma warning disable IDE1006 // the key keeps its established name
    private static readonly string _encryptionKey = BuildSettings.Current.PreferencesKey;
#pragma warning restore IDE1006

    private sealed record Binding(PreferencesStore Store, Log? Log);

    private static readonly AsyncLocal<Binding?> Current = new();

    /// <summary>The store values go to; an in-memory one until <see cref="UseStore"/> is called.</summary>
    public static PreferencesStore Store => Bound.Store;

    private static Binding Bound => Current.Value ??= new Binding(new PreferencesStore(), null);

    /// <summary>Points the facade at a store; unreadable values are reported to <paramref name="log"/>.</summary>
    public static void UseStore(PreferencesStore store, Log? log = null) =>
        Current.Value = new Binding(store ?? throw new ArgumentNullException(nameof(store)), log);

    /// <summary>Forgets the store; the next use starts a fresh in-memory one.</summary>
    public static void Reset() => Current.Value = null;

    public static string Encrypt(string plainText) => CipherText.EncryptBlock(plainText, _encryptionKey);

    public static string Decrypt(string encryptedText) => CipherText.DecryptBlock(encryptedText, _encryptionKey);

    public static void SetEncryptedString(string key, string value) => Store.SetString(key, Encrypt(value));

    public static string GetEncryptedString(string key, string defaultValue) =>
        TryRead(key, out var text) ? text : defaultValue;

    public static void SetEncryptedInt(string key, int value) =>
        Store.SetString(key, Encrypt(value.ToString(CultureInfo.InvariantCulture)));

    public static int GetEncryptedInt(string key, int defaultValue)
    {
        if (!TryRead(key, out var text)) return defaultValue;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Warn(key, "is not a whole number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    // The game's number format is the invariant one on every device (invariant globalisation).
    public static void SetEncryptedFloat(string key, float value) =>
        Store.SetString(key, Encrypt(value.ToString("R", CultureInfo.InvariantCulture)));

    public static float GetEncryptedFloat(string key, float defaultValue)
    {
        if (!TryRead(key, out var text)) return defaultValue;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
        Warn(key, "is not a number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    // A stored value that does not decrypt (edited by hand, another key) reads as absent, with a warning.
    private static bool TryRead(string key, out string text)
    {
        text = "";
        var store = Store;
        if (!store.HasKey(key)) return false;
        try
        {
            text = Decrypt(store.GetString(key));
            return true;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            Warn(key, "cannot be decrypted", "the default");
            return false;
        }
    }

    private static void Warn(string key, string problem, string fallback) =>
        Bound.Log?.Warning($"Encrypted preference '{key}' {problem}; using {fallback}.");
}
