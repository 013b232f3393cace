/*
 * Checks how UIAdapter shifts UI elements clear of the screen's unsafe bands, and when those bands
 * are measured. Each test sets the screen size and safe area, then adds an adapter through Adapt,
 * then steps the loop so the shift shows in LocalPosition. That order matters, because the first
 * adapter fixes static offsets which later ones reuse.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Core;

public class UIAdapterTests
{
    public UIAdapterTests() => GameLoop.ResetWorld();

    private static UIAdapter Adapt(UIPositionType type, Vector3 at)
    {
        var go = new GameObject($"el-{type}");
        go.Transform.LocalPosition = at;
        var a = go.AddComponent<UIAdapter>();
        // AddComponent returns before the type is set, so the shift has to be chosen later, when
        // frames run.
        a.positionType = type;
        return a;
    }

    [Theory]
    // 1125-unit design on a 1080-pixel-wide screen (scale 0.96) with a 90-pixel top inset
    [InlineData(1080, 2340, 0, 2250, UIPositionType.Top, 93.75f, 0f, -93.75f)]
    [InlineData(1080, 2340, 0, 2250, UIPositionType.Middle, 93.75f, 0f, -93.75f)]
    [InlineData(1080, 2340, 0, 2250, UIPositionType.Bottom, 93.75f, 0f, 0f)]
    // the same with a 48-pixel bottom bar: bottom elements rise by 50 units
    [InlineData(1080, 2340, 48, 2202, UIPositionType.Bottom, 93.75f, 50f, 50f)]
    // no notch: nothing moves
    [InlineData(1080, 2340, 0, 2340, UIPositionType.Top, 0f, 0f, 0f)]
    [InlineData(1080, 2340, 0, 2340, UIPositionType.Bottom, 0f, 0f, 0f)]
    public void Elements_move_clear_of_the_unsafe_bands_once(int w, int h, float safeY, float safeH, UIPositionType type,
        float top, float bottom, float shift)
    {
        using var loop = GameLoop.CreateHeadless();
        Screen.SetSize(w, h);
        Screen.SafeArea = new Rect(0, safeY, w, safeH);
        var start = new Vector3(10, 200, 0);
        var el = Adapt(type, start);

        // Three frames, not one, expose a shift repeated per frame: -93.75 would grow to -281.25.
        loop.StepFrames(3);

        // Offsets are in design units: 90 / 0.96 = 93.75 and 48 / 0.96 = 50.
        Assert.Equal(top, UIAdapter.TopOffset, 3);
        Assert.Equal(bottom, UIAdapter.BottomOffset, 3);
        Assert.Equal(start + new Vector3(0, shift, 0), el.Transform.LocalPosition);
    }

    [Fact]
    public void The_bands_are_measured_by_the_first_adapter_of_the_process_only()
    {
        using var loop = GameLoop.CreateHeadless();
        Screen.SetSize(1080, 2340);
        Screen.SafeArea = new Rect(0, 0, 1080, 2250);
        Adapt(UIPositionType.Top, Vector3.Zero);

        // No frame has run yet, so the 90-pixel band must be measured while the first adapter is
        // being added.
        Screen.ClearSafeArea();
        var later = Adapt(UIPositionType.Top, Vector3.Zero);
        loop.Step();

        Assert.Equal(93.75f, UIAdapter.TopOffset, 3);
        Assert.Equal(-93.75f, later.Transform.LocalPosition.Y, 3);
    }
}
