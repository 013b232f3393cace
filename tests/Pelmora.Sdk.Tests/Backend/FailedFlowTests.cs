/*
 * Sends a login or a Facebook bind to a service that fails and searches the resulting texts for
 * credentials. FailingServer opens a port with the chosen behaviour, a BackendWorld points the
 * client at it, and a RecordingHost installed in JavaBridge collects the calls to the shell. In
 * basic mode no record is stored, so the request relies on the basic id and secret; otherwise a
 * record is written first and its token and key come into play. The bridge and CorvalaSystem keep
 * static state, which is reset after each case.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Sdk.Backend;
using Pelmora.Sdk.Bridge;
using Pelmora.Sdk.Tests.Bridge;

namespace Pelmora.Sdk.Tests.Backend;

/// <summary>
/// Flows that fail before the service can answer with its error record (no listener, a silent or broken
/// service) must not carry a credential into the log, the error record or the shell, in any encoding.
/// </summary>
public class FailedFlowTests
{
    private const string StoredToken = "tok-9f8e7d6c5b4a";
    private const string StoredMacKey = "mac-0a1b2c3d4e5f";

    /// <summary>
    /// Refused fails on connecting and Silent by the client's time-out, while the other two return
    /// an HTTP status with a plain text body.
    /// </summary>
    public enum Failure
    {
        Refused,
        Silent,
        PlainServerError,
        Unauthorized,
    }

    /// <summary>Every form in which a secret could show up in text: itself, URL-escaped, and as Basic credentials.</summary>
    internal static IEnumerable<string> Forms(string id, string secret, params string[] more)
    {
        yield return secret;
        yield return Uri.EscapeDataString(secret);
        // Basic authentication sends the Base64 of "id:secret", a text in which a search for the
        // bare secret finds nothing.
        yield return Convert.ToBase64String(Encoding.UTF8.GetBytes(id + ":" + secret));
        yield return Convert.ToBase64String(Encoding.UTF8.GetBytes(secret));
        foreach (var m in more)
        {
            yield return m;
            yield return Uri.EscapeDataString(m);
            yield return Convert.ToBase64String(Encoding.UTF8.GetBytes(m));
        }
    }

    [Theory]
    [InlineData(Failure.Refused, true)]
    [InlineData(Failure.Refused, false)]
    [InlineData(Failure.Silent, true)]
    [InlineData(Failure.Silent, false)]
    [InlineData(Failure.PlainServerError, true)]
    [InlineData(Failure.PlainServerError, false)]
    [InlineData(Failure.Unauthorized, true)]
    public void A_failed_flow_shows_no_credential_in_the_log_the_record_or_the_shell(Failure failure, bool basicMode)
    {
        // Declared before the world, which needs its URL. Disposal runs in reverse, so the client
        // goes before the server.
        using var server = new FailingServer(failure);
        using var w = new BackendWorld(server.Url);
        // Must follow the world's constructor, which replaces Current. Half a second keeps the
        // Silent cases far below the 10 seconds given to Await.
        BackendSettings.Current.TimeoutSeconds = 0.5;
        var host = new RecordingHost();
        JavaBridge.Install(host);
        try
        {
            var system = new GameObject(CorvalaSystem.ObjectName).AddComponent<CorvalaSystem>();
            var reported = new List<ErrorData>();
            system.RequestErrorCallback += reported.Add;
            // Stored before the call, because the client loads its session from the record when it
            // has none in memory.
            if (!basicMode)
                LoginRecordStore.Write($"{{\"uid\":5000000001,\"token\":\"{StoredToken}\",\"mac_key\":\"{StoredMacKey}\"}}");

            var r = basicMode
                ? w.Await(CorvalaApi.DeviceLogin(), seconds: 10)
                : w.Await(CorvalaApi.BindFacebook(5000000001, "fb-secret-token"), seconds: 10);
            // Runs the work posted to the host, so that the shell calls are made before Calls is
            // read.
            host.RunPosted();

            Assert.True(ApiResponse.IsError(r));
            var record = Assert.Single(reported);
            // True even when a status came back, since the body holds no error record of the
            // service.
            Assert.True(record.IsHttpError);
            var shell = string.Join("\n", host.Calls.Where(c => c.Method == "gameReportUnityError").Select(c => (string)c.Args[0]!));
            // Proves that the report reached the shell; a search through an empty text would prove
            // nothing.
            Assert.Contains("Corvala Api Request Error", shell);
            var (id, secret) = CorvalaApi.BASIC_AUTH;
            // Four texts are searched for thirteen forms each: four for the basic pair and three
            // for each of the other three secrets.
            foreach (var text in new[] { w.AllLog, record.ToString(), ApiResponse.Error(r).ToString(), shell })
            {
                Assert.DoesNotContain("Authorization", text, StringComparison.OrdinalIgnoreCase);
                foreach (var form in Forms(id, secret, StoredToken, StoredMacKey, "fb-secret-token"))
                    Assert.DoesNotContain(form, text);
            }
        }
        finally
        {
            // Static state left behind would reach into the next test, so it is reset even when an
            // assertion fails.
            JavaBridge.Install(null);
            CorvalaAppInteraction.Reset();
            CorvalaSystem.ResetStatics();
        }
    }

    /// <summary>A loopback port that refuses, stays silent, or answers with a status and no error record.</summary>
    private sealed class FailingServer : IDisposable
    {
        /// <summary>
        /// Stays null for Refused, whose listener is already stopped in the constructor.
        /// </summary>
        private readonly TcpListener? _listener;
        private readonly CancellationTokenSource _stop = new();

        public FailingServer(Failure failure)
        {
            // Port 0 lets the system choose. For Refused the port is given up again at once, so
            // that nothing listens on it when the client connects.
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            Url = $"http://127.0.0.1:{port}/";
            if (failure == Failure.Refused)
            {
                l.Stop();
                return;
            }

            _listener = l;
            // The listener is running, so the system completes the connection, but nobody reads or
            // answers it.
            if (failure == Failure.Silent) return;
            var status = failure == Failure.Unauthorized ? "401 Unauthorized" : "500 Internal Server Error";
            _ = Task.Run(async () =>
            {
                // Serves one connection at a time until Dispose cancels the token, which ends the
                // pending accept with an exception nobody awaits.
                while (!_stop.IsCancellationRequested)
                {
                    using var client = await l.AcceptTcpClientAsync(_stop.Token);
                    var stream = client.GetStream();
                    var buffer = new byte[8192];
                    // The request is not parsed; one read is enough before the fixed answer.
                    _ = await stream.ReadAsync(buffer, _stop.Token);
                    // Content-Length matches the four letters of "oops". "Connection: close" tells
                    // the client not to reuse a connection that is disposed after this answer.
                    var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: 4\r\nConnection: close\r\n\r\noops");
                    await stream.WriteAsync(answer, _stop.Token);
                }
            });
        }

        public string Url { get; }

        public void Dispose()
        {
            _stop.Cancel();
            _listener?.Stop();
        }
    }
}
