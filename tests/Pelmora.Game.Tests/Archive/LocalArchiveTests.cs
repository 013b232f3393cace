/*
 * Checks the saved settings and progress behind LocalArchive and SwitchesArchiveController:
 * defaults, stored types, change events, refused writes and list handling. xUnit builds a new
 * instance of the class for each test, so every test starts with its own GameWorld and disposes it
 * at the end. The archive classes are used through static members, and the tests look at the
 * outcome either through the same properties or in the world's store beneath them. Where
 * persistence is the point, Restart stands between the write and the read.
 */
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Archive;

public sealed class LocalArchiveTests : IDisposable
{
    private readonly GameWorld _world = new(withCatalogue: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Fresh_installation_reads_the_defaults()
    {
        Assert.Equal(0, LocalArchive.CurrentLevel);
        Assert.Equal(0, LocalArchive.DiamondAmount);
        Assert.Equal(0, LocalArchive.LastLoseLevel);
        Assert.False(LocalArchive.Rated);
        Assert.Equal(1, LocalArchive.LikeLevel);
        Assert.Equal(1, LocalArchive.DiamondLevel);
        Assert.Equal(0, LocalArchive.LastBestLikeAmount);
        Assert.Equal(0, LocalArchive.TotalLikeAmount);
        Assert.Equal(3, LocalArchive.CurrentSkinColor);
        Assert.Empty(LocalArchive.BgUnlocked);
        Assert.Equal(0, LocalArchive.SpecialLevelUnlocked);
        Assert.Equal(0, LocalArchive.SpecialLevelLastUnlockLevel);
        Assert.False(LocalArchive.IsPlayingLevelSpecial);
        Assert.Equal(FinishType.Default, LocalArchive.CurrentFinishType);
        Assert.Equal(0, LocalArchive.NextShowFinishTypeIndex);
        Assert.Empty(LocalArchive.UnlockedFinishTypeIndex);
        Assert.False(LocalArchive.IsPlayingXmas);
        Assert.Equal(0, LocalArchive.CurrentXmasLevel);
        Assert.False(LocalArchive.GetXmasReward);
        Assert.False(LocalArchive.XmasMusicStatus);
        Assert.Equal(0, LocalArchive.MusicIndex);
        Assert.True(SwitchesArchiveController.Music);
        Assert.True(SwitchesArchiveController.Sound);
        Assert.True(SwitchesArchiveController.Vibration);
        // Reading must not write: after all the getters above have run, the store still holds no
        // key.
        Assert.Empty(_world.Store.Keys());
    }

    [Fact]
    public void Values_are_stored_under_the_key_names_with_their_types_and_survive_a_restart()
    {
        LocalArchive.CurrentLevel = 12;
        LocalArchive.Rated = true;
        LocalArchive.CurrentFinishType = FinishType.Smash;
        LocalArchive.UnlockFinishType(2);
        SwitchesArchiveController.Vibration = false;

        // Without the restart, the reads below could be answered from values still held in memory
        // and would prove nothing about the save file.
        _world.Restart();

        Assert.Equal(12, LocalArchive.CurrentLevel);
        Assert.True(LocalArchive.Rated);
        Assert.Equal(FinishType.Smash, LocalArchive.CurrentFinishType);
        Assert.Equal(new[] { 2 }, LocalArchive.UnlockedFinishTypeIndex);
        Assert.False(SwitchesArchiveController.Vibration);
        // The type tags are compared as text because they are part of the stored form: an enum
        // carries its type name, and the unlocked indexes are kept as int[].
        Assert.Equal("int", _world.Store.TypeOf("CurrentLevel"));
        Assert.Equal("bool", _world.Store.TypeOf("Rated"));
        Assert.Equal("enum:FinishType", _world.Store.TypeOf("CurrentFinishType"));
        Assert.Equal("int[]", _world.Store.TypeOf("UnlockedFinishTypeIndex"));
        Assert.Equal("bool", _world.Store.TypeOf("Vibration"));
    }

    /// <summary>
    /// Each row gives an event name, a write and the payload the event should carry, with null for
    /// events that carry no data. The written values equal the defaults of a fresh installation, so
    /// running a row changes nothing.
    /// </summary>
    public static TheoryData<string, Action, object?> EventSetters => new()
    {
        { CustomUIEventNames.OnCoinAmountChanged, () => LocalArchive.DiamondAmount = 0, 0 },
        { SwitchesArchiveController.OnMusicChange, () => LocalArchive.MusicIndex = 0, null },
        { SwitchesArchiveController.OnXmasMusicUnlock, () => LocalArchive.XmasMusicStatus = false, null },
        { SwitchesArchiveController.OnMusicSwitch, () => SwitchesArchiveController.Music = true, true },
        { SwitchesArchiveController.OnSoundSwitch, () => SwitchesArchiveController.Sound = true, true },
        { SwitchesArchiveController.OnVibrationSwitch, () => SwitchesArchiveController.Vibration = true, true },
    };

    [Theory]
    [MemberData(nameof(EventSetters))]
    public void Setters_raise_their_event_even_when_the_value_is_unchanged(string eventName, Action writeDefault, object? payload)
    {
        var seen = new List<object?>();
        CustomEventManager.Instance.AddListener(eventName, (_, udata) => seen.Add(udata));

        // Written twice because the first write might count as a change from unset to set, while
        // the second one certainly changes nothing. Both must still raise the event.
        writeDefault();
        writeDefault();

        Assert.Equal(new[] { payload, payload }, seen);
    }

    [Theory]
    [MemberData(nameof(EventSetters))]
    public void A_write_the_save_file_refuses_raises_no_event(string eventName, Action writeDefault, object? payload)
    {
        // The rows are shared with the theory above, which forces this parameter here although
        // there is no event to compare it with.
        _ = payload;
        // Pooling is off so that disposing this second connection really closes its handle on the
        // save file.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_world.Store.FilePath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The trigger becomes part of the database schema, so it also applies to the store's
            // own connection: the next insert into kv is aborted with a genuine SQLite error.
            cmd.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'disk full'); END";
            cmd.ExecuteNonQuery();
        }

        var seen = new List<object?>();
        CustomEventManager.Instance.AddListener(eventName, (_, udata) => seen.Add(udata));
        using var log = new LogCapture();

        writeDefault();

        Assert.Empty(seen);
        // The refused write shows up as one logged error and does not throw, since an exception
        // from the setter would have failed the test earlier.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Coin_listeners_read_the_new_balance_through_the_property()
    {
        LocalArchive.DiamondAmount = 5;
        int? readInside = null;
        CustomEventManager.Instance.AddListener(CustomUIEventNames.OnCoinAmountChanged, (_, _) => readInside = LocalArchive.DiamondAmount);

        // The new value must be readable before the event goes out. Raised any earlier, the
        // listener would still read 5.
        LocalArchive.DiamondAmount = 40;

        Assert.Equal(40, readInside);
    }

    [Fact]
    public void UnlockBg_appends_even_a_present_index_and_UnlockFinishType_does_not()
    {
        // Unlocking 1, 1, 0 keeps all three entries, while 3, 0, 3 drops the repeated 3. Both
        // lists keep the order of unlocking and are not sorted.
        LocalArchive.UnlockBg(1);
        LocalArchive.UnlockBg(1);
        LocalArchive.UnlockBg(0);
        LocalArchive.UnlockFinishType(3);
        LocalArchive.UnlockFinishType(0);
        LocalArchive.UnlockFinishType(3);

        Assert.Equal(new[] { 1, 1, 0 }, LocalArchive.BgUnlocked);
        Assert.Equal(new[] { 3, 0 }, LocalArchive.UnlockedFinishTypeIndex);
    }

    [Fact]
    public void Returned_lists_are_copies_until_written_back()
    {
        LocalArchive.UnlockBg(2);
        var list = LocalArchive.BgUnlocked;
        // This changes the caller's copy alone. Code that forgets to assign the list back loses
        // the change without any error.
        list.Add(9);
        Assert.Equal(new[] { 2 }, LocalArchive.BgUnlocked);

        LocalArchive.BgUnlocked = list;
        Assert.Equal(new[] { 2, 9 }, LocalArchive.BgUnlocked);
    }

    [Fact]
    public void Christmas_mode_is_kept_by_the_store_across_a_reopen()
    {
        LocalArchive.IsPlayingXmas = true;
        Assert.True(LocalArchive.IsPlayingXmas);

        _world.Restart();
        Assert.True(LocalArchive.IsPlayingXmas);
    }
}
