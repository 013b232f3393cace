using System.Runtime.InteropServices;

namespace Pelmora.Engine.Tests.Windowed;

/// <summary>
/// Sends pointer events to the X display as a real device would, through the display's test extension, on a
/// connection of its own. Null when the extension's library is missing.
/// </summary>
internal sealed class FakeX11Pointer : IDisposable
{
    private readonly IntPtr _display;

    private FakeX11Pointer(IntPtr display) => _display = display;

    public static FakeX11Pointer? Open(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "not an X11 system";
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                reason = "the display could not be opened";
                return null;
            }

            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                reason = "the display has no test extension";
                return null;
            }

            return new FakeX11Pointer(display);
        }
        catch (DllNotFoundException e)
        {
            reason = $"libX11/libXtst are not installed ({e.Message})";
            return null;
        }
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>
    /// Presses and releases the primary button, at least <paramref name="heldMilliseconds"/> apart; with
    /// <paramref name="seen"/>, each edge also waits until the receiver reports the state the one before it left
    /// (called with true after the press, false after the release).
    /// </summary>
    public void Tap(int heldMilliseconds, Action<bool>? seen = null)
    {
        XTestFakeButtonEvent(_display, 1, true, 0);
        XFlush(_display);
        Thread.Sleep(heldMilliseconds);
        seen?.Invoke(true);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
        seen?.Invoke(false);
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}
