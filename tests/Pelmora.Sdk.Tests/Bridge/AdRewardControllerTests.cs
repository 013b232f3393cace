/*
 * Tests the reward panel on which a marker sweeps over seven multiplier labels and an advert pays
 * the base amount times the label under it. The static helpers LabelAt and MultipleOf are checked
 * alone, then BuildPanel assembles a live panel with a base of 10. Tests move it forward with Loop
 * and watch the texts, selectIndex and the two payout callbacks, adRewardAction for the advert and
 * hideAction for the plain button.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Tests.Bridge;

public class AdRewardControllerTests : BridgeFixture
{
    /// <summary>
    /// The clock lambda reads this field at each call, so assigning a later time moves the panel's
    /// clock.
    /// </summary>
    private DateTime _now = new(2026, 12, 24, 20, 0, 0);

    public AdRewardControllerTests() => AdRewardController.Clock = () => _now;

    /// <summary>
    /// A boundary belongs to the label on its right: 77.9 gives 3 and 78 gives 4. Positions outside
    /// -320 to 320 fall back to label 0, not to the nearest end.
    /// </summary>
    [Theory]
    [InlineData(-320f, 0)]
    [InlineData(-275.01f, 0)]
    [InlineData(-275f, 1)]
    [InlineData(-182f, 2)]
    [InlineData(-86f, 3)]
    [InlineData(77.9f, 3)]
    [InlineData(78f, 4)]
    [InlineData(172f, 5)]
    [InlineData(266f, 6)]
    [InlineData(320f, 6)]
    [InlineData(320.5f, 0)]
    [InlineData(-400f, 0)]
    public void MarkerPositionPicksTheLabel(float x, int label) => Assert.Equal(label, AdRewardController.LabelAt(x));

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(4, 4)]
    [InlineData(6, 2)]
    public void MultipliersPeakAtTheCentre(int label, int multiple) => Assert.Equal(multiple, AdRewardController.MultipleOf(label));

    /// <summary>
    /// The object stays inactive until its fields and base amount are set, so that activation finds
    /// them all in place.
    /// </summary>
    private static (AdRewardController Panel, Text Base, Text Reward, Text[] Labels, GameObject Continue) BuildPanel()
    {
        var canvas = UiBuilder.CreateCanvas("Panel");
        var go = canvas.GameObject;
        go.SetActive(false);
        var panel = go.AddComponent<AdRewardController>();
        panel.baseReward = UiBuilder.CreateText("Base", canvas.Transform, new Vector2(200, 60), "", 40, Color.White);
        panel.rewardText = UiBuilder.CreateText("Reward", canvas.Transform, new Vector2(200, 60), "", 40, Color.White);
        panel.indicator = UiBuilder.CreateRect("Indicator", canvas.Transform, new Vector2(20, 60));
        panel.adDouble = UiBuilder.CreateRect("Labels", canvas.Transform, new Vector2(640, 60));
        var labels = new Text[7];
        for (var i = 0; i < 7; i++)
        {
            var cell = UiBuilder.CreateRect("Cell" + i, panel.adDouble, new Vector2(80, 60));
            labels[i] = UiBuilder.CreateText("x", cell, new Vector2(80, 60), "×" + AdRewardController.MultipleOf(i), 40, Color.White);
        }

        panel.adButton = UiBuilder.CreateRect("AdButton", canvas.Transform, new Vector2(300, 100));
        panel.continueButton = UiBuilder.CreateRect("Continue", canvas.Transform, new Vector2(300, 100)).GameObject;
        panel.SetBaseRewardAmount(10);
        go.SetActive(true);
        return (panel, panel.baseReward, panel.rewardText, labels, panel.continueButton);
    }

    [Fact]
    public void TheMarkerSweepsAndTheAdvertPaysTheLabelUnderIt()
    {
        var (panel, baseText, reward, labels, _) = BuildPanel();
        Assert.Equal("+10", baseText.Content);
        // The first frame puts the marker on label 0, which pays 10 × 2 = 20.
        Loop.Step(0.01f);
        Assert.Equal(0, panel.selectIndex);
        Assert.Equal("+20", reward.Content);

        // At x = 0 the marker lies between -86 and 78, which is label 3, so the reward is 10 × 5 =
        // 50 and that label alone loses its white colour.
        Loop.RunFor(SweepToCentre(), 0.01f);
        Assert.Equal(3, panel.selectIndex);
        Assert.Equal("+50", reward.Content);
        Assert.Equal(new[] { false, false, false, true, false, false, false }, labels.Select(l => l.Color != Color.White));

        var paid = new List<int>();
        panel.adRewardAction = paid.Add;
        panel.ShowAd();
        Assert.Equal("+50", baseText.Content);
        Assert.Empty(paid); // the chosen label blinks first
        Loop.RunFor(1f, 0.05f);
        Assert.Equal(new[] { 50 }, paid);
        Assert.Equal(3, panel.selectIndex); // the marker stopped

        // Even with the clock two seconds further on, a second press adds no payment to the one
        // already made.
        _now = _now.AddSeconds(2);
        panel.ShowAd();
        Loop.RunFor(1f, 0.05f);
        Assert.Single(paid);
    }

    [Fact]
    public void ThePlainButtonPaysTheBaseAndContinueAppearsAfterThreeSeconds()
    {
        var (panel, _, _, _, cont) = BuildPanel();
        var taken = new List<int>();
        panel.hideAction = taken.Add;
        Assert.False(cont.ActiveSelf);
        // 2.9 seconds and then 3.1 in total bracket the three-second delay from both sides.
        Loop.RunFor(2.9f, 0.05f);
        Assert.False(cont.ActiveSelf);
        Loop.RunFor(0.2f, 0.05f);
        Assert.True(cont.ActiveSelf);

        panel.Hide();
        Assert.Equal(new[] { 10 }, taken);
    }

    [Fact]
    public void TheAdvertButtonDoesNothingBeforeALabelIsPicked()
    {
        // No frame has run since activation, so no label is chosen yet. The second that follows
        // shows that the early press is not remembered and paid later.
        var (panel, _, _, _, _) = BuildPanel();
        var paid = new List<int>();
        panel.adRewardAction = paid.Add;
        panel.ShowAd();
        Loop.RunFor(1f, 0.05f);
        Assert.Empty(paid);
    }

    // In-out-quart reaches the centre (x = 0) of the sweep at half its duration.
    private static float SweepToCentre() => AdRewardController.SweepSeconds / 2f;
}
