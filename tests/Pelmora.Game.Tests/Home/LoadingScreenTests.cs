/*
 * Checks the loading screen: its cycling dots, its independence from the game clock and its
 * survival across scene loads. Each test opens the screen through HomeWorld and then either calls
 * AddPoint directly or steps frames of a known length.
 */
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Home;

public class LoadingScreenTests : IDisposable
{
    private readonly HomeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void It_shows_from_its_first_frame_and_the_dots_cycle_from_none_to_three()
    {
        var loading = _w.Open<CanvasLoadingController>(HomeTemplates.LoadingKey);
        Assert.True(loading.IsShow);
        Assert.Same(loading, CanvasBase.GetInstance<CanvasLoadingController>());

        // Opening the screen has already run frames that may have moved the dots, so the count
        // starts over. No frames run in the loop below, so only AddPoint changes it.
        loading.PointAmount = 0;
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            seen.Add(loading.textLoading!.Content);
            loading.AddPoint();
        }

        Assert.Equal(new[] { "Loading", "Loading.", "Loading..", "Loading...", "Loading" }, seen);
    }

    [Fact]
    public void The_dots_move_on_their_own_even_with_the_game_clock_stopped()
    {
        var loading = _w.Open<CanvasLoadingController>(HomeTemplates.LoadingKey);
        Time.TimeScale = 0f;
        try
        {
            // Catch a step of the dots, then 0.6 s more: exactly one further step, with the game clock standing still.
            var start = loading.PointAmount;
            // Stops on the frame where the dots move, at most 30 frames or half a second away, so
            // the following 0.6 seconds start right after a step.
            for (var i = 0; i < 30 && loading.PointAmount == start; i++) _w.Loop.Step(1f / 60f);
            var before = loading.PointAmount;
            Assert.NotEqual(start, before);
            _w.Loop.StepFrames(36, 1f / 60f);
            // The count wraps at four: after three dots, the next step gives none.
            Assert.Equal((before + 1) % 4, loading.PointAmount);
            Assert.Equal(0f, Time.DeltaTime);
        }
        finally
        {
            // The time scale is static, so a value of zero left behind would freeze later tests.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void It_survives_scene_loads_and_rebinds_to_the_new_ui_camera()
    {
        Camera? uiCamera = null;
        // The scene's load callback makes a camera named CameraUI, which the surviving screen has
        // to pick up within one frame after the load.
        SceneManager.RegisterScene("Scenes/HomeTest", _ => uiCamera = new GameObject("CameraUI").AddComponent<Camera>());
        var loading = _w.Open<CanvasLoadingController>(HomeTemplates.LoadingKey);

        _w.Loop.Wait(SceneManager.LoadSceneAsync("Scenes/HomeTest"));
        _w.Loop.StepFrames(1);

        Assert.False(loading.IsDestroyed);
        Assert.NotNull(uiCamera);
        Assert.Same(uiCamera, loading.CanvasMain!.WorldCamera);
        Assert.Same(loading, CanvasBase.GetInstance<CanvasLoadingController>());
    }
}
