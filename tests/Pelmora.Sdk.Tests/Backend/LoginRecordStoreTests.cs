/*
 * Checks LoginRecordStore, which keeps the login record encrypted in PlayerPrefs and its key in a
 * file in the data folder. Each test opens a BackendWorld for an empty folder and preferences,
 * stores a record, and may then damage the sealed text or the key file. Reset makes the store
 * forget the key it holds in memory, so the next call reads the file again; a changed key file
 * would otherwise go unnoticed. A record that cannot be opened reads as an empty string and is
 * logged as an error.
 */
using Pelmora.Engine.Storage;
using Pelmora.Sdk.Backend;

namespace Pelmora.Sdk.Tests.Backend;

public class LoginRecordStoreTests
{
    private const string Record = "{\"uid\":5000000001,\"token\":\"tok-secret\",\"mac_key\":\"key-secret\"}";

    [Fact]
    public void The_record_is_sealed_with_a_fresh_nonce_and_an_owner_only_key_file()
    {
        using var w = new BackendWorld();

        LoginRecordStore.Write(Record);
        var first = PlayerPrefs.GetString(LoginRecordStore.EncryptedKey);
        LoginRecordStore.Write(Record);
        var second = PlayerPrefs.GetString(LoginRecordStore.EncryptedKey);

        Assert.Equal(Record, LoginRecordStore.Read());
        // The same record was written twice, so only a new nonce can make the sealed texts differ.
        Assert.NotEqual(first, second);
        Assert.DoesNotContain("tok-secret", first);
        Assert.False(PlayerPrefs.HasKey(PreferenceKey.DeviceLoginUserInfo));
        var keyFile = Path.Combine(w.DataDir, LoginRecordStore.KeyFileName);
        // The key is stored as 32 raw bytes, that is 256 bits.
        Assert.Equal(32, new FileInfo(keyFile).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

        // A restart (key read back from the file) still opens it.
        LoginRecordStore.Reset();
        Assert.Equal(Record, LoginRecordStore.Read());
    }

    [Fact]
    public void A_plain_record_is_moved_into_the_encrypted_store()
    {
        using var w = new BackendWorld();
        PlayerPrefs.SetString(PreferenceKey.DeviceLoginUserInfo, Record);

        // Reading has a side effect here: it seals the plain record under the encrypted key and
        // removes the plain one.
        Assert.Equal(Record, LoginRecordStore.Read());
        Assert.False(PlayerPrefs.HasKey(PreferenceKey.DeviceLoginUserInfo));
        Assert.True(PlayerPrefs.HasKey(LoginRecordStore.EncryptedKey));
        Assert.Equal("tok-secret", UserManager.SelfInfo()!.token);
    }

    /// <summary>
    /// The first two kinds spoil the sealed text in the preferences, the last two the key file.
    /// </summary>
    public enum Damage
    {
        FlippedByte,
        NotBase64,
        KeyFileLost,
        KeyFileReplaced,
    }

    [Theory]
    [InlineData(Damage.FlippedByte)]
    [InlineData(Damage.NotBase64)]
    [InlineData(Damage.KeyFileLost)]
    [InlineData(Damage.KeyFileReplaced)]
    public void A_record_that_cannot_be_opened_reads_as_none_with_one_error(Damage damage)
    {
        using var w = new BackendWorld();
        LoginRecordStore.Write(Record);
        var keyFile = Path.Combine(w.DataDir, LoginRecordStore.KeyFileName);
        var sealedText = PlayerPrefs.GetString(LoginRecordStore.EncryptedKey);
        switch (damage)
        {
            case Damage.FlippedByte:
                var blob = Convert.FromBase64String(sealedText);
                // Flips the lowest bit of the last byte. The text remains valid Base64, so the
                // damage shows only when the record is opened.
                blob[^1] ^= 1;
                PlayerPrefs.SetString(LoginRecordStore.EncryptedKey, Convert.ToBase64String(blob));
                break;
            case Damage.NotBase64:
                // '%' is not a Base64 character, so decoding fails before any decryption.
                PlayerPrefs.SetString(LoginRecordStore.EncryptedKey, "%%%");
                break;
            case Damage.KeyFileLost:
                File.Delete(keyFile);
                break;
            case Damage.KeyFileReplaced:
                // The length is right, so the file passes as a key and the mismatch appears only
                // on opening the record.
                File.WriteAllBytes(keyFile, new byte[32]);
                break;
        }

        LoginRecordStore.Reset();

        Assert.Equal("", LoginRecordStore.Read());
        Assert.Single(w.Errors);
        // The unusable text is removed, so the second read finds no record and returns empty
        // again.
        Assert.False(PlayerPrefs.HasKey(LoginRecordStore.EncryptedKey));
        Assert.Equal("", LoginRecordStore.Read());
    }

    [Fact]
    public void Writing_nothing_removes_both_forms_of_the_record()
    {
        using var w = new BackendWorld();
        LoginRecordStore.Write(Record);
        // Set after Write, so that both forms exist at once before the removal.
        PlayerPrefs.SetString(PreferenceKey.DeviceLoginUserInfo, Record);

        // An empty string means "no record" and deletes instead of sealing an empty text.
        LoginRecordStore.Write("");

        Assert.False(PlayerPrefs.HasKey(LoginRecordStore.EncryptedKey));
        Assert.False(PlayerPrefs.HasKey(PreferenceKey.DeviceLoginUserInfo));
        Assert.Null(UserManager.SelfInfo());
    }
}

public class DamagedKeyFileTests
{
    private const string Record = "{\"uid\":5000000001,\"token\":\"tok-secret\",\"mac_key\":\"key-secret\"}";

    /// <summary>
    /// The lengths lie on both sides of the required 32. The flag decides whether Read or Write
    /// meets the bad file first, since either must be able to repair it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(16, true)]
    [InlineData(33, false)]
    [InlineData(31, false)]
    public void A_key_file_of_the_wrong_length_is_moved_aside_and_replaced_with_one_error(int length, bool readFirst)
    {
        using var w = new BackendWorld();
        LoginRecordStore.Write(Record);
        var keyFile = Path.Combine(w.DataDir, LoginRecordStore.KeyFileName);
        File.WriteAllBytes(keyFile, new byte[length]);
        LoginRecordStore.Reset();

        // The record was sealed with the lost key, so it reads as none. Without this read, Write
        // simply replaces it.
        if (readFirst) Assert.Equal("", LoginRecordStore.Read());
        Assert.True(LoginRecordStore.Write(Record));
        // The second write has to use the key made by the first and not move the file aside again.
        Assert.True(LoginRecordStore.Write(Record));

        Assert.Equal(Record, LoginRecordStore.Read());
        // Forces the key to be read from the replaced file, which proves that the new key was
        // saved and not only kept in memory.
        LoginRecordStore.Reset();
        Assert.Equal(Record, LoginRecordStore.Read());
        Assert.Equal(32, new FileInfo(keyFile).Length);
        var aside = Assert.Single(Directory.GetFiles(w.DataDir, LoginRecordStore.KeyFileName + ".damaged-*"));
        // The damaged file keeps its length, so it was moved and not emptied or rewritten.
        Assert.Equal(length, new FileInfo(aside).Length);
        // One error covers the whole incident, even when the lost record was read first.
        Assert.Contains(LoginRecordStore.KeyFileName, Assert.Single(w.Errors));
    }
}
