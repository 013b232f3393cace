/*
 * Sets up and tears down the shared ground for bridge tests: the loop exists before the host is
 * installed and log capture begins.
 */
using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Tests.Bridge;

/// <summary>A fresh headless world (the bridge layer's statics at their defaults with it) and a recording host.</summary>
public abstract class BridgeFixture : IDisposable
{
    private readonly LogCapture _log;

    internal readonly GameLoop Loop;
    internal readonly RecordingHost Host = new();

    /// <summary>
    /// Passing false leaves JavaBridge without the recording host, for tests that need no shell.
    /// </summary>
    protected BridgeFixture(bool installHost = true)
    {
        Loop = GameLoop.CreateHeadless();
        if (installHost) JavaBridge.Install(Host);
        _log = new LogCapture();
    }

    internal IReadOnlyList<(LogType Type, string Message)> LogLines => _log.Lines;

    internal IEnumerable<string> Lines(LogType type) => _log.Of(type);

    internal static CorvalaSystem CreateCorvalaSystem()
    {
        var go = new GameObject(CorvalaSystem.ObjectName);
        return go.AddComponent<CorvalaSystem>();
    }

    /// <summary>
    /// Undoes the set-up in reverse; the world is reset last, once nothing uses it, so statics
    /// don't leak into the next test.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Loop.Dispose();
        GameLoop.ResetWorld();
    }
}
