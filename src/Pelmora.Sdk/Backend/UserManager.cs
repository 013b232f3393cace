using Pelmora.Engine;
using Pelmora.Engine.Storage;
using Pelmora.Sdk.Utils;

namespace Pelmora.Sdk.Backend;

/// <summary>The device's backend account, its login record, and the SDK's coin wallet and sound switches.</summary>
public static class UserManager
{
    private static readonly Action<int> LogCoinChange = balance => Log.Info($"Coin Balance Change : {balance}");

    /// <summary>Called with the new balance after every change.</summary>
    public static Action<int>? coinChanged = LogCoinChange;

    /// <summary>The login record, logging the device in first when none is stored. None or a token-less user on failure.</summary>
    public static async Task<Self?> DeviceLoginInfo()
    {
        var stored = SelfInfo();
        if (stored is not null) return stored;

        var response = await CorvalaApi.DeviceLogin();
        var body = response.Content ?? "";
        if (!ApiResponse.IsError(response))
        {
            LoginRecordStore.Write(body);
            CorvalaApi.InitializeTokenAndMacKey(body);
        }

        Log.Info("DeviceLoginInfo:" + SecretMask.Apply(body));
        return ApiResponse.IsError(response) ? null : ApiResponse.Data<Self>(response);
    }

    /// <summary>The stored login record, or none when there is none (or it cannot be read).</summary>
    public static Self? SelfInfo()
    {
        var record = LoginRecordStore.Read();
        if (string.IsNullOrEmpty(record)) return null;
        var self = JsonTool.JsonToObject<Self>(record);
        if (self is null) Log.Error("stored login record is not a readable user; treated as logged out");
        return self;
    }

    /// <summary>
    /// Ends the session: with <paramref name="safeLogout"/> the push registration and the token are withdrawn
    /// first (their failures do not stop the log-out); then the record and device id go and the provider is
    /// signed out. The in-memory session of the client stays as it was.
    /// </summary>
    public static async Task Logout(bool safeLogout)
    {
        var self = SelfInfo();
        var provider = self is null ? null
            : !string.IsNullOrEmpty(self.facebookId) ? "facebook"
            : !string.IsNullOrEmpty(self.appleId) ? "apple"
            : null;

        if (safeLogout)
        {
            if (self is null)
            {
                Log.Info("Logout: no login record; nothing to withdraw from the backend");
            }
            else
            {
                await CorvalaApi.DeletePushToken();
                await CorvalaApi.Logout(self.token);
            }
        }

        LoginRecordStore.Write("");
        PlayerPrefs.SetString(PreferenceKey.DeviceUniqueId, "");
        if (provider is not null) ShellAuth.Logout(provider);
    }

    public static void AddCoin(int coins)
    {
        if (coins <= 0) return;
        // A wallet at the top stays there rather than wrapping to a negative balance.
        var balance = (int)Math.Min((long)GetCoin() + coins, int.MaxValue);
        PlayerPrefs.SetInt(PreferenceKey.CoinAmount, balance);
        coinChanged?.Invoke(balance);
        Log.Info($"AddCoin {coins}");
    }

    public static bool ConsumeCoin(int coins)
    {
        if (coins <= 0) return true;
        var balance = GetCoin();
        if (balance < coins) return false;
        balance -= coins;
        PlayerPrefs.SetInt(PreferenceKey.CoinAmount, balance);
        coinChanged?.Invoke(balance);
        return true;
    }

    public static int GetCoin() => PlayerPrefs.GetInt(PreferenceKey.CoinAmount, 0);

    /// <summary>Stores each value that is 0 or more; a negative one leaves its switch alone.</summary>
    public static void ChangeGameSettings(int music, int sound, int vibration)
    {
        if (music >= 0) PlayerPrefs.SetInt(PreferenceKey.GameMusic, music);
        if (sound >= 0) PlayerPrefs.SetInt(PreferenceKey.GameSound, sound);
        if (vibration >= 0) PlayerPrefs.SetInt(PreferenceKey.GameVibration, vibration);
    }

    public static bool IsMusicOn(int defaultValue) => PlayerPrefs.GetInt(PreferenceKey.GameMusic, defaultValue) == 1;

    public static bool IsSoundOn(int defaultValue) => PlayerPrefs.GetInt(PreferenceKey.GameSound, defaultValue) == 1;

    public static bool IsVibrationOn(int defaultValue) => PlayerPrefs.GetInt(PreferenceKey.GameVibration, defaultValue) == 1;

    internal static void Reset() => coinChanged = LogCoinChange;
}
