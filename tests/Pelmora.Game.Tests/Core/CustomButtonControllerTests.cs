/*
 * Checks how CustomButtonController passes a toggle's tint on to the graphics below it. MakeToggle
 * builds the hierarchy and adds the controller last. The tests then either hold the pointer down
 * or recolour the face directly, step the loop, and compare the CanvasRenderer colours of the face
 * and its children.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Core;

public class CustomButtonControllerTests
{
    /// <summary>
    /// Differs from all the colours given to the graphics, so a match can come only from the press
    /// tint.
    /// </summary>
    private static readonly Color Pressed = new(0.5f, 0.4f, 0.3f, 1f);

    /// <summary>A toggle whose own image is tinted, with a check mark, a label, an icon and a hidden badge below it.</summary>
    private static (Toggle Toggle, Image Face, Image Mark, Text Label, Image Icon, Image Badge) MakeToggle(Selectable.Transition transition)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiBuilder.CreateCanvas("C");
        var face = UiBuilder.CreateImage("Toggle", canvas.Transform, new Vector2(400, 200), UiSprites.RoundedRect(), Color.White);
        var mark = UiBuilder.CreateImage("Checkmark", face.Transform, new Vector2(80, 80), UiSprites.CheckMark(), Color.Green);
        var label = UiBuilder.CreateText("Label", face.Transform, new Vector2(200, 80), "Music", 40, Color.Black);
        var icon = UiBuilder.CreateImage("Icon", face.Transform, new Vector2(60, 60), UiSprites.Circle(), Color.Red);
        var badge = UiBuilder.CreateImage("Badge", icon.Transform, new Vector2(30, 30), UiSprites.Circle(), Color.Yellow);
        badge.GameObject.SetActive(false);
        var toggle = face.GameObject.AddComponent<Toggle>();
        toggle.TransitionType = transition;
        toggle.Colors = ColorBlock.DefaultColorBlock with { PressedColor = Pressed };
        // The toggle drives this graphic itself to show its on state, so the controller has to
        // leave it out.
        toggle.Graphic = mark;
        toggle.IsOn = true;
        // Added once the transition, the check mark and the children are in place, because what it
        // collects depends on them.
        face.GameObject.AddComponent<CustomButtonController>();
        return (toggle, face, mark, label, icon, badge);
    }

    [Fact]
    public void Children_follow_the_press_tint_but_the_check_mark_keeps_its_own()
    {
        using var loop = GameLoop.CreateHeadless();
        var (_, face, mark, label, icon, badge) = MakeToggle(Selectable.Transition.ColorTint);
        // Lets the start-up tints settle, so that markBefore is a stable value to compare with.
        loop.StepFrames(12);
        var markBefore = mark.CanvasRenderer.GetColor();

        Input.InjectPointer(new Vector2(187.5f, 406f), true); // held down on the middle of the screen
        loop.StepFrames(12);

        Assert.Equal(Pressed, face.CanvasRenderer.GetColor());
        Assert.Equal(Pressed, label.CanvasRenderer.GetColor());
        Assert.Equal(Pressed, icon.CanvasRenderer.GetColor());
        Assert.Equal(Pressed, badge.CanvasRenderer.GetColor()); // inactive children were collected too
        Assert.Equal(markBefore, mark.CanvasRenderer.GetColor());
        // The tint lives on the renderer. The label's own colour property stays black.
        Assert.Equal(Color.Black, label.Color);
    }

    [Fact]
    public void Without_a_tint_transition_nothing_is_collected_and_children_keep_their_colour()
    {
        using var loop = GameLoop.CreateHeadless();
        var (toggle, face, _, label, _, _) = MakeToggle(Selectable.Transition.None);
        // Puts a colour on the face by hand. Had the children been collected, they would pick it
        // up in the next frames.
        face.CanvasRenderer.SetColor(Pressed);
        loop.StepFrames(3);

        Assert.Equal(Color.White, label.CanvasRenderer.GetColor());
        Assert.True(toggle.IsOn);
    }
}
