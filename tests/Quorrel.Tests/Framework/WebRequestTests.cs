/*
 * Runs WebRequest through whole exchanges: relative and absolute addresses, gzip and plain bodies,
 * redirects, posts, limits, timeouts and aborts. The server is given a route first, then
 * SendAndWait sends, waits and returns the one result that the callback put into the results list.
 * Tests that post, or that act while a request is still open, call web directly and repeat those
 * steps themselves.
 */
using System.IO.Compression;
using System.Text;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Framework;
using static Quorrel.Tests.Framework.LoopbackHttpServer;

namespace Quorrel.Tests.Framework;

/// <summary>Requests against a server on loopback. Each test waits on the exchange's own completion (never on a
/// clock) and then steps one frame, in which the callback runs on the main thread.</summary>
public sealed class WebRequestTests : IDisposable
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    readonly HeadlessHost host = new();
    readonly LoopbackHttpServer server = new();
    readonly WebRequest web;
    readonly List<WebRequest.Result> results = new();

    public WebRequestTests()
    {
        web = WebRequest.Instance;
        // Addresses that start with a slash are resolved against this host, so most tests can pass
        // a bare path.
        web.host = server.BaseUrl;
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The inner using has to end before ToArray, because disposing the GZipStream is what writes
    /// the last compressed data and the trailer. With leaveOpen the memory stream stays open after
    /// that.
    /// </summary>
    static byte[] Gzip(byte[] data)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) gz.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// The transfer is looked up right after Send, before a frame is stepped, while it is still
    /// registered under its address. Assert.Single requires exactly one result in the shared list,
    /// so a test can use this once, and a doubled callback fails it.
    /// </summary>
    async Task<WebRequest.Result> SendAndWait(string url)
    {
        web.Send(url, results.Add);
        await web.GetTransfer(url)!.Completion.WaitAsync(Bound);
        host.Step();
        return Assert.Single(results);
    }

    [Fact]
    public async Task A_relative_address_goes_to_the_host_and_a_gzip_body_reads_as_its_text()
    {
        // The text takes seven bytes in UTF-8 for its five letters, so decoding it as a
        // single-byte encoding would show in the comparison.
        server.Route("/greeting", new Answer(200, "application/octet-stream", Gzip(Encoding.UTF8.GetBytes("grüße"))));
        using var log = new LogCapture();
        var r = await SendAndWait("/greeting");
        Assert.True(r.IsSuccess, r.Error);
        Assert.Equal("grüße", r.Text);
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.Equal(0, web.PendingCount);
        Assert.Contains("GET /greeting HTTP/1.1", server.RequestLines);
    }

    [Fact]
    public async Task A_plain_body_warns_once_and_reads_as_plain_text_and_custom_headers_are_sent()
    {
        server.Route("/plain", Text("{\"name\":\"quorrel\"}"));
        web.customHeaders["X-Client"] = "desktop-build";
        using var log = new LogCapture();
        var r = await SendAndWait(server.Url("/plain"));
        // Text is read twice on purpose: the warning count that follows then proves that the
        // second read adds no further warning.
        Assert.Equal("{\"name\":\"quorrel\"}", r.Text);
        Assert.Equal("{\"name\":\"quorrel\"}", r.Text);
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Equal("quorrel", r.Dictionary!["name"]);
        Assert.Contains(server.RequestHeads, h => h.Contains("X-Client: desktop-build", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Redirects_are_followed()
    {
        // The first hop names a relative location and the second an absolute one, so both forms
        // are covered.
        server.Route("/old", Redirect("/middle"));
        server.Route("/middle", Redirect(server.Url("/new")));
        server.Route("/new", Text("moved"));
        var r = await SendAndWait("/old");
        Assert.True(r.IsSuccess, r.Error);
        Assert.Equal("moved", r.Text);
    }

    [Fact]
    public async Task A_post_sends_its_form_encoded_and_a_303_continues_as_a_get()
    {
        server.Route("/submit", new Answer(303, "text/plain", [], new Dictionary<string, string> { ["Location"] = "/thanks" }));
        server.Route("/thanks", Text("saved"));
        web.Send("/submit", new Dictionary<string, string> { ["name"] = "Ana B", ["score"] = "12" }, results.Add);
        // The transfer stays registered under the address that was sent, even though the exchange
        // ends at /thanks.
        await web.GetTransfer("/submit")!.Completion.WaitAsync(Bound);
        host.Step();
        var r = Assert.Single(results);
        Assert.Equal("saved", r.Text);
        // The order matters: the form goes out once with the POST, and the follow-up is a GET to
        // the new location.
        Assert.Equal(new[] { "POST /submit HTTP/1.1", "GET /thanks HTTP/1.1" }, server.RequestLines);
        Assert.Equal("name=Ana+B&score=12", server.RequestBodies.First());
    }

    [Theory]
    [InlineData("loop")]
    [InlineData("chain")]
    [InlineData("missing")]
    [InlineData("large")]
    public async Task Failures_give_an_error_and_no_success(string kind)
    {
        string url, expected;
        switch (kind)
        {
            case "loop":
                // The chain is /a, /b, /a, so the repeat is known after two requests. The check at
                // the end of the test allows up to three.
                server.Route("/a", Redirect("/b"));
                server.Route("/b", Redirect("/a"));
                url = "/a"; expected = "redirect loop";
                break;
            case "chain":
                // Ten routes lead from /r0 to /r10 without a repeat, and /r10 has no route. The
                // expected error therefore shows that the redirect limit ends the chain before a
                // 404 could.
                for (int i = 0; i < 10; i++) server.Route("/r" + i, Redirect("/r" + (i + 1)));
                url = "/r0"; expected = "too many redirects";
                break;
            case "missing":
                url = "/nothing-here"; expected = "HTTP 404";
                break;
            default:
                // One byte over the limit is the smallest body that has to be refused.
                server.Route("/big", new Answer(200, "application/octet-stream", new byte[WebRequest.MaxBodyBytes + 1]));
                url = "/big"; expected = "body too large";
                break;
        }
        var r = await SendAndWait(url);
        Assert.False(r.IsSuccess);
        Assert.Equal(expected, r.Error);
        if (kind == "loop") Assert.True(server.RequestLines.Count <= 3, "a redirect loop is stopped at the first repeat");
    }

    [Fact]
    public async Task A_gzip_body_that_expands_past_the_bound_is_refused_without_expanding_it()
    {
        // 64 MiB of zeros shrink to less than 200 KiB, so the download passes the body limit and
        // the request succeeds. Only the expanded size is refused, which shows as an empty Text
        // and a warning.
        var bomb = Gzip(new byte[64 * 1024 * 1024]);
        Assert.True(bomb.Length < 200 * 1024);
        server.Route("/bomb", new Answer(200, "application/octet-stream", bomb));
        using var log = new LogCapture();
        var r = await SendAndWait("/bomb");
        Assert.True(r.IsSuccess, r.Error);
        Assert.Equal("", r.Text);
        Assert.True(log.Contains(LogLevel.Warning, "expands past"));
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_in_real_time_even_while_the_game_is_frozen()
    {
        server.Route("/silent", Hang);
        // SendAndWait steps no frame until the transfer has completed, so the 0.3 seconds must run
        // out without help from the game loop as well as from game time.
        web.timeoutSeconds = 0.3f;
        Time.TimeScale = 0f;
        var r = await SendAndWait("/silent");
        Assert.False(r.IsSuccess);
        Assert.Equal("timeout", r.Error);
    }

    [Fact]
    public async Task An_abort_closes_the_connection_never_calls_back_and_logs_no_query_string()
    {
        server.Route("/slow", Hang);
        using var log = new LogCapture();
        web.Send("/slow?token=secret", results.Add);
        // Aborting only after the server holds the request makes sure that an open connection is
        // closed, not a request that never left.
        await server.Received("/slow").WaitAsync(Bound);
        web.Abort("/slow?token=secret");
        await server.ClosedByClient("/slow").WaitAsync(Bound);
        // Three frames give a wrongly queued callback the chance to run before the list is
        // checked.
        host.Step(3);
        Assert.Empty(results);
        Assert.Equal(0, web.PendingCount);
        Assert.True(log.Contains(LogLevel.Info, "WebRequest.Abort: " + server.Url("/slow")));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Sending_an_address_again_aborts_the_earlier_request_and_only_the_later_one_calls_back()
    {
        int calls = 0;
        // The answer is chosen for each request: the first one hangs, later ones get the text. The
        // counter is incremented atomically, so the choice holds even if requests are answered on
        // different threads.
        server.Route("/once", () => Interlocked.Increment(ref calls) == 1 ? Hang : Text("second"));
        var first = new List<WebRequest.Result>();
        web.Send("/once", first.Add);
        // Must be fetched before the second send, after which the same address leads to the later
        // transfer.
        var firstTransfer = web.GetTransfer("/once")!;
        // The second request is sent once the server holds the first, so the order of the two is known.
        await server.Received("/once").WaitAsync(Bound);
        var r = await SendAndWait("/once");
        await server.ClosedByClient("/once").WaitAsync(Bound);
        // An aborted transfer completes too, although it never calls back; otherwise this wait
        // would run into its limit.
        await firstTransfer.Completion.WaitAsync(Bound);
        host.Step(2);
        Assert.Empty(first);
        Assert.Equal("second", r.Text);
    }
}
