/*
 * Feeds injected pointer and key input through an EventSystem and checks which objects react, and
 * in what order. Input is queued first and takes effect only as the loop steps frames. Reactions
 * are gathered in plain string lists, by a Journal on each object or by click listeners, and
 * compared whole, so an extra or missing event fails the test too.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class PointerEventTests
{
    private sealed class Journal : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Lines = new();

        public void OnPointerEnter(PointerEventData e) => Lines.Add($"{Name}:enter");

        public void OnPointerExit(PointerEventData e) => Lines.Add($"{Name}:exit");

        public void OnPointerDown(PointerEventData e) => Lines.Add($"{Name}:down");

        public void OnPointerUp(PointerEventData e) => Lines.Add($"{Name}:up");
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_and_press_and_release_go_to_the_pressed_object()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var canvas = UiBuilder.CreateCanvas("C");
        var panel = UiBuilder.CreateImage("panel", canvas.Transform, new Vector2(800, 800), null, Color.White);
        var panelJournal = panel.GameObject.AddComponent<Journal>();
        var child = UiBuilder.CreateImage("child", panel.Transform, new Vector2(200, 200), null, Color.White, new Vector2(200, 0));
        var childJournal = child.GameObject.AddComponent<Journal>();
        loop.Step();

        // All six samples are queued before a frame runs, and each must be handled in turn: were
        // they merged into the latest state, the child would see nothing. The panel spans -400 to
        // 400 and the child 100 to 300 in x, so -200 hits the panel alone.
        Input.InjectPointer(UiKit.Pixel(-200, 0), false); // over the panel only
        Input.InjectPointer(UiKit.Pixel(200, 0), false); // over the child inside the panel
        Input.InjectPointer(UiKit.Pixel(200, 0), true);
        Input.InjectPointer(UiKit.Pixel(-200, 0), true); // dragged off the child
        Input.InjectPointer(UiKit.Pixel(-200, 0), false);
        Input.InjectPointer(UiKit.Pixel(0, 900), false); // off everything
        loop.StepFrames(7);

        // Moving onto the child counts as leaving the panel, although the child lies inside it.
        // The panel gets no second enter when the held pointer is dragged back over it and
        // released there.
        Assert.Equal(new[] { "panel:enter", "panel:exit" }, panelJournal.Lines);
        // The release happens at x = -200, outside the child, yet the child receives it because it
        // took the press.
        Assert.Equal(new[] { "child:enter", "child:down", "child:exit", "child:up" }, childJournal.Lines);
    }

    [Fact]
    public void Enter_presses_the_default_button_of_the_topmost_screen()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var low = UiBuilder.CreateCanvas("Low", 0);
        var high = UiBuilder.CreateCanvas("High", 3);
        var presses = new List<string>();
        foreach (var (canvas, name) in new[] { (low, "low"), (high, "high") })
        {
            var b = UiBuilder.CreateButton(name, canvas.Transform, new Vector2(200, 100), name, Color.Blue);
            b.GameObject.AddComponent<DefaultButton>();
            b.OnClick.AddListener(() => presses.Add(name));
        }

        loop.Step();
        Input.InjectKey(KeyCode.Enter);
        loop.StepFrames(2);
        // With the upper canvas disabled, the lower one becomes the topmost, so Space must reach
        // its button.
        high.Enabled = false;
        Input.InjectKey(KeyCode.Space);
        loop.StepFrames(2);

        Assert.Equal(new[] { "high", "low" }, presses);
    }
}
