using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Host;

namespace Pelmora.App;

/// <summary>
/// What a desktop player expects of a game window beyond the game itself: F12 keeps a screenshot in the data
/// folder, and Escape on a screen with nowhere to go back to asks before quitting instead of doing nothing.
/// </summary>
internal sealed class DesktopComforts : IDisposable
{
    private readonly GameLoop _loop;
    private readonly DesktopHost _host;
    private bool _asking;

    private DesktopComforts(GameLoop loop, DesktopHost host)
    {
        _loop = loop;
        _host = host;
        _loop.FrameEnded += OnFrameEnded;
        EventSystem.BackUnhandled += AskQuit;
    }

    public static DesktopComforts Install(GameLoop loop, DesktopHost host) => new(loop, host);

    /// <summary>Where F12 writes: the data folder's screenshots, one file per press.</summary>
    public static string ScreenshotPath(DateTime now) =>
        Path.Combine(Application.PersistentDataPath, "screenshots", $"pelmora-{now:yyyyMMdd-HHmmss-fff}.png");

    public void Dispose()
    {
        _loop.FrameEnded -= OnFrameEnded;
        EventSystem.BackUnhandled -= AskQuit;
    }

    private void OnFrameEnded()
    {
        if (!Input.GetKeyDown(KeyCode.F12) || _loop.Platform.IsHeadless) return;
        var path = ScreenshotPath(DateTime.Now);
        _ = _loop.ScreenshotAt(0, path).ContinueWith(t =>
        {
            if (t.Result) _host.Notify("Screenshot saved");
        }, TaskScheduler.Default);
    }

    private void AskQuit()
    {
        if (_asking || _loop.Platform.IsHeadless) return;
        _asking = true;
        _host.ShowDialog("Leave Pelmora?", "Your progress is saved.",
            ("Quit", () =>
            {
                _asking = false;
                Log.Info("quit confirmed from the back key");
                Application.Quit();
            }),
            ("Keep playing", () => _asking = false));
    }
}
