/*
 * Checks how buttons and toggles react to the pointer, from the tint they show to the listeners
 * they call. A pointer test builds its controls under a headless loop, steps once, injects pointer
 * states or taps, then steps on before reading clicks and colours. Make supplies the one-button
 * scene and shares its click count through an array. The tint is read from the CanvasRenderer,
 * apart from the image's own Color. The copy test needs no stepping, because it calls Press
 * directly.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The four tints differ, so a wrong state cannot pass for the right one. The last argument is
    /// the fade time of 0.1 s.
    /// </summary>
    private static readonly ColorBlock Colors = new(
        new Color(1, 1, 1, 1), new Color(0.9f, 0.9f, 0.9f, 1), new Color(0.5f, 0.5f, 0.5f, 1), new Color(0.2f, 0.2f, 0.2f, 0.5f), 1f, 0.1f);

    private static (Button Button, Image Face) Make(out int[] clicks)
    {
        UiKit.AddEventSystem();
        var canvas = UiBuilder.CreateCanvas("C");
        var button = UiBuilder.CreateButton("B", canvas.Transform, new Vector2(400, 150), "Go", Color.Red);
        button.Colors = Colors;
        // A lambda may not capture an out parameter, so the count lives in a one-element array
        // that the listener and the caller both hold.
        var count = new int[1];
        clicks = count;
        button.OnClick.AddListener(() => count[0]++);
        return (button, (Image)button.TargetGraphic!);
    }

    public enum Pointer
    {
        Away,
        Hovering,
        Held,
    }

    [Theory]
    [InlineData(Pointer.Away, true, Selectable.SelectionState.Normal)]
    [InlineData(Pointer.Hovering, true, Selectable.SelectionState.Highlighted)]
    [InlineData(Pointer.Held, true, Selectable.SelectionState.Pressed)]
    [InlineData(Pointer.Held, false, Selectable.SelectionState.Disabled)]
    [InlineData(Pointer.Away, false, Selectable.SelectionState.Disabled)]
    public void The_face_fades_to_the_tint_of_its_state(Pointer pointer, bool interactable, Selectable.SelectionState state)
    {
        using var loop = GameLoop.CreateHeadless();
        var (button, face) = Make(out _);
        button.Interactable = interactable;
        loop.Step();
        // The button is 150 high around the centre and ends 75 units above it, so a point 800
        // units up misses it.
        var at = pointer == Pointer.Away ? UiKit.Pixel(0, 800) : UiKit.Pixel(0, 0);
        Input.InjectPointer(at, pointer == Pointer.Held);
        loop.Step();
        // Taken one frame after the pointer change. A press fades from white to 0.5 grey over 0.1
        // s, so this colour must still differ from the pressed tint; a jump without a fade would
        // fail the last assertion.
        var midFade = face.CanvasRenderer.GetColor();
        loop.StepFrames(12); // 0.2 s: the 0.1 s fade is over

        Assert.Equal(state, button.CurrentSelectionState);
        var expected = state switch
        {
            Selectable.SelectionState.Highlighted => Colors.HighlightedColor,
            Selectable.SelectionState.Pressed => Colors.PressedColor,
            Selectable.SelectionState.Disabled => Colors.DisabledColor,
            _ => Colors.NormalColor,
        };
        Assert.Equal(expected, face.CanvasRenderer.GetColor());
        Assert.Equal(Color.Red, face.Color); // the designer's colour is never overwritten by a tint
        if (state == Selectable.SelectionState.Pressed) Assert.NotEqual(expected, midFade);
    }

    [Fact]
    public void A_disabled_button_or_one_in_a_locked_group_ignores_taps_and_shows_disabled()
    {
        using var loop = GameLoop.CreateHeadless();
        var (button, face) = Make(out var clicks);
        loop.Step();

        button.Interactable = false;
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        Assert.Equal(0, clicks[0]);

        button.Interactable = true;
        // The group sits on the canvas, the button's parent, while the button's own Interactable
        // stays true, so the lock can only come from the group.
        var group = button.Transform.Parent!.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        // Ten frames are about 0.17 s, enough for the 0.1 s fade to the disabled tint to end
        // before the colour is read.
        loop.StepFrames(10);
        Assert.Equal(0, clicks[0]);
        Assert.Equal(Colors.DisabledColor, face.CanvasRenderer.GetColor());

        // The first counted click comes after unlocking, which also shows that the ignored taps
        // were aimed at the right place.
        group.Interactable = true;
        UiKit.Click(loop, UiKit.Pixel(0, 0));
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Without_a_tint_transition_the_face_keeps_its_colour()
    {
        using var loop = GameLoop.CreateHeadless();
        var (button, face) = Make(out var clicks);
        button.TransitionType = Selectable.Transition.None;
        loop.Step();
        Input.InjectPointer(UiKit.Pixel(0, 0), true);
        loop.StepFrames(12);

        // White is the untinted renderer colour; the red of the button is in the image's Color.
        Assert.Equal(Color.White, face.CanvasRenderer.GetColor());
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners_pointing_at_the_copy()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var template = UiBuilder.CreateButton("B", canvas.Transform, new Vector2(400, 150), "Go", Color.Red);
        var recorder = template.GameObject.AddComponent<ClickCounter>();
        template.OnClick.AddListener(() => recorder.Clicks++);
        // This delegate is bound to the component itself, so the copy has a target to redirect:
        // pressing the copy must bump its own ClickCounter and leave the template's at 0.
        template.OnClick.AddListener(recorder.Bump);

        var copy = GameObject.Instantiate(template, canvas.Transform);
        var copyRecorder = copy.GetComponent<ClickCounter>()!;
        copy.OnClick.AddListener(() => { });

        Assert.NotSame(template.OnClick, copy.OnClick);
        Assert.Equal(2, template.OnClick.ListenerCount);
        // Two listeners came with the copy and one was added to it; the template staying at 2
        // shows that the lists are separate.
        Assert.Equal(3, copy.OnClick.ListenerCount);
        copy.Press();
        Assert.Equal(1, copyRecorder.Bumps);
        Assert.Equal(0, recorder.Bumps);
    }

    [Fact]
    public void A_toggle_flips_on_tap_shows_its_mark_and_a_group_keeps_one_on()
    {
        using var loop = GameLoop.CreateHeadless();
        UiKit.AddEventSystem();
        var canvas = UiBuilder.CreateCanvas("C");
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UiBuilder.CreateToggle("A", canvas.Transform, "A", true, Color.Green, new Vector2(0, 300));
        var b = UiBuilder.CreateToggle("B", canvas.Transform, "B", false, Color.Green, new Vector2(0, -300));
        a.Group = group;
        b.Group = group;
        var changes = new List<bool>();
        b.OnValueChanged.AddListener(changes.Add);
        loop.Step();

        UiKit.Click(loop, UiKit.Pixel(-154, -300));
        loop.StepFrames(10);

        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // A single entry means that one tap raised the event once, with the new value.
        Assert.Equal(new[] { true }, changes);
        Assert.Equal(1f, b.Graphic!.CanvasRenderer.GetAlpha());
        Assert.Equal(0f, a.Graphic!.CanvasRenderer.GetAlpha());

        UiKit.Click(loop, UiKit.Pixel(-154, -300)); // the group does not allow switching the last one off
        Assert.True(b.IsOn);
    }
}
