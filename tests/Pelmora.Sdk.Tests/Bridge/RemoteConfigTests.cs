/*
 * Checks how remote configuration text from the shell becomes typed values, and how some game
 * events are named. Host.Remote plays the shell's store: CorvalaRemote is asked for a value on
 * each call, while CustomRemoteConfig copies its value into static state only when Initialize
 * runs. After changing Host.Remote, a test must therefore call Initialize again before reading the
 * mid-level switch.
 */
using Pelmora.Engine;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Tests.Bridge;

public class RemoteConfigTests : BridgeFixture
{
    [Fact]
    public void MidLevelSwitchKeepsItsLastValueWhenTheShellStopsServingIt()
    {
        Host.Remote["remote_level_mid_iv"] = "1";
        CustomRemoteConfig.Initialize();
        Assert.True(CustomRemoteConfig.RemoteLevelMidIv);

        // A missing key and an empty value are tried in turn, and both must leave the earlier 1 in
        // place.
        Host.Remote.Remove("remote_level_mid_iv");
        CustomRemoteConfig.Initialize();
        Host.Remote["remote_level_mid_iv"] = "";
        CustomRemoteConfig.Initialize();
        Assert.Equal(1, CustomRemoteConfig.remote_level_mid_iv);
        Assert.True(CustomRemoteConfig.RemoteLevelMidIv);

        Host.Remote["remote_level_mid_iv"] = "2";
        CustomRemoteConfig.Initialize();
        // The switch is on for 1 but off for 2, so it is not a test for non-zero. The log line
        // below shows the previous value, 1, being passed as the default for this read.
        Assert.False(CustomRemoteConfig.RemoteLevelMidIv);
        Assert.Contains("Custom GetRemoteConfigInt key = remote_level_mid_iv, result = 2, defaultValue = 1", Lines(LogType.Log));
    }

    [Fact]
    public void AShellWithoutValuesGivesEveryDefault()
    {
        Assert.Equal(0, CorvalaRemote.RemoteGameInterstitialUntilLevel());
        Assert.Equal(60, CorvalaRemote.RemoteInterstitialAdInterval());
        Assert.Equal(1, CorvalaRemote.RemoteUnityShowBanner());
        Assert.Equal(1, CorvalaRemote.RemoteShowMrec());
        Assert.Equal(1, CorvalaRemote.RemoteShowNative());
        CustomRemoteConfig.Initialize();
        Assert.False(CustomRemoteConfig.RemoteLevelMidIv);
        Assert.Contains("GetRemoteConfigInt result = , defaultValue  = 60", Lines(LogType.Log));
    }

    [Theory]
    [InlineData("45", 45)]
    [InlineData(" 7 ", 7)]
    [InlineData("soon", 60)]
    [InlineData("99999999999", 60)]
    public void IntValuesAreDecimalTextElseTheDefault(string answer, int expected)
    {
        // Spaces around the digits are accepted. 99999999999 is valid decimal text but exceeds the
        // int maximum of 2147483647, so it falls back to 60 just as "soon" does.
        Host.Remote["remote_interstitial_ad_interval"] = answer;
        Assert.Equal(expected, CorvalaRemote.RemoteInterstitialAdInterval());
    }

    [Fact]
    public void StringReaderFallsBackOnlyForMissingValues()
    {
        Host.Remote["k"] = "v";
        // Despite its name, this overload takes a string default and returns the text unparsed.
        Assert.Equal("v", CorvalaRemote.GetRemoteConfigInt("k", "d"));
        Assert.Equal("d", CorvalaRemote.GetRemoteConfigInt("missing", "d"));
    }

    [Theory]
    [InlineData(0, "custom_level_1_select_1")]
    [InlineData(3, "custom_level_1_select_4")]
    public void FirstLevelStationEventsCountFromOne(int index, string key)
    {
        // The index counts from zero but the event key from one, so index 3 gives select_4. The
        // skin number below is sent unshifted.
        EventLogController.FirstLevelSelectionLog(index);
        EventLogController.SkinColorSelect(3);
        Host.RunPosted();
        var events = Host.Calls.Where(c => c.Method == "gameLogEvent").ToList();
        Assert.Equal(new object?[] { key, "", "[\"umeng\",\"firebase\"]" }, events[0].Args);
        Assert.Equal(new object?[] { "custom_skin_color_select", "{\"skin\":\"3\"}", "[\"umeng\",\"firebase\"]" }, events[1].Args);
    }

    [Theory]
    [InlineData("remote_interstitial_ad_interval")]
    [InlineData("remote_level_mid_iv")]
    public void AHugeRemoteValueIsLoggedAsABoundedPrefix(string key)
    {
        // One digit plus 5,000,000 letters makes the 5,000,001 characters that the log must
        // report. The text is no number, so the interval reader still gives 60.
        var huge = "7" + new string('x', 5_000_000);
        Host.Remote[key] = huge;

        if (key == "remote_level_mid_iv") CustomRemoteConfig.Initialize();
        else Assert.Equal(60, CorvalaRemote.RemoteInterstitialAdInterval());

        // The sum covers all log lines, so splitting the huge value over several messages would
        // fail as well.
        var logged = LogLines.Sum(l => l.Message.Length);
        Assert.InRange(logged, 1, 4_000);
        Assert.Contains(LogLines, l => l.Message.Contains("7xxxx") && l.Message.Contains("5000001 characters in all"));
    }
}
