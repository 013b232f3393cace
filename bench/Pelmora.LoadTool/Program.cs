/*
 * Runs simulated players against a service and reports throughput, latency and failed checks. The
 * options are parsed first; then either the given addresses go straight to RunLoadAsync, or
 * RunStartedAsync prepares a store, starts the instances, calls RunLoadAsync and clears everything
 * up again. RunLoadAsync logs the players in, runs their rounds, checks the stored data and, with
 * several instances, tries a replayed request. The local functions share the parsed bounds and
 * credentials, and the collected results decide the table and the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Npgsql;
using Pelmora.LoadTool;

const string Usage = """
    Pelmora.LoadTool: many virtual players against the backend service, on loopback addresses only.

    Against running instances:
      --target URL             an instance (repeat for several; requests go to them in turn)
    Or the tool starts the instances itself:
      --server DLL             the built service (src/Pelmora.Server/bin/Release/net10.0/Pelmora.Server.dll)
      --database sqlite|postgres  (default sqlite)   --instances N (default 1)
      --postgres CONNECTION    a PostgreSQL database; each run gets a schema of its own, dropped afterwards
      --kill                   SIGKILL one instance a third into the run and start it again 2 s later
      --compare                SQLite x1, PostgreSQL x1, PostgreSQL x2 and x2 with --kill in one go, side by side
    Bounds:
      --players N (default 50, at most 2000)  --rounds N per player (default 20)  --duration SECONDS (default 30)
      --client-id ID --client-secret SECRET   (default: the service's development values)

    Each round: profile update, archive upload and download, props up and down, a gift to the next player,
    receiving the previous player's, and a read of a neighbour's archive. At the end every acknowledged write
    is read back. Exit code 0 only when nothing was refused, lost data or mixed.
    """;

// Values are kept in a list because an option may be repeated: --target uses the whole list, while
// One and Bounded take the last entry. Flags get an empty list, so test them with ContainsKey; One
// would fail on them.
var o = new Dictionary<string, List<string>>(StringComparer.Ordinal);
var flags = new HashSet<string> { "--kill", "--compare", "--help" };
for (var i = 0; i < args.Length; i++)
{
    var name = args[i];
    if (flags.Contains(name))
    {
        o[name] = new List<string>();
        continue;
    }

    if (!new[] { "--target", "--server", "--database", "--instances", "--postgres", "--players", "--rounds", "--duration", "--client-id", "--client-secret" }.Contains(name))
        return Fail($"unknown option \"{name}\"");
    if (i + 1 >= args.Length) return Fail($"option \"{name}\" needs a value");
    if (!o.TryGetValue(name, out var list)) o[name] = list = new List<string>();
    // The increment steps over the value, so the loop does not read it as an option name. Whatever
    // follows an option is its value, even if it starts with dashes.
    list.Add(args[++i]);
}

// This comes after parsing, so an unknown option next to --help still ends in an error.
if (o.ContainsKey("--help") || args.Length == 0)
{
    Console.WriteLine(Usage);
    return 0;
}

// NumberStyles.None admits digits only, so signs, spaces and separators are rejected along with
// values outside 1 to max. The exception becomes exit code 2 in the catch below.
int Bounded(string name, int fallback, int max)
{
    if (!o.TryGetValue(name, out var v)) return fallback;
    if (!int.TryParse(v[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > max)
        throw new ArgumentException($"{name} must be a whole number from 1 to {max}");
    return n;
}

string? One(string name) => o.TryGetValue(name, out var v) ? v[^1] : null;

int players, rounds, duration, instances;
try
{
    players = Bounded("--players", 50, 2000);
    rounds = Bounded("--rounds", 20, 1_000_000);
    duration = Bounded("--duration", 30, 3600);
    instances = Bounded("--instances", 1, 8);
}
catch (ArgumentException e)
{
    return Fail(e.Message);
}

var clientId = One("--client-id") ?? "pelmora-dev";
var clientSecret = One("--client-secret") ?? "devsecret";
var results = new List<RunResult>();

// Targets win when --server is given as well, and no instance is started or killed then.
if (o.TryGetValue("--target", out var targetTexts))
{
    var uris = new List<Uri>();
    foreach (var t in targetTexts)
    {
        // The closing slash matters when a relative path is resolved against the address: without
        // it the last path segment would be replaced. The loopback test comes before any request
        // is sent.
        if (!Uri.TryCreate(t.EndsWith('/') ? t : t + "/", UriKind.Absolute, out var uri) || !IsLoopback(uri))
            return Fail($"\"{t}\" is not a loopback http address; the tool loads only services on this machine");
        uris.Add(uri);
    }

    results.Add(await RunLoadAsync($"{uris.Count} running instance(s)", new Targets(uris), null));
}
else if (One("--server") is { } serverDll)
{
    if (!File.Exists(serverDll)) return Fail($"no service at \"{serverDll}\" (build it: dotnet build -c Release src/Pelmora.Server)");
    var postgres = One("--postgres");
    if (o.ContainsKey("--compare"))
    {
        if (postgres is null) return Fail("--compare needs --postgres CONNECTION");
        // The four setups run one after another so that they do not compete for the machine. They
        // are fixed here, so --database, --instances and --kill have no effect on a comparison.
        results.Add(await RunStartedAsync(serverDll, "sqlite", null, 1, false));
        results.Add(await RunStartedAsync(serverDll, "postgres", postgres, 1, false));
        results.Add(await RunStartedAsync(serverDll, "postgres", postgres, 2, false));
        results.Add(await RunStartedAsync(serverDll, "postgres", postgres, 2, true));
    }
    else
    {
        var database = One("--database") ?? "sqlite";
        if (database is not ("sqlite" or "postgres")) return Fail("--database must be sqlite or postgres");
        if (database == "postgres" && postgres is null) return Fail("--database postgres needs --postgres CONNECTION");
        results.Add(await RunStartedAsync(serverDll, database, postgres, instances, o.ContainsKey("--kill")));
    }
}
else
{
    return Fail("give --target URL or --server DLL");
}

Console.WriteLine();
Console.WriteLine($"{"setup",-34} {"requests",9} {"req/s",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"refused",8} {"lost",6} {"problems",9}  replay to other");
foreach (var r in results)
    Console.WriteLine($"{r.Name,-34} {r.Requests,9} {r.PerSecond,8:F0} {r.P50,8:F1} {r.P99,8:F1} {r.Max,8:F1} {r.Refused,8} {r.Lost,6} {r.Problems.Count,9}  {r.Replay}");
foreach (var r in results.Where(r => r.Problems.Count > 0))
{
    Console.WriteLine($"problems of {r.Name}:");
    foreach (var p in r.Problems.Take(20)) Console.WriteLine("  " + p);
}

// Lost requests do not fail the run by themselves, since killing an instance may cut off requests
// in flight. Refusals and problems do.
return results.All(r => r.Problems.Count == 0 && r.Refused == 0) ? 0 : 1;

async Task<RunResult> RunStartedAsync(string serverDll, string database, string? postgres, int count, bool kill)
{
    string? schema = null;
    string? dataDir = null;
    var storeArgs = new List<string>();
    if (database == "postgres")
    {
        // The name consists of a fixed prefix and 12 hex digits, so it can stand unquoted in the
        // SQL text, where a schema name cannot be passed as a parameter.
        schema = "load_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(postgres))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }

        // The search path sends unqualified table names to this run's schema.
        storeArgs.AddRange(new[] { "--Server:Database=postgres", "--ConnectionStrings:Pelmora=" + new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema } });
    }
    else
    {
        dataDir = Path.Combine(Path.GetTempPath(), "pelmora-load-" + Guid.NewGuid().ToString("N")[..12]);
        storeArgs.AddRange(new[] { "--data-dir", dataDir });
    }

    // All instances get the same store arguments and so share one database. ToList is needed
    // because a lazy query would create new process objects at each enumeration.
    var servers = Enumerable.Range(0, count).Select(_ => new ServerProcess(serverDll, storeArgs)).ToList();
    try
    {
        // One at a time the first time, so the schema is made once before the others look at it.
        foreach (var s in servers) await s.StartAsync();
        Func<Task>? midway = null;
        if (kill)
            midway = async () =>
            {
                // With the default 30 s the kill comes at 10 s and the restart begins at 12 s,
                // while the players keep sending.
                await Task.Delay(TimeSpan.FromSeconds(duration / 3.0));
                Console.WriteLine($"  SIGKILL the instance on port {servers[0].Port}");
                servers[0].Kill();
                await Task.Delay(2000);
                await servers[0].StartAsync();
                Console.WriteLine($"  the instance on port {servers[0].Port} answers again");
            };
        var name = $"{database} x{count}{(kill ? " (one SIGKILLed)" : "")}";
        // The addresses are read after the start and copied once, so a restarted instance has to
        // answer on the same one.
        return await RunLoadAsync(name, new Targets(servers.Select(s => s.Url).ToList()), midway);
    }
    finally
    {
        // The instances go first, so that none still uses the schema or the data folder when it is
        // removed.
        foreach (var s in servers) s.Dispose();
        if (schema is not null)
        {
            await using var c = new NpgsqlConnection(postgres);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }

        if (dataDir is not null)
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
        }
    }
}

async Task<RunResult> RunLoadAsync(string name, Targets targets, Func<Task>? midway)
{
    Console.WriteLine($"{name}: {players} players, at most {rounds} rounds each and {duration} s");
    var stats = new LoadStats();
    // The connection limit lies above the largest player count of 2000, so players with one
    // request each do not queue for a connection.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4096, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };
    // The run id becomes part of each player's name, so repeated runs against the same service do
    // not meet earlier players' data.
    var run = Guid.NewGuid().ToString("N")[..8];
    var all = Enumerable.Range(0, players).Select(i => new VirtualPlayer(i, new SignedClient(http, clientId, clientSecret, $"load-{run}-{i}"), targets, stats)).ToList();
    var logins = await Task.WhenAll(all.Select(p => p.LoginAsync()));
    // Without all players the ring of gifts below has gaps, so the run stops here. The recorded
    // problem makes the exit code 1, and the one second is only a nominal duration.
    if (logins.Any(ok => !ok))
    {
        stats.Problem($"{logins.Count(ok => !ok)} players could not log in");
        return RunResult.Of(name, stats, TimeSpan.FromSeconds(1));
    }

    var clock = Stopwatch.StartNew();
    var deadline = DateTime.UtcNow.AddSeconds(duration);
    var side = midway is null ? Task.CompletedTask : Task.Run(midway);
    // The players form a ring and each gets its next, its previous and its seventh neighbour: of
    // 50, player 0 gets 1, 49 and 7. Adding players before the modulo keeps the index of player
    // 0's predecessor from being -1.
    await Task.WhenAll(all.Select((p, i) => Task.Run(() => p.RunAsync(all[(i + 1) % players], all[(i + players - 1) % players], all[(i + 7) % players], rounds, deadline))));
    // Taken before waiting for the restart, so that wait does not lower the request rate.
    var elapsed = clock.Elapsed;
    // The check below needs the killed instance back, and awaiting the task also brings out an
    // exception from the restart.
    await side;
    // The figures are of the load itself; the check's reads below are not counted in them.
    var result = RunResult.Of(name, stats, elapsed);

    // Everything acknowledged is read back, through every instance in turn, after any restart.
    await Task.WhenAll(all.Select((p, i) => p.CheckAsync(all[(i + players - 1) % players])));

    var replay = "n/a (one instance)";
    if (targets.All.Count > 1)
    {
        var probe = new SignedClient(http, clientId, clientSecret, $"load-{run}-probe");
        await probe.LoginAsync(targets.All[0]);
        var (first, again) = await probe.SendTwiceAsync(targets.All[0], targets.All[1], HttpMethod.Get, "props", null);
        // Counts as refused only if the first instance accepted the request and the second
        // answered 401 with errcode 1005. The body is read only after the status matched.
        replay = first.Ok && again.Status == (int)HttpStatusCode.Unauthorized && again.Body.GetProperty("errcode").GetInt32() == 1005 ? "refused (1005)" : $"NOT refused ({again.Status})";
        // The ordinal comparison is case-sensitive, so the text beginning with "NOT refused" does
        // not pass.
        if (!replay.StartsWith("refused", StringComparison.Ordinal)) stats.Problem("a request replayed to the other instance was " + replay);
    }

    result.Replay = replay;
    Console.WriteLine($"  {result.Requests} requests in {elapsed.TotalSeconds:F1} s: {result.PerSecond:F0} req/s, p50 {result.P50:F1} ms, p99 {result.P99:F1} ms, "
                      + $"{result.Refused} refused, {result.Lost} lost in flight, {result.Problems.Count} problems");
    return result;
}

static bool IsLoopback(Uri uri) =>
    uri.Scheme is "http" or "https" && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));

// Exit code 2 marks wrong usage, apart from 1 for a finished run that found failures.
static int Fail(string message)
{
    Console.Error.WriteLine($"Pelmora.LoadTool: {message} (see --help)");
    return 2;
}
