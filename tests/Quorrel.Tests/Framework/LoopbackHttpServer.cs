/*
 * Answers HTTP requests over raw TCP sockets so that web tests need no outside network. The
 * constructor starts listening and runs AcceptLoop in the background, which hands each connection
 * to its own Serve task. Serve reads the head and body, records them, looks up the path in the
 * routes and writes one answer, or holds the connection open for Hang. Tests and serving tasks run
 * at the same time, so they share only concurrent collections and completion signals. Register a
 * route before sending the request that needs it, as an unknown path gets a 404.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorrel.Tests.Framework;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 and a free port, one answer per connection, for web tests.</summary>
/// <remarks>A route answers with status, headers and body, or with <see cref="Hang"/>: it never answers and
/// records when the client closes the connection (so a test can tell that an abort really closed it).</remarks>
sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Answer(int Status, string ContentType, byte[] Body, IReadOnlyDictionary<string, string>? Headers = null);

    /// <summary>The marker answer of a route that never answers.</summary>
    public static readonly Answer Hang = new(0, "", []);

    /// <summary>
    /// Port 0 lets the system choose a free port.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Task acceptLoop;
    /// <summary>
    /// Paths are matched by exact case and without a query. Setting a route again replaces the
    /// earlier one.
    /// </summary>
    readonly ConcurrentDictionary<string, Func<Answer>> routes = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, TaskCompletionSource> closedByClient = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> requestLines = new();
    readonly ConcurrentDictionary<string, TaskCompletionSource> received = new(StringComparer.Ordinal);

    public LoopbackHttpServer()
    {
        listener.Start();
        // Read after Start, because the chosen port is known only once the socket is bound.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => "http://127.0.0.1:" + Port;
    public string Url(string path) => BaseUrl + path;

    /// <summary>Every request line received ("GET /a HTTP/1.1"), in order.</summary>
    public IReadOnlyCollection<string> RequestLines => requestLines;

    /// <summary>Every header block received, one text per request.</summary>
    public ConcurrentQueue<string> RequestHeads { get; } = new();

    /// <summary>Every request body received (empty for none), one text per request.</summary>
    public ConcurrentQueue<string> RequestBodies { get; } = new();

    /// <summary>
    /// The function runs once per request on the serving task, so a route can give a different
    /// answer each time, and it may be called concurrently.
    /// </summary>
    public void Route(string path, Func<Answer> answer) => routes[path] = answer;
    public void Route(string path, Answer answer) => routes[path] = () => answer;

    public static Answer Text(string text, int status = 200) => new(status, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));
    public static Answer Redirect(string location) => new(302, "text/plain", [], new Dictionary<string, string> { ["Location"] = location });

    /// <summary>Completes when a client closes a hanging connection to <paramref name="path"/>.</summary>
    public Task ClosedByClient(string path) => Signal(closedByClient, path).Task;

    /// <summary>Completes when a request for <paramref name="path"/> has arrived.</summary>
    public Task Received(string path) => Signal(received, path).Task;

    /// <summary>
    /// Whichever side comes first creates the signal, so a test may wait before or after the event.
    /// There is one per path and it stays completed, so it cannot tell a second request from the
    /// first. Continuations run asynchronously, which keeps a waiting test's code from running
    /// inside the serving task.
    /// </summary>
    static TaskCompletionSource Signal(ConcurrentDictionary<string, TaskCompletionSource> map, string path) =>
        map.GetOrAdd(path, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener ends the wait with an exception, which
            // is the normal way out of the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a hanging connection does not hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                // Without a complete head the connection is closed with no answer and nothing is
                // recorded.
                if (head == null) return;
                RequestHeads.Enqueue(head);
                RequestBodies.Enqueue(await ReadBody(stream, head));
                var line = head.Split("\r\n")[0];
                requestLines.Enqueue(line);
                var target = line.Split(' ')[1];
                // The query is cut off for routing, so "/a?x=1" is served by the route "/a", while
                // the recorded request line keeps it.
                int q = target.IndexOf('?');
                var path = q < 0 ? target : target[..q];
                // Signalled after the head, body and request line are stored, so a test that has
                // awaited Received can read them, and before the route function runs.
                Signal(received, path).TrySetResult();
                var answer = routes.TryGetValue(path, out var route) ? route() : Text("not found", 404);
                // Answer is a record, so == would compare values. Only the Hang object itself
                // marks a route that never answers.
                if (ReferenceEquals(answer, Hang))
                {
                    var buffer = new byte[256];
                    // A read of 0 bytes is an orderly close and an exception is a broken
                    // connection, and both count as closed by the client. When the server itself
                    // is stopping, the filter lets the exception go on to the outer catch and no
                    // close is signalled.
                    try { while (await stream.ReadAsync(buffer, stop.Token) > 0) { } }
                    catch (Exception) when (!stop.IsCancellationRequested) { }
                    if (!stop.IsCancellationRequested) Signal(closedByClient, path).TrySetResult();
                    return;
                }
                var sb = new StringBuilder();
                sb.Append("HTTP/1.1 ").Append(answer.Status).Append(' ').Append(((HttpStatusCode)answer.Status).ToString()).Append("\r\n");
                if (answer.ContentType.Length > 0) sb.Append("Content-Type: ").Append(answer.ContentType).Append("\r\n");
                // The length is counted in bytes of the encoded body, not in characters, as HTTP
                // requires.
                sb.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
                if (answer.Headers != null)
                    foreach (var (k, v) in answer.Headers) sb.Append(k).Append(": ").Append(v).Append("\r\n");
                sb.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()));
                await stream.WriteAsync(answer.Body);
                await stream.FlushAsync();
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            catch (OperationCanceledException) { }
        }
    }

    /// <summary>
    /// Reads as many bytes as the head's Content-Length states, at most 1 MiB (1 &lt;&lt; 20).
    /// Without that header the length stays 0 and the result is an empty text. The 15 skips
    /// "Content-Length:" itself, so "Content-Length: 12" leaves "12" after trimming.
    /// </summary>
    static async Task<string> ReadBody(NetworkStream stream, string head)
    {
        int length = 0;
        foreach (var line in head.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        var body = new byte[Math.Min(length, 1 << 20)];
        int read = 0;
        while (read < body.Length)
        {
            // One read may return only part of the body, so the loop goes on from where the last
            // one ended. If the client closes early, the text holds what had arrived.
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return Encoding.UTF8.GetString(body, 0, read);
    }

    /// <summary>
    /// Returns the head up to and including its blank line, or null when the client closes first or
    /// 64 KiB pass without one. It reads a single byte at a time so that it stops exactly at the
    /// blank line. A larger read could swallow the start of the body, which ReadBody expects to
    /// find still in the stream.
    /// </summary>
    static async Task<string?> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 64 * 1024)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray());
        }
        return null;
    }

    public void Dispose()
    {
        // Cancelling comes first: it releases both the pending accept and the reads of hanging
        // connections. The wait covers only the accept loop, for at most five seconds, and not the
        // serving tasks.
        stop.Cancel();
        listener.Stop();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
