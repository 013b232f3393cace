using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Sdk.Tests.Bridge;

/// <summary>A fresh headless world with a recording host, and every static of the bridge layer reset.</summary>
public abstract class BridgeFixture : IDisposable
{
    private readonly List<(LogType Type, string Message)> _log = new();

    internal readonly GameLoop Loop;
    internal readonly RecordingHost Host = new();

    protected BridgeFixture(bool installHost = true)
    {
        Loop = GameLoop.CreateHeadless();
        ResetStatics();
        if (installHost) JavaBridge.Install(Host);
        Log.MessageReceived += Record;
    }

    internal IReadOnlyList<(LogType Type, string Message)> LogLines => _log;

    internal IEnumerable<string> Lines(LogType type) => _log.Where(l => l.Type == type).Select(l => l.Message);

    internal static CorvalaSystem CreateCorvalaSystem()
    {
        var go = new GameObject(CorvalaSystem.ObjectName);
        return go.AddComponent<CorvalaSystem>();
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        ResetStatics();
        Loop.Dispose();
    }

    private static void ResetStatics()
    {
        JavaBridge.Install(null);
        CorvalaAppInteraction.Reset();
        CorvalaSystem.ResetStatics();
        CustomRemoteConfig.Reset();
        AdsSystem.Reset();
        AdRewardController.ResetClock();
    }

    private void Record(string message, string stack, LogType type)
    {
        lock (_log) _log.Add((type, message));
    }
}
