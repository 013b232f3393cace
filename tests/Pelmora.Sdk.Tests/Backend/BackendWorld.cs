/*
 * Builds the surroundings for the SDK tests and records what passes through them. BackendWorld
 * sets up a headless game loop, a data folder and backend settings, and hooks CorvalaApi so that
 * requests go through a RecordingHandler into Wire, while log messages go to Lines. Its Await
 * steps the loop until a task ends. ServerFixture hosts the service and offers a BaseUrl to pass
 * to a world. A world changes process-wide state such as Application.PersistentDataPath and
 * BackendSettings.Current, so dispose one before opening the next.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pelmora.Engine;
using Pelmora.Engine.Storage;
using Pelmora.Sdk.Backend;
using Pelmora.Server;

namespace Pelmora.Sdk.Tests.Backend;

/// <summary>A fresh headless world with its own data folder, preferences and backend state, logs captured.</summary>
public sealed class BackendWorld : IDisposable, ILogSink
{
    private readonly string _previousDataPath;

    /// <summary>
    /// Without a baseUrl the client points at loopback port 9, for tests that need no service. The
    /// 10-second request time-out is shorter than Await's default of 20, so a hanging request fails
    /// by itself before Await gives up.
    /// </summary>
    public BackendWorld(string? baseUrl = null)
    {
        Loop = GameLoop.CreateHeadless();
        _previousDataPath = Application.PersistentDataPath;
        DataDir = Path.Combine(Path.GetTempPath(), "pelmora-sdk-tests", Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = DataDir;
        BackendSettings.Current = new BackendSettings { CorvalaDebugUrl = baseUrl ?? "http://127.0.0.1:9/", TimeoutSeconds = 10 };
        CorvalaApi.MessageHandlerHook = inner => new RecordingHandler(inner, Wire);
        Log.AddSink(this);
    }

    public GameLoop Loop { get; }

    public string DataDir { get; }

    /// <summary>Every request as it left the client.</summary>
    public ConcurrentQueue<WireRequest> Wire { get; } = new();

    /// <summary>
    /// Concurrent because messages may be logged on other threads than the one that reads them.
    /// </summary>
    public ConcurrentQueue<(LogType Type, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public string AllLog => string.Join("\n", Lines.Select(l => l.Message));

    /// <summary>Steps frames until the task is done, so continuations run on the game thread as in play.</summary>
    public T Await<T>(Task<T> task, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // Blocking on the task instead would hang, because continuations meant for the game thread
        // run only while the loop is stepped.
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("backend flow did not finish");
            Loop.Step(1f / 60f);
            Thread.Sleep(1);
        }

        // One more frame lets work queued by the task's completion run before the caller checks
        // results.
        Loop.Step(1f / 60f);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Wraps the task in a Task of int to reuse the loop above. GetResult inside the continuation
    /// rethrows, so a failure reaches the caller.
    /// </summary>
    public void Await(Task task) => Await(task.ContinueWith(t => { t.GetAwaiter().GetResult(); return 0; }, TaskScheduler.Default));

    public void Write(LogType type, string message, string stackTrace) => Lines.Enqueue((type, message));

    public void Dispose()
    {
        Log.RemoveSink(this);
        Loop.Dispose();
        GameLoop.ResetWorld();
        Application.PersistentDataPath = _previousDataPath;
        // DirectoryNotFoundException is an IOException too, so a folder that was never created
        // does no harm.
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}

public sealed record WireRequest(string Method, Uri Uri, string? ContentType, string Body)
{
    /// <summary>Query pairs in the order they stand in the URL, decoded.</summary>
    public List<(string Key, string Value)> Query =>
        Uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(kv => (Uri.UnescapeDataString(kv[0]), kv.Length > 1 ? Uri.UnescapeDataString(kv[1].Replace('+', ' ')) : ""))
            .ToList();

    /// <summary>
    /// Throws when the key is missing or repeated; use Query for array keys such as "uids[]".
    /// </summary>
    public string Q(string key) => Query.Single(p => p.Key == key).Value;
}

internal sealed class RecordingHandler : DelegatingHandler
{
    private readonly ConcurrentQueue<WireRequest> _into;

    public RecordingHandler(HttpMessageHandler inner, ConcurrentQueue<WireRequest> into) : base(inner) => _into = into;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Reading buffers the content, so it can still be sent afterwards. The request is queued
        // before it goes out and is therefore recorded even when sending fails.
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        _into.Enqueue(new WireRequest(request.Method.Method, request.RequestUri!, request.Content?.Headers.ContentType?.MediaType, body));
        return await base.SendAsync(request, cancellationToken);
    }
}

/// <summary>The real backend service hosted in the test run on a free loopback port, shared by a test class.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    private WebApplication? _app;

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "pelmora-sdk-server", Guid.NewGuid().ToString("N"));

    public string BaseUrl { get; private set; } = "";

    public ServerStore Store => _app!.Store();

    public async Task InitializeAsync()
    {
        // Shipped configuration only: the game's debug defaults must match the service's development values.
        _app = ServerHost.Build(new[] { "--urls", "http://127.0.0.1:0", "--data-dir", DataDir, "--Logging:LogLevel:Default=Warning" });
        await _app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync. The slash is added because the listed address has none.
        BaseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }

        // Pooled SQLite connections keep the database file open, which would block the deletion on
        // Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
