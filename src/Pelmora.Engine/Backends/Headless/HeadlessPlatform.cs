/*
 * Runs the loop without a window or sound, handing out the same time step each frame however long
 * the frame really took. Initialize has to come before the first frame, or the default options
 * stay in force. Only the real-time option makes BeginFrame sleep first.
 */
using Pelmora.Engine.Audio;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Backends.Headless;

/// <summary>No window: a fixed clock step per frame, as fast as the CPU allows; input only by injection.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private PlatformOptions _options = new();
    private readonly NullGraphics _graphics = new();

    public string Name => "headless";

    public bool IsHeadless => true;

    public IGraphics Graphics => _graphics;

    public IAudioDevice Audio { get; } = new NullAudioDevice();

    public bool ShouldClose => false;

    public float FixedStep => _options.FixedStep;

    public void Initialize(PlatformOptions options)
    {
        _options = options;
        _graphics.Width = options.HeadlessWidth;
        _graphics.Height = options.HeadlessHeight;
        Screen.SetSize(options.HeadlessWidth, options.HeadlessHeight);
        Application.IsHeadless = true;
    }

    public float BeginFrame()
    {
        if (_options.HeadlessRealTime) WaitForWallClock();
        Input.BeginFrame(Input.MousePosition, false, false, false, Array.Empty<KeyCode>());
        return _options.FixedStep;
    }

    private readonly System.Diagnostics.Stopwatch _wall = new();
    /// <summary>
    /// Stopwatch time at which the next frame may start; the first wait only starts the watch,
    /// leaving this at zero.
    /// </summary>
    private double _due;

    private void WaitForWallClock()
    {
        if (!_wall.IsRunning)
        {
            _wall.Start();
            return;
        }

        _due += _options.FixedStep;
        // With a step of 0.02 and 0.015 seconds elapsed, the second call sleeps about 0.005. A lag
        // of up to one second is made up by skipping sleeps.
        var ahead = _due - _wall.Elapsed.TotalSeconds;
        // Far behind (the machine was busy): start counting afresh rather than racing to catch up.
        if (ahead < -1) _due = _wall.Elapsed.TotalSeconds;
        else if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    public void BeginDraw()
    {
    }

    public void EndFrame()
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
