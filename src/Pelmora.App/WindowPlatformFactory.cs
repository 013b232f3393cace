using Pelmora.Engine;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Backends.Headless;

namespace Pelmora.App;

/// <summary>Creates the windowed backend; falls back to headless when no window can be opened.</summary>
internal static class WindowPlatformFactory
{
    public static IPlatform Create()
    {
        Log.Warning("windowed backend not available yet; running headless");
        return new HeadlessPlatform();
    }
}
