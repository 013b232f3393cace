/*
 * Runs the bridge with no host installed, where calls must do nothing harmful: remote reads give
 * null or their default, each unreachable method is warned about, and a rewarded video is answered
 * within the call itself.
 */
using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Tests.Bridge;

public class NoHostTests : BridgeFixture
{
    public NoHostTests() : base(installHost: false)
    {
    }

    [Fact]
    public void WithoutAHostCallsDoNothingAndWarnOncePerMethod()
    {
        CorvalaAppInteraction.GameEnterLevel(1);
        CorvalaAppInteraction.GameEnterLevel(2);
        CorvalaAppInteraction.GameExitLevel(2);

        Assert.Null(CorvalaAppInteraction.GetRemoteConfig("remote_show_mrec"));
        Assert.Equal(1, CorvalaRemote.RemoteShowMrec());
        var warnings = Lines(LogType.Warning).Where(l => l.Contains("no host shell")).ToList();
        // GameEnterLevel ran twice, so a single match shows that the warning is limited per method
        // name and not per call.
        Assert.Single(warnings, w => w.Contains("gameEnterLevel"));
        Assert.Single(warnings, w => w.Contains("gameExitLevel"));
    }

    [Fact]
    public void WithoutAHostRewardedVideosAreAnsweredAtOnceAsTheEditorDoes()
    {
        var system = CreateCorvalaSystem();
        var answers = new List<(int, string)>();
        system.GameShowRewardVideoAd(AdLog.video_likes_upgrade, (ok, ch) => answers.Add((ok, ch)));

        // No loop step or posted work runs before this check, so the callback must have fired
        // synchronously.
        Assert.Equal(new[] { (1, "video_likes_upgrade") }, answers);
        Assert.NotNull(system.LastVideoDateTime);
    }
}
