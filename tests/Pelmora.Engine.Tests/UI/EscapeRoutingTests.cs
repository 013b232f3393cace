/*
 * Checks which screen receives the Escape key when several canvases are up. The key is offered
 * from the highest sorting order down until a BackButton is pressed or an IBackHandler returns
 * true. Screen builds a canvas with a back button and a press counter, and BackProbe stands for a
 * handler whose answer the test can switch. A test steps once after building, then injects the key
 * and runs two frames before it reads the counters.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class EscapeRoutingTests
{
    private sealed class BackProbe : Behaviour, IBackHandler
    {
        /// <summary>
        /// The answer OnBack gives: true ends the search at this screen, false passes the key to
        /// the next one below.
        /// </summary>
        public bool Handles = true;
        public int Calls;

        public bool OnBack()
        {
            Calls++;
            return Handles;
        }
    }

    private static (Canvas Canvas, int[] Presses) Screen(string name, int order)
    {
        var canvas = UiBuilder.CreateCanvas(name, order);
        var close = UiBuilder.CreateButton("Close", canvas.Transform, new Vector2(120, 120), "X", Color.Red);
        close.GameObject.AddComponent<BackButton>();
        // An array, so that the listener and the returned tuple share one counter; a plain int
        // would be copied into the tuple.
        var presses = new int[1];
        close.OnClick.AddListener(() => presses[0]++);
        return (canvas, presses);
    }

    [Fact]
    public void Escape_presses_the_back_button_of_the_topmost_visible_screen_only()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var (_, home) = Screen("Home", 0);
        var (popup, popupPresses) = Screen("Popup", 20);
        // Made last but sorted between the others, so the creation order cannot explain the
        // result.
        var (_, middle) = Screen("Settings", 10);
        loop.Step();

        Input.InjectKey(KeyCode.Escape);
        loop.StepFrames(2);
        Assert.Equal((0, 0, 1), (home[0], middle[0], popupPresses[0]));

        popup.Enabled = false;
        Input.InjectKey(KeyCode.Escape);
        loop.StepFrames(2);
        Assert.Equal((0, 1, 1), (home[0], middle[0], popupPresses[0]));
    }

    [Fact]
    public void A_back_handler_can_pass_the_key_down_and_a_screen_without_one_is_skipped()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var (_, home) = Screen("Home", 0);
        var overlay = UiBuilder.CreateCanvas("Overlay", 30); // no back button at all
        UiBuilder.CreateImage("Dim", overlay.Transform, new Vector2(1125, 2436), null, new Color(0, 0, 0, 0.3f));
        var panel = UiBuilder.CreateCanvas("Panel", 20);
        var probe = panel.GameObject.AddComponent<BackProbe>();
        probe.Handles = false;
        loop.Step();

        Input.InjectKey(KeyCode.Escape);
        loop.StepFrames(2);
        Assert.Equal(1, probe.Calls);
        // The key passed the overlay at 30 and the probe at 20 and reached Home at 0.
        Assert.Equal(1, home[0]);

        probe.Handles = true;
        Input.InjectKey(KeyCode.Escape);
        loop.StepFrames(2);
        Assert.Equal(2, probe.Calls);
        Assert.Equal(1, home[0]);
    }

    [Fact]
    public void A_disabled_back_button_is_not_pressed_and_a_switched_off_event_system_ignores_keys()
    {
        using var loop = GameLoop.CreateHeadless();
        var es = UiKit.AddEventSystem();
        var (_, home) = Screen("Home", 0);
        var (popup, popupPresses) = Screen("Popup", 5);
        // A button that cannot be pressed does not swallow the key either: the screen below gets
        // it.
        popup.GetComponentInChildren<Button>()!.Interactable = false;
        loop.Step();

        Input.InjectKey(KeyCode.Escape);
        loop.StepFrames(2);
        Assert.Equal((1, 0), (home[0], popupPresses[0]));

        es.Enabled = false;
        Input.InjectKey(KeyCode.Escape);
        loop.StepFrames(2);
        Assert.Equal((1, 0), (home[0], popupPresses[0]));
    }
}
