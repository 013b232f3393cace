/*
 * Checks the locally stored player state: coins, game settings and the device id. Tests create a
 * BackendWorld first, seed PlayerPrefs directly where a starting value matters, then go through
 * UserManager or DeviceUtils and read the result back. Coin tests also listen to coinChanged,
 * which carries the new balance.
 */
using Pelmora.Engine.Storage;
using Pelmora.Sdk.Backend;

namespace Pelmora.Sdk.Tests.Backend;

public class UserManagerTests
{
    /// <summary>
    /// Zero and negative amounts succeed without touching the balance, 5 from 3 is refused, and 3
    /// from 3 is allowed and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, 3)]
    [InlineData(3, -2, true, 3)]
    [InlineData(3, 5, false, 3)]
    [InlineData(3, 3, true, 0)]
    [InlineData(10, 4, true, 6)]
    public void ConsumeCoin_spends_only_what_the_wallet_holds(int balance, int coins, bool ok, int after)
    {
        using var w = new BackendWorld();
        PlayerPrefs.SetInt(PreferenceKey.CoinAmount, balance);
        var changes = new List<int>();
        UserManager.coinChanged += changes.Add;

        Assert.Equal(ok, UserManager.ConsumeCoin(coins));
        Assert.Equal(after, UserManager.GetCoin());
        // An unchanged balance must raise no event: 10 less 4 gives the single entry 6, while a
        // refused 5 from 3 gives none.
        Assert.Equal(after != balance ? new[] { after } : Array.Empty<int>(), changes);
    }

    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(4, 4, true)]
    public void AddCoin_ignores_amounts_that_are_not_positive(int coins, int after, bool notified)
    {
        using var w = new BackendWorld();
        var changes = new List<int>();
        UserManager.coinChanged += changes.Add;

        UserManager.AddCoin(coins);

        Assert.Equal(after, UserManager.GetCoin());
        Assert.Equal(notified, changes.Count == 1);
        Assert.Equal(notified, w.Lines.Any(l => l.Message == $"Coin Balance Change : {after}"));
    }

    [Fact]
    public void AddCoin_stops_at_the_top_instead_of_wrapping()
    {
        using var w = new BackendWorld();
        // Starting one below the maximum, adding 5 would wrap to a negative int; the balance is
        // capped instead.
        PlayerPrefs.SetInt(PreferenceKey.CoinAmount, int.MaxValue - 1);

        UserManager.AddCoin(5);

        Assert.Equal(int.MaxValue, UserManager.GetCoin());
    }

    [Fact]
    public void ChangeGameSettings_leaves_negative_values_alone()
    {
        using var w = new BackendWorld();
        UserManager.ChangeGameSettings(1, 1, 0);

        UserManager.ChangeGameSettings(-1, 0, 1);

        // The getter argument is the fallback for a missing key. Passing the opposite of the
        // expected value proves that the stored one was read; after DeleteAll the fallback itself
        // comes back.
        Assert.True(UserManager.IsMusicOn(0));
        Assert.False(UserManager.IsSoundOn(1));
        Assert.True(UserManager.IsVibrationOn(0));
        PlayerPrefs.DeleteAll();
        Assert.Equal((true, false), (UserManager.IsMusicOn(1), UserManager.IsSoundOn(0)));
    }

    [Fact]
    public void DeviceId_is_made_once_and_kept()
    {
        using var w = new BackendWorld();

        var id = DeviceUtils.DeviceId();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.Equal(id, DeviceUtils.DeviceId());
        // An empty stored id counts as missing, so a new one is generated.
        PlayerPrefs.SetString(PreferenceKey.DeviceUniqueId, "");
        Assert.NotEqual(id, DeviceUtils.DeviceId());
    }
}
