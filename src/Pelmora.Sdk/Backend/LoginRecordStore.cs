using System.Security.Cryptography;
using System.Text;
using Pelmora.Engine;
using Pelmora.Engine.Storage;

namespace Pelmora.Sdk.Backend;

/// <summary>
/// The login record (session token and signing key) kept encrypted at rest: AES-GCM in the preference store,
/// with a fresh nonce per write and the key in an owner-only file "login.key" in the data folder, apart from
/// the saves. A plain record left under "DeviceLoginUserInfo" by an older build is moved in on first read.
/// </summary>
public static class LoginRecordStore
{
    public const string KeyFileName = "login.key";

    /// <summary>Preference holding base64(nonce | tag | ciphertext).</summary>
    public const string EncryptedKey = "DeviceLoginUserInfoSecure";

    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;
    private static readonly byte[] Associated = Encoding.UTF8.GetBytes(PreferenceKey.DeviceLoginUserInfo);

    private static byte[]? _key;
    private static string? _keyPath;

    /// <summary>The record, or "" when none is stored (or the stored one cannot be opened).</summary>
    public static string Read()
    {
        var plain = PlayerPrefs.GetString(PreferenceKey.DeviceLoginUserInfo, "");
        if (!string.IsNullOrEmpty(plain))
        {
            if (Write(plain))
            {
                PlayerPrefs.DeleteKey(PreferenceKey.DeviceLoginUserInfo);
                Log.Info("login record moved to the encrypted store");
            }

            return plain;
        }

        var sealedText = PlayerPrefs.GetString(EncryptedKey, "");
        if (string.IsNullOrEmpty(sealedText)) return "";
        try
        {
            var blob = Convert.FromBase64String(sealedText);
            if (blob.Length < NonceSize + TagSize) throw new CryptographicException("record too short");
            var key = LoadKey(create: false, out var setAside);
            if (key is null)
            {
                if (!setAside) throw new CryptographicException("the key file is missing");
                // The damaged key was already reported; the record it sealed cannot be opened by anything now.
                PlayerPrefs.DeleteKey(EncryptedKey);
                return "";
            }

            var nonce = blob.AsSpan(0, NonceSize);
            var tag = blob.AsSpan(NonceSize, TagSize);
            var cipher = blob.AsSpan(NonceSize + TagSize);
            var clear = new byte[cipher.Length];
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(nonce, cipher, tag, clear, Associated);
            return Encoding.UTF8.GetString(clear);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or IOException or UnauthorizedAccessException)
        {
            // An unreadable record cannot sign anything; dropping it lets the next login start clean.
            Log.Error($"stored login record could not be opened ({e.Message}); it is discarded");
            PlayerPrefs.DeleteKey(EncryptedKey);
            return "";
        }
    }

    /// <summary>Stores the record ("" removes it); false when it could not be sealed.</summary>
    public static bool Write(string record)
    {
        if (string.IsNullOrEmpty(record))
        {
            Delete();
            return true;
        }

        try
        {
            var key = LoadKey(create: true, out _)!;
            var clear = Encoding.UTF8.GetBytes(record);
            var blob = new byte[NonceSize + TagSize + clear.Length];
            var nonce = blob.AsSpan(0, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(key, TagSize);
            aes.Encrypt(nonce, clear, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), Associated);
            PlayerPrefs.SetString(EncryptedKey, Convert.ToBase64String(blob));
            return true;
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"login record could not be stored: {e.Message}");
            return false;
        }
    }

    public static void Delete()
    {
        PlayerPrefs.DeleteKey(EncryptedKey);
        PlayerPrefs.DeleteKey(PreferenceKey.DeviceLoginUserInfo);
    }

    /// <summary>Forget the cached key (tests switch data folders).</summary>
    internal static void Reset()
    {
        _key = null;
        _keyPath = null;
    }

    /// <summary>
    /// The key, from the cache or the file; made when missing and <paramref name="create"/> is set. A key file of
    /// the wrong length would fail every later write for ever, so it is moved aside (reported once, in
    /// <paramref name="setAside"/>) and treated as missing.
    /// </summary>
    private static byte[]? LoadKey(bool create, out bool setAside)
    {
        setAside = false;
        var path = Path.Combine(Application.PersistentDataPath, KeyFileName);
        if (_key is not null && _keyPath == path) return _key;
        if (File.Exists(path))
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == KeySize)
            {
                BackendSettings.OwnerOnly(path);
                return Remember(path, bytes);
            }

            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            File.Move(path, aside);
            setAside = true;
            Log.Error($"{KeyFileName} is damaged ({bytes.Length} bytes, expected {KeySize}); moved aside as {Path.GetFileName(aside)} and a new key is made, so the device signs in again");
        }

        if (!create) return null;
        var key = RandomNumberGenerator.GetBytes(KeySize);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options)) stream.Write(key);
        BackendSettings.OwnerOnly(path);
        return Remember(path, key);
    }

    private static byte[] Remember(string path, byte[] key)
    {
        _key = key;
        _keyPath = path;
        return key;
    }
}
