/*
 * Exercises CanvasBase through two small screen classes, then through the rank screen and its
 * static opener. MakeScreen builds an inactive hierarchy, sets the initial visibility and
 * activates it, after which the tests drive Show and Hide and look at canvases, callbacks and the
 * per-type registry. That registry is static, so the world is reset before each test. Destruction
 * takes effect only once the loop steps, which is why tests step between Destroy and their checks.
 */
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Tests.Core;

public class CanvasBaseTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this reset runs ahead of each of
    /// them.
    /// </summary>
    public CanvasBaseTests() => GameLoop.ResetWorld();

    private sealed class ScreenA : CanvasBase
    {
        /// <summary>
        /// Counts Update calls, which lets a test tell a hidden screen that still runs from one
        /// that has stopped.
        /// </summary>
        public int Frames;

        protected override void Update() => Frames++;
    }

    private sealed class ScreenB : CanvasBase
    {
    }

    /// <summary>A screen as the start-up sequence makes one: built inactive, scene data set, then switched on.</summary>
    private static T MakeScreen<T>(bool initShow, string name = "Screen") where T : CanvasBase
    {
        var root = new GameObject(name, typeof(RectTransform));
        // While the root is inactive the screen's start-up code is held back, so initShow below is
        // in place before that code reads it.
        root.SetActive(false);
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();
        var inner = new GameObject("Inner", typeof(RectTransform));
        inner.Transform.SetParent(root.Transform, false);
        inner.AddComponent<Canvas>().OverrideSorting = true;
        // This canvas is switched off before the screen exists. It proves that the screen's canvas
        // search includes inactive children.
        var dormant = new GameObject("Dormant", typeof(RectTransform));
        dormant.Transform.SetParent(root.Transform, false);
        dormant.AddComponent<Canvas>();
        dormant.SetActive(false);
        var screen = root.AddComponent<T>();
        screen.initShow = initShow;
        root.SetActive(true);
        return screen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_screen_registers_and_takes_its_initial_visibility_on_every_canvas(bool initShow)
    {
        using var loop = GameLoop.CreateHeadless();
        var screen = MakeScreen<ScreenA>(initShow);

        Assert.Same(screen, CanvasBase.GetInstance<ScreenA>());
        Assert.Null(CanvasBase.GetInstance<ScreenB>());
        Assert.Equal(initShow, screen.IsShow);
        Assert.Same(screen.GetComponent<Canvas>(), screen.CanvasMain);
        Assert.Equal(3, screen.ChildrenCanvas.Length); // the root, the nested one and the inactive one
        Assert.All(screen.ChildrenCanvas, c => Assert.Equal(initShow, c.Enabled));
    }

    [Fact]
    public void Initial_visibility_set_right_after_adding_the_screen_still_applies_until_it_is_shown_or_hidden()
    {
        using var loop = GameLoop.CreateHeadless();
        var root = new GameObject("Live", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var screen = root.AddComponent<ScreenA>();
        Assert.False(screen.IsShow);

        // The root is already active here, so the screen has started with initShow false.
        // Assigning the property must therefore act at once and not merely store a value for
        // start-up.
        screen.initShow = true;
        Assert.True(screen.IsShow);
        Assert.True(screen.CanvasMain!.Enabled);

        screen.Hide();
        // The explicit Hide has ended the initial phase, so this assignment no longer changes the
        // visibility.
        screen.initShow = true;
        Assert.False(screen.IsShow);
    }

    [Fact]
    public void Showing_twice_runs_the_show_callbacks_once_in_order()
    {
        using var loop = GameLoop.CreateHeadless();
        var screen = MakeScreen<ScreenA>(false);
        var calls = new List<string>();
        screen.AddOnShowCallback(() => calls.Add("first"));
        screen.AddOnShowCallback(() => calls.Add("second"));

        screen.Show();
        // The second call must add nothing to the list, because the first one used up both
        // callbacks.
        screen.Show();

        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.True(screen.IsShow);
        Assert.All(screen.ChildrenCanvas, c => Assert.True(c.Enabled));
    }

    [Fact]
    public void A_hide_callback_added_while_hidden_waits_for_the_next_hide()
    {
        using var loop = GameLoop.CreateHeadless();
        var screen = MakeScreen<ScreenA>(false);
        var hides = 0;
        screen.AddOnHideCallback(() => hides++);

        screen.Show();
        Assert.Equal(0, hides);
        screen.Hide();
        Assert.Equal(1, hides);
        // The callback was consumed by the previous Hide, so the count stays at 1.
        screen.Hide();
        Assert.Equal(1, hides);
        Assert.False(screen.IsShow);
    }

    [Fact]
    public void A_callback_added_by_a_callback_fires_at_the_following_show_and_a_failing_one_does_not_stop_the_rest()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        var screen = MakeScreen<ScreenA>(false);
        var calls = new List<string>();
        // The inner callback is registered while Show is working through its callbacks. It must be
        // kept for the next Show and not run in the current one.
        screen.AddOnShowCallback(() => screen.AddOnShowCallback(() => calls.Add("again")));
        screen.AddOnShowCallback(() => throw new InvalidOperationException("broken"));
        screen.AddOnShowCallback(() => calls.Add("after"));

        screen.Show();
        Assert.Equal(new[] { "after" }, calls);
        Assert.NotEmpty(log.Errors);

        // The screen is already visible, yet this call still runs the waiting callback. "after" is
        // not repeated, which shows that a callback is dropped once it has run.
        screen.Show();
        Assert.Equal(new[] { "after", "again" }, calls);
    }

    [Fact]
    public void A_hidden_screen_keeps_running_and_stops_drawing()
    {
        using var loop = GameLoop.CreateHeadless();
        var screen = MakeScreen<ScreenA>(true);
        loop.StepFrames(2);

        screen.Hide();
        var before = screen.Frames;
        loop.StepFrames(3);

        // Hiding disables drawing but leaves the object active, so the three frames bring exactly
        // three more updates.
        Assert.Equal(before + 3, screen.Frames);
        Assert.False(screen.CanvasMain!.Visible);
        Assert.True(screen.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_newer_screen_of_a_class_replaces_the_older_and_the_older_dying_later_does_not_unregister_it()
    {
        using var loop = GameLoop.CreateHeadless();
        var older = MakeScreen<ScreenA>(false, "old");
        var newer = MakeScreen<ScreenA>(false, "new");
        var other = MakeScreen<ScreenB>(false);
        // Both screens share one registry key, their class, and the one registered last wins.
        Assert.Same(newer, CanvasBase.GetInstance<ScreenA>());

        // The older screen's teardown must compare itself with the registered instance before
        // removing the key. Removing by type alone would unregister the newer screen.
        GameObject.Destroy(older.GameObject);
        loop.Step();
        Assert.Same(newer, CanvasBase.GetInstance<ScreenA>());

        GameObject.Destroy(newer.GameObject);
        loop.Step();
        Assert.Null(CanvasBase.GetInstance<ScreenA>());
        // The key itself has to go. GetInstance returning null would not show whether a dead entry
        // was left behind.
        Assert.False(CanvasBase.DicAllCanvas.ContainsKey(typeof(ScreenA)));
        Assert.Same(other, CanvasBase.GetInstance<ScreenB>());
    }

    [Fact]
    public void Without_a_camera_named_CameraUI_the_canvas_gets_none()
    {
        using var loop = GameLoop.CreateHeadless();
        new GameObject("Main Camera").AddComponent<Camera>();
        // Together with the camera above, this rules out both a match by name alone and a fallback
        // to another camera.
        new GameObject("CameraUI"); // the right name but no camera on it
        var screen = MakeScreen<ScreenA>(true);

        Assert.Null(screen.CanvasMain!.WorldCamera);
    }

    [Fact]
    public void The_root_canvas_binds_to_the_camera_named_CameraUI_and_can_bind_again_later()
    {
        using var loop = GameLoop.CreateHeadless();
        new GameObject("Main Camera").AddComponent<Camera>();
        var first = new GameObject("CameraUI").AddComponent<Camera>();
        var screen = MakeScreen<ScreenA>(true);
        Assert.Same(first, screen.CanvasMain!.WorldCamera);

        // The first camera must be gone before the second is made, or two objects would carry the
        // looked-up name. The binding is not renewed by itself, hence the SetCamera call.
        GameObject.Destroy(first.GameObject);
        loop.Step();
        var second = new GameObject("CameraUI").AddComponent<Camera>();
        screen.SetCamera();
        Assert.Same(second, screen.CanvasMain.WorldCamera);
    }

    [Fact]
    public void The_rank_screen_opens_and_its_new_battle_button_runs_the_given_callback()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        var root = new GameObject("CanvasDanSchedule", typeof(RectTransform));
        root.SetActive(false);
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();
        var btn = UiBuilder.CreateButton("NewBattalBtn", root.Transform, new System.Numerics.Vector2(400, 150), "NEW BATTLE", Color.Green);
        // Added after the button and before activation, so the button is already in the hierarchy
        // when the controller starts.
        root.AddComponent<CanvasDanScheduleController>();
        root.SetActive(true);
        var battles = 0;

        StaticCanvasController.ShowRankCanvas(() => battles++, onlyShow: true);
        var dan = CanvasBase.GetInstance<CanvasDanScheduleController>()!;
        Assert.True(dan.IsShow);
        // Forty frames of 1/60 s make about 0.67 s, which leaves a margin over the half second.
        loop.StepFrames(40, 1f / 60f); // the button shows half a second after the screen opens
        btn.Press();

        Assert.Equal(1, battles);
        Assert.Contains(log.Lines, l => l.Message == "点击了newBattle按钮");
    }

    [Fact]
    public void Opening_the_rank_screen_when_none_is_registered_logs_and_goes_on()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();

        StaticCanvasController.ShowRankCanvas(() => { }, onlyShow: false);

        // The call must return normally and report the absent screen as exactly one error.
        Assert.Single(log.Errors);
    }
}
