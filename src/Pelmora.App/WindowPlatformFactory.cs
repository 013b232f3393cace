/*
 * Chooses the platform the App runs on: a raylib window if one opens, otherwise a headless one,
 * with the reason logged.
 */
using Pelmora.Engine;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Backends.Headless;
using Pelmora.Engine.Backends.Raylib;

namespace Pelmora.App;

/// <summary>Creates the windowed backend; falls back to headless when no window can be opened.</summary>
internal static class WindowPlatformFactory
{
    public static IPlatform Create(PlatformOptions? options = null)
    {
        var window = new RaylibPlatform();
        string? failure;
        try
        {
            if (window.TryOpen(options ?? new PlatformOptions(), out failure)) return window;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Only failures to load the native library lead here; other exceptions reach the
            // caller.
            failure = $"the native raylib library could not be loaded ({e.Message})";
        }

        Log.Warning($"no window: {failure}; running headless instead");
        // The caller never receives this window, so it is released here.
        window.Dispose();
        return new HeadlessPlatform();
    }
}
