/*
 * Plays two reward animations to their end and checks what they pay out: the hearts that the dan
 * screen launches on the FlyHeart event, and the coins that FlyCoinController sends to a counter
 * and credits. Both split an amount over several flying copies, and the tests check the shares,
 * the remainder and the clean-up. PlayerPrefs.Store is static, so a new in-memory store is set
 * before and after each case to keep saved values from reaching another.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Storage;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;
using Pelmora.Game.Progression.Templates;
using Pelmora.Game.Tests.Support;
using Pelmora.Sdk.Backend;

namespace Pelmora.Game.Tests.Progression;

public sealed class RewardFlightTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly LogCapture _log = new();

    public RewardFlightTests() => PlayerPrefs.Store = new MemoryPreferenceStore();

    public void Dispose()
    {
        _log.Dispose();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        _world.Dispose();
    }

    /// <summary>
    /// The share is total / 10 in whole numbers: 95 gives 9 and the remaining 5 is not reported; 5
    /// gives 0, yet the ten calls still come.
    /// </summary>
    [Theory]
    [InlineData(95, 9)]
    [InlineData(5, 0)]
    public void Ten_hearts_fly_at_constant_speed_each_reporting_a_tenth_and_the_last_call_follows_the_tenth(int total, int each)
    {
        var screen = DanScheduleScreen.Build();
        var fly = screen.GetComponent<CanvasDanScheduleController>()!.flyHeartScripts!;
        _world.Loop.StepFrames(1);
        var arrivals = new List<int>();
        // Stores the number of arrivals at each final call, so a single entry of 10 proves both
        // that it came once and that it came last.
        var last = new List<int>();
        // The burst point sits 300 above the middle; 1000 below it the hearts need 0.9 to 1 s.
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.FlyHeart,
            new FlyHeartStuct(new Vector3(0, -700, 0), total, f => arrivals.Add(f), () => last.Add(arrivals.Count)));

        _world.Loop.StepFrames(2, 1f / 60f);
        Assert.Single(HeartCopies(screen)); // one launched at once, the others 0.1 s apart
        // 52 frames, 0.87 s, just before the first heart can arrive.
        _world.Loop.StepFrames(50, 1f / 60f);
        Assert.Empty(arrivals);
        // The tenth heart starts at 0.9 s and flies for up to 1 s; 142 frames are 2.37 s.
        _world.Loop.StepFrames(90, 1f / 60f);
        Assert.Equal(Enumerable.Repeat(each, 10), arrivals);
        Assert.Equal(new[] { 10 }, last);
        _world.Loop.StepFrames(1);
        Assert.Empty(HeartCopies(screen));
        Assert.False(fly.diamondTemplate!.ActiveSelf);
    }

    /// <summary>
    /// Destroyed copies may still be listed as children, so they are filtered out.
    /// </summary>
    private static List<Transform> HeartCopies(GameObject screen) =>
        screen.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Heart", StringComparison.Ordinal) && !c.GameObject.IsDestroyed).ToList();

    /// <summary>
    /// 100 over 7 is 14 each, and the last carries 100 - 6 * 14 = 16. Two coins with three flights
    /// make only two flights of 1. A zero on either side credits nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 7, new[] { 14, 14, 14, 14, 14, 14, 16 })]
    [InlineData(2, 3, new[] { 1, 1 })]
    [InlineData(0, 5, new int[0])]
    [InlineData(9, 0, new int[0])]
    public void Coins_split_the_amount_and_the_last_one_carries_the_remainder(int coins, int flyCount, int[] shares)
    {
        var canvas = UiBuilder.CreateCanvas("Coins");
        var target = UiBuilder.CreateRect("Counter", canvas.Transform, new Vector2(100, 100), new Vector2(300, 900));
        var controllerObject = new GameObject("FlyCoin", typeof(RectTransform));
        controllerObject.Transform.SetParent(canvas.Transform, false);
        var controller = controllerObject.AddComponent<FlyCoinController>();
        Assert.False(controllerObject.ActiveSelf); // asleep until the first flight
        Assert.Same(controller, FlyCoinController.Instance);

        controller.FlyCoin(new Vector3(0, 0, 0), target, coins, flyCount);
        Assert.True(controllerObject.ActiveSelf);
        _world.Loop.StepFrames(90, 1f / 60f);

        var credited = _log.Infos.Where(l => l.StartsWith("FlyCoin ", StringComparison.Ordinal)).ToList();
        // The log lines carry the index and the share, so this checks the order of the credits as
        // well as the amounts.
        Assert.Equal(shares.Select((s, k) => $"FlyCoin {k} Add {s}"), credited);
        Assert.Equal(coins == 0 || flyCount == 0 ? 0 : coins, UserManager.GetCoin());
        Assert.Equal(Vector3.One, target.LocalScale);
        Assert.All(controllerObject.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));

        // A second flight reuses the pooled coins.
        var pooled = controllerObject.Transform.ChildCount;
        controller.FlyCoin(Vector3.Zero, target, coins, flyCount);
        Assert.Equal(pooled, controllerObject.Transform.ChildCount);
    }
}
