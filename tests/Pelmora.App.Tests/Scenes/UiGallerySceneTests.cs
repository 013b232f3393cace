/*
 * Builds the gallery scene without a window, drives it with an injected tap and two keys, and
 * judges the result from the engine's log messages.
 */
using System.Numerics;
using Pelmora.App.Scenes;
using Pelmora.Engine;
using Pelmora.Engine.UI;

namespace Pelmora.App.Tests.Scenes;

public class UiGallerySceneTests
{
    [Fact]
    public void The_gallery_builds_headless_and_its_buttons_answer_taps_and_keys()
    {
        using var loop = GameLoop.CreateHeadless();
        var lines = new List<string>();
        void OnLog(string message, string stack, LogType type) => lines.Add(message);
        // The event is static, so the finally must detach the handler or it would go on collecting
        // messages from later tests.
        Log.MessageReceived += OnLog;
        try
        {
            SceneManager.RegisterScene("Scenes/UiGallery", UiGalleryScene.Build);
            SceneManager.LoadScene("Scenes/UiGallery");
            loop.StepFrames(3);

            var play = GameObject.Find("Play")!.GetComponent<Button>()!;
            // Corners 0 and 2 lie diagonally opposite, so their average is the button's centre,
            // which is then turned into the screen point the click needs.
            var corners = ((RectTransform)play.Transform).GetWorldCorners();
            var centre = RectTransformUtility.WorldToScreenPoint((RectTransform)play.Transform, (corners[0] + corners[2]) / 2f);
            Input.InjectClick(centre);
            loop.StepFrames(3);
            Input.InjectKey(KeyCode.Escape);
            loop.StepFrames(2);
            Input.InjectKey(KeyCode.Enter);
            loop.StepFrames(2);

            // Two presses are expected, one from the tap and one from Enter; Escape accounts for
            // the back line.
            Assert.Equal(2, lines.Count(l => l == "gallery: play pressed"));
            Assert.Contains("gallery: back pressed", lines);
            Assert.DoesNotContain(lines, l => l.Contains("Exception") || l.Contains("failed"));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }
}
