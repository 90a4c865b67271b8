using System.Net;
using System.Net.Http.Headers;

namespace Quorrel.Framework;

/// <summary>One HTTP exchange run off the main thread: redirects followed up to a bound, the body read up to a
/// bound, the whole exchange cancelled after a time-out in real time or when aborted.</summary>
/// <remarks>The main thread reads the fields only once <see cref="IsDone"/> is true.</remarks>
public sealed class WebTransfer
{
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        // Redirects are followed here, so that the chain is bounded and a loop is seen.
        AllowAutoRedirect = false,
        // Bodies arrive as sent; gzip is undone when the text is read, within its own bound.
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource cancel = new();
    volatile bool aborted;

    WebTransfer() { }

    /// <summary>Completes when the exchange has ended in any way.</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    public bool IsDone => Completion.IsCompleted;

    /// <summary>The exchange ran out of time.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>Empty on success; otherwise what went wrong, in words that carry no address or header value.</summary>
    public string TransportError { get; private set; } = "";

    /// <summary>HTTP status of the final answer, 0 when none came.</summary>
    public int StatusCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>Response headers of the final answer (content headers included), first value of each.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; private set; } = new Dictionary<string, string>();

    /// <summary>Starts an exchange (a GET, or a POST of <paramref name="form"/> when it is given).</summary>
    public static WebTransfer Start(string address, IReadOnlyDictionary<string, string>? headers, IReadOnlyDictionary<string, string>? form,
        float timeoutSeconds, int maxBodyBytes, int maxRedirects)
    {
        var t = new WebTransfer();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsHttp(uri))
        {
            t.TransportError = "invalid address";
            return t;
        }
        var headerCopy = headers == null ? null : new Dictionary<string, string>(headers);
        var formCopy = form == null ? null : new Dictionary<string, string>(form);
        // A missing or unusable time-out falls back to the standard one: no request may wait for ever.
        if (!(timeoutSeconds > 0f) || !float.IsFinite(timeoutSeconds)) timeoutSeconds = WebRequest.Timeout;
        t.cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        t.Completion = Task.Run(() => t.RunAsync(uri, headerCopy, formCopy, maxBodyBytes, maxRedirects));
        return t;
    }

    /// <summary>Cancels the exchange: the connection is closed and no result is expected.</summary>
    public void Abort()
    {
        aborted = true;
        try { cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    internal static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    async Task RunAsync(Uri address, Dictionary<string, string>? headers, Dictionary<string, string>? form, int maxBodyBytes, int maxRedirects)
    {
        var token = cancel.Token;
        var visited = new HashSet<string>(StringComparer.Ordinal) { address.AbsoluteUri };
        var method = form != null ? HttpMethod.Post : HttpMethod.Get;
        var current = address;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(method, current);
                if (headers != null)
                    foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
                if (method == HttpMethod.Post && form != null) request.Content = new FormUrlEncodedContent(form);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    if (hop >= maxRedirects) { TransportError = "too many redirects"; return; }
                    var next = new Uri(current, location);
                    if (!IsHttp(next)) { TransportError = "redirect to an unsupported scheme"; return; }
                    if (!visited.Add(next.AbsoluteUri)) { TransportError = "redirect loop"; return; }
                    // As browsers do: a 303, and a 301 or 302 after a POST, continue as a GET without the body.
                    if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post)) { method = HttpMethod.Get; form = null; }
                    current = next;
                    continue;
                }
                StatusCode = code;
                Headers = CopyHeaders(response);
                if (response.Content.Headers.ContentLength is long declared && declared > maxBodyBytes)
                {
                    TransportError = "body too large";
                    return;
                }
                var body = await ReadBoundedAsync(response.Content, maxBodyBytes, token).ConfigureAwait(false);
                if (body == null) { TransportError = "body too large"; return; }
                Bytes = body;
                if (code >= 400) TransportError = "HTTP " + code;
                return;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            if (aborted) TransportError = "aborted";
            else
            {
                TimedOut = true;
                TransportError = "timeout";
            }
        }
        catch (HttpRequestException e)
        {
            TransportError = "request failed (" + e.HttpRequestError + ")";
        }
        catch (IOException)
        {
            TransportError = "connection lost";
        }
        finally
        {
            cancel.Dispose();
        }
    }

    static async Task<byte[]?> ReadBoundedAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    static Dictionary<string, string> CopyHeaders(HttpResponseMessage response)
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return d;

        void Add(HttpHeaders headers)
        {
            foreach (var h in headers)
                foreach (var v in h.Value) { d.TryAdd(h.Key, v); break; }
        }
    }
}
