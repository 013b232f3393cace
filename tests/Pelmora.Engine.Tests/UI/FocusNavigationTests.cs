/*
 * Checks keyboard focus: arrows move it between buttons, Enter presses the focused one, and mouse
 * movement or hiding the screen clears it. Grid builds a screen with four buttons and their press
 * counts, and Key sends one key and runs the frames that handle it. The focused element is read
 * from the event system's Focus. Keys are sent only after a first step has run on the new screen.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>A screen with a row of three buttons and one wide button under the middle one.</summary>
    private static (Canvas Canvas, Button[] Buttons, int[] Presses) Grid(int order)
    {
        var canvas = UiBuilder.CreateCanvas("Grid" + order, order);
        var presses = new int[4];
        // Indexes 0 to 2 are the upper row from left to right, 3 is the wide button below. The
        // expected indexes in the tests rely on this order.
        var positions = new[] { new Vector2(-350, 200), new Vector2(0, 200), new Vector2(350, 200), new Vector2(0, -200) };
        var buttons = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            // A for loop has a single variable for all its rounds, so without this copy the
            // listeners would all see i as 4, outside the array.
            var n = i;
            buttons[i] = UiBuilder.CreateButton("B" + i, canvas.Transform, new Vector2(i == 3 ? 700 : 250, 150), "B" + i, Color.White, positions[i]);
            buttons[i].OnClick.AddListener(() => presses[n]++);
        }

        return (canvas, buttons, presses);
    }

    private static void Key(GameLoop loop, KeyCode key)
    {
        Input.InjectKey(key);
        loop.StepFrames(2);
    }

    /// <summary>
    /// The first arrow only gives focus, entering from the side it points away from: Right starts
    /// at button 0, Up at the bottom button 3. Four times Right stops at 2, so the row does not
    /// wrap. Right, Down, Up goes 0, 3, 1, because button 1 is straight above the wide one.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Right }, 0)]
    [InlineData(new[] { KeyCode.Right, KeyCode.Right }, 1)]
    [InlineData(new[] { KeyCode.Right, KeyCode.Right, KeyCode.Right, KeyCode.Right }, 2)]
    [InlineData(new[] { KeyCode.Right, KeyCode.Right, KeyCode.Down }, 3)]
    [InlineData(new[] { KeyCode.Right, KeyCode.Down, KeyCode.Up }, 1)]
    [InlineData(new[] { KeyCode.Up }, 3)]
    [InlineData(new[] { KeyCode.Right, KeyCode.Right, KeyCode.Right, KeyCode.Left }, 1)]
    public void Arrows_walk_the_buttons_of_the_screen_by_direction(KeyCode[] keys, int expected)
    {
        using var loop = GameLoop.CreateHeadless();
        var es = UiKit.AddEventSystem();
        var (_, buttons, _) = Grid(0);
        loop.Step();

        foreach (var k in keys) Key(loop, k);

        Assert.Same(buttons[expected], es.Focus.Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_focus_stays_on_the_topmost_screen()
    {
        using var loop = GameLoop.CreateHeadless();
        var es = UiKit.AddEventSystem();
        var (_, _, under) = Grid(0);
        var (top, topButtons, topPresses) = Grid(10);
        loop.Step();

        Key(loop, KeyCode.Right);
        Key(loop, KeyCode.Right);
        Key(loop, KeyCode.Enter);
        Assert.Same(topButtons[1], es.Focus.Focused);
        Assert.Equal(new[] { 0, 1, 0, 0 }, topPresses);
        Assert.All(under, p => Assert.Equal(0, p));

        // Hiding the top screen takes the focus with it; the next arrow lands on the screen below.
        top.Enabled = false;
        // Focus is dropped while the loop runs, so a step is needed before the check.
        loop.Step();
        Assert.Null(es.Focus.Focused);
        Key(loop, KeyCode.Down);
        Assert.NotNull(es.Focus.Focused);
        Assert.DoesNotContain(es.Focus.Focused, topButtons);
    }

    [Fact]
    public void Disabled_buttons_are_skipped_and_a_moving_mouse_clears_the_focus()
    {
        using var loop = GameLoop.CreateHeadless();
        var es = UiKit.AddEventSystem();
        var (_, buttons, presses) = Grid(0);
        buttons[1].Interactable = false;
        loop.Step();

        Key(loop, KeyCode.Right);
        Key(loop, KeyCode.Right);
        // The first Right focuses button 0 and the second jumps over the disabled button 1.
        Assert.Same(buttons[2], es.Focus.Focused);

        // Two points far apart, with a step after each, make a real movement. Both lie at y =
        // -900, well below the lowest button, which ends at -275.
        Input.InjectPointer(UiKit.Pixel(500, -900), false);
        loop.Step();
        Input.InjectPointer(UiKit.Pixel(-500, -900), false);
        loop.Step();
        Assert.Null(es.Focus.Focused);

        // With no focus Enter falls back to nothing here (no default button): nothing is pressed.
        Key(loop, KeyCode.Enter);
        Assert.All(presses, p => Assert.Equal(0, p));
    }

    [Fact]
    public void Escape_that_no_screen_handles_is_reported_once_per_press()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        Grid(0);
        var unhandled = 0;
        // The event is static, so it is subscribed on the type and not on the event system added
        // above.
        EventSystem.BackUnhandled += () => unhandled++;
        loop.Step();

        Key(loop, KeyCode.Escape);
        Assert.Equal(1, unhandled);

        var close = UiBuilder.CreateButton("Close", UiBuilder.CreateCanvas("Popup", 20).Transform, new Vector2(120, 120), "X", Color.Red);
        close.GameObject.AddComponent<BackButton>();
        loop.Step();
        Key(loop, KeyCode.Escape);
        // The popup's BackButton handled this press, so the count stays where the first press left
        // it.
        Assert.Equal(1, unhandled);
    }
}
