using System.Numerics;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>
/// A real window through raylib: resizable and portrait, the game view letterboxed inside it. The swap
/// of a drawn frame is held back until the next frame begins, so a screenshot reads exactly the picture
/// that is about to be shown.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    /// <summary>Colour of the bars around the game view.</summary>
    public static readonly Engine.Color BarColor = new(0.07f, 0.06f, 0.09f);

    private static readonly MouseButton[] PointerButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private readonly List<KeyCode> _keysHeld = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly bool[] _wentDown = new bool[3];
    private readonly bool[] _wentUp = new bool[3];
    private float _wheel;
    private int _targetFps;
    private double _lastFrameStart = -1;
    private double _nextFrameDue;
    private RaylibGraphics? _graphics;
    private RaylibAudioDevice? _audio;
    private IAudioDevice _silent = new NullAudioDevice();
    private Rect _view = new(0, 0, 1, 1);
    private bool _open;
    private bool _frameOpen;
    private bool _disposed;

    public string Name => "raylib";

    public bool IsHeadless => false;

    public bool IsOpen => _open;

    public IGraphics Graphics => _graphics ?? throw new InvalidOperationException("the window is not open");

    public IAudioDevice Audio => (IAudioDevice?)_audio ?? _silent;

    public bool ShouldClose => _open && WindowShouldClose();

    /// <summary>The game view inside the window, in window pixels (origin top-left).</summary>
    public Rect GameView => _view;

    /// <summary>Opens the window; false with the reason when there is no display or no OpenGL 3.3.</summary>
    public bool TryOpen(PlatformOptions options, out string? failure)
    {
        failure = null;
        if (_open) return true;
        if (!X11DisplayProbe.TryConnect(Environment.GetEnvironmentVariable, out failure)) return false;

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        var height = System.Math.Max(200, options.WindowHeight);
        InitWindow(Letterbox.WidthForHeight(height), height, options.Title);
        if (!IsWindowReady())
        {
            failure = "the display refused an OpenGL 3.3 window";
            return false;
        }

        _open = true;
        // The game decides what Escape means; raylib would close the window on it.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(120, 240);
        SetPacing(options.TargetFps);
        _graphics = new RaylibGraphics();
        _audio = new RaylibAudioDevice();
        UpdateView();
        return true;
    }

    public void Initialize(PlatformOptions options)
    {
        if (!_open && !TryOpen(options, out var failure)) throw new InvalidOperationException($"the window could not be opened: {failure}");
        SetWindowTitle(options.Title);
        SetPacing(options.TargetFps);
        Application.IsHeadless = false;
        UpdateView();
    }

    public float BeginFrame()
    {
        if (!_open) return 0f;
        if (_frameOpen)
        {
            // Shows the previous frame and polls events.
            EndDrawing();
            _frameOpen = false;
        }
        else
        {
            PollInputEvents();
        }

        CollectPointerEdges();
        WaitForFrame();

        UpdateView();
        var scale = FramebufferScale();
        var mouse = Letterbox.WindowToView(GetMousePosition() * scale, _view);
        _keysHeld.Clear();
        foreach (var (native, key) in RaylibKeyMap.Keys)
            if (IsKeyDown(native) && !_keysHeld.Contains(key)) _keysHeld.Add(key);
        RaylibGamepad.AddHeldKeys(_keysHeld);
        WindowKeys();
        Input.BeginFrame(mouse, Sample(0), Sample(1), Sample(2), _keysHeld, _wheel);
        Array.Clear(_wentDown);
        Array.Clear(_wentUp);
        _wheel = 0f;

        var now = _clock.Elapsed.TotalSeconds;
        var delta = _lastFrameStart < 0 ? 0f : (float)(now - _lastFrameStart);
        _lastFrameStart = now;
        return delta;
    }

    // The window library keeps only the current and the previous button state of each poll, so a tap that
    // starts and ends between two polls vanishes. The frame's spare time is therefore spent polling in short
    // steps, and every edge seen on the way is kept for the next frame.
    private void WaitForFrame()
    {
        if (_targetFps <= 0) return;
        var period = 1.0 / _targetFps;
        var now = _clock.Elapsed.TotalSeconds;
        // A frame that ran long starts the schedule afresh rather than rushing to catch up.
        _nextFrameDue = now - _nextFrameDue > period ? now : _nextFrameDue + period;
        while (true)
        {
            var left = _nextFrameDue - _clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.Yield();
            PollInputEvents();
            CollectPointerEdges();
        }
    }

    private void CollectPointerEdges()
    {
        for (var i = 0; i < PointerButtons.Length; i++)
        {
            if (IsMouseButtonPressed(PointerButtons[i])) _wentDown[i] = true;
            if (IsMouseButtonReleased(PointerButtons[i])) _wentUp[i] = true;
        }

        _wheel += GetMouseWheelMove();
    }

    private ButtonSample Sample(int i) => new(IsMouseButtonDown(PointerButtons[i]), _wentDown[i], _wentUp[i]);

    private void SetPacing(int targetFps)
    {
        // The window library's own pacing sleeps through input; this backend paces itself (see WaitForFrame).
        _targetFps = System.Math.Max(0, targetFps);
        SetTargetFPS(0);
        _nextFrameDue = _clock.Elapsed.TotalSeconds;
    }

    public void BeginDraw()
    {
        if (!_open || _graphics is null) return;
        if (!_frameOpen)
        {
            BeginDrawing();
            _frameOpen = true;
        }

        Rlgl.DisableScissorTest();
        ClearBackground(ToNative(BarColor));

        // The shell shows a phone's vibration as a short shake of the whole game view.
        var shake = Bridge.HostView.ShakeOffset;
        var view = shake == System.Numerics.Vector2.Zero ? _view : _view with { X = _view.X + shake.X, Y = _view.Y + shake.Y };
        _graphics.BeginFrame(view, GetRenderHeight());
    }

    public void EndFrame()
    {
        if (!_open) return;
        if (!_frameOpen)
        {
            // Nothing was drawn this frame; keep the window responsive anyway.
            BeginDrawing();
            ClearBackground(ToNative(BarColor));
            _frameOpen = true;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open || !_frameOpen) return false;
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        var image = LoadImageFromScreen();
        try
        {
            // The view is in framebuffer pixels, as the image is; clamp in case the window just changed size.
            var x = System.Math.Clamp(_view.X, 0, image.Width - 1);
            var y = System.Math.Clamp(_view.Y, 0, image.Height - 1);
            var crop = new Rectangle(x, y, System.Math.Min(_view.Width, image.Width - x), System.Math.Min(_view.Height, image.Height - y));
            ImageCrop(ref image, crop);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_open) return;
        if (_frameOpen)
        {
            EndDrawing();
            _frameOpen = false;
        }

        _graphics?.Dispose();
        _graphics = null;
        _audio?.Dispose();
        _audio = null;
        _silent = new NullAudioDevice();
        CloseWindow();
        _open = false;
    }

    private static Raylib_cs.Color ToNative(Engine.Color c)
    {
        var c32 = c.ToColor32();
        return new Raylib_cs.Color(c32.R, c32.G, c32.B, c32.A);
    }

    /// <summary>
    /// Window matters the game never sees: F11 switches between the window and borderless full screen, and
    /// sound holds while another window has the focus (a game playing to nobody is just noise).
    /// </summary>
    private void WindowKeys()
    {
        if (IsKeyPressed(KeyboardKey.F11))
        {
            ToggleBorderlessWindowed();
            UpdateView();
        }

        var focused = IsWindowFocused();
        if (focused != Application.HasFocus) Application.SetFocus(focused);
    }

    /// <summary>Framebuffer pixels per window unit (above 1 on high-density displays).</summary>
    private static float FramebufferScale()
    {
        var w = GetScreenWidth();
        return w > 0 ? (float)GetRenderWidth() / w : 1f;
    }

    private void UpdateView()
    {
        _view = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
        Screen.SetSize((int)_view.Width, (int)_view.Height);
        _graphics?.SetView(_view);
    }
}
