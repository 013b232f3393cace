/*
 * Checks that presses and releases falling between two frames still reach the game, and for one
 * frame only. The first test feeds button samples straight into Input.BeginFrame and reads the
 * button queries. The second sends injected taps through the whole loop to a UI button and counts
 * its clicks.
 */
using System.Numerics;
using Pelmora.Engine.Tests.UI;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests;

public class InputEdgeTests
{
    [Theory]
    // held before, held now, went down, went up → down this frame, up this frame
    [InlineData(false, false, true, true, true, true)] // a tap between two frames
    [InlineData(false, true, true, false, true, false)] // an ordinary press
    [InlineData(true, false, false, true, false, true)] // an ordinary release
    [InlineData(true, true, true, true, true, true)] // released and pressed again between frames
    [InlineData(false, false, false, false, false, false)]
    [InlineData(true, true, false, false, false, false)]
    public void Edges_seen_between_frames_are_kept_in_the_frame(bool heldBefore, bool heldNow, bool wentDown, bool wentUp, bool down, bool up)
    {
        using var loop = GameLoop.CreateHeadless();
        // This frame only establishes whether the button was held before; the next sample carries
        // the edges under test.
        Input.BeginFrame(Vector2.Zero, new ButtonSample(heldBefore), default, default, Array.Empty<KeyCode>());

        Input.BeginFrame(Vector2.Zero, new ButtonSample(heldNow, wentDown, wentUp), default, default, Array.Empty<KeyCode>());

        Assert.Equal(down, Input.GetMouseButtonDown(0));
        Assert.Equal(up, Input.GetMouseButtonUp(0));
        Assert.Equal(heldNow, Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonDown(1));

        // The same held state without edges must clear both flags, or one press would be seen in
        // two frames.
        Input.BeginFrame(Vector2.Zero, new ButtonSample(heldNow), default, default, Array.Empty<KeyCode>());
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_tap_within_one_frame_presses_a_button_once()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var canvas = UiBuilder.CreateCanvas("C");
        var button = UiBuilder.CreateButton("B", canvas.Transform, new Vector2(400, 150), "Go", Color.Red);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        loop.Step();

        for (var i = 0; i < 10; i++)
        {
            // The click must arrive within the first step. A second click in the spare step would
            // make the next pass count one too many.
            Input.InjectTap(UiKit.Pixel(0, 0));
            loop.Step();
            Assert.Equal(i + 1, clicks);
            loop.Step();
        }

        // A tap beside the button presses nothing.
        Input.InjectTap(UiKit.Pixel(500, 380));
        loop.StepFrames(2);
        Assert.Equal(10, clicks);
    }
}
