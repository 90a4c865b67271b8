using System.Collections;
using Quorrel.Engine.Core;

namespace Quorrel.Framework;

/// <summary>HTTP GET and POST requests with a time-out, each answered by one <see cref="Result"/> on the main thread.</summary>
/// <remarks>
/// The exchange runs off the main thread (<see cref="WebTransfer"/>); a routine on this component checks it once a
/// frame and calls back on the main thread. The time-out counts real seconds, so a frozen or slowed game does not
/// stretch it. A request sent again under the same address aborts the earlier one, whose callback never runs. The
/// log names addresses without their query string and never shows header values.
/// </remarks>
public sealed partial class WebRequest : Singleton<WebRequest>
{
    /// <summary>Seconds a request may take, in real time.</summary>
    public const int Timeout = 10;

    /// <summary>Largest body accepted, and largest text a gzip body may expand to.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    /// <summary>Redirects followed before a request fails.</summary>
    public const int MaxRedirects = 5;

    /// <summary>Prefix of addresses that do not start with "http".</summary>
    public string host = "";

    /// <summary>Headers sent with every request.</summary>
    public Dictionary<string, string> customHeaders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Seconds before a request gives up (real time).</summary>
    public float timeoutSeconds = Timeout;

    sealed class Pending
    {
        public WebTransfer transfer = null!;
        public RoutineHandle? routine;
    }

    readonly Dictionary<string, Pending> requests = new(StringComparer.Ordinal);

    /// <summary>Requests in flight, keyed by the address as the caller gave it.</summary>
    public int PendingCount => requests.Count;

    /// <summary>The exchange in flight under <paramref name="url"/>, if any (tests wait on its completion).</summary>
    public WebTransfer? GetTransfer(string url) => requests.TryGetValue(url, out var p) ? p.transfer : null;

    /// <summary>The address requested for <paramref name="url"/>: itself when it starts with "http", else <see cref="host"/> + it.</summary>
    public string FullAddress(string url) => url.StartsWith("http", StringComparison.Ordinal) ? url : host + url;

    /// <summary>Sends a GET.</summary>
    public void Send(string url, Action<Result>? callback) => Start(url, null, callback);

    /// <summary>Sends a POST of the form's fields, URL-encoded.</summary>
    public void Send(string url, IReadOnlyDictionary<string, string> form, Action<Result>? callback) => Start(url, form, callback);

    void Start(string url, IReadOnlyDictionary<string, string>? form, Action<Result>? callback)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (requests.ContainsKey(url)) Abort(url);
        var pending = new Pending
        {
            transfer = WebTransfer.Start(FullAddress(url), customHeaders, form, timeoutSeconds, MaxBodyBytes, MaxRedirects),
        };
        requests[url] = pending;
        pending.routine = StartRoutine(Run(url, pending, callback));
    }

    IEnumerator Run(string url, Pending pending, Action<Result>? callback)
    {
        var transfer = pending.transfer;
        while (!transfer.IsDone) yield return null;
        // Forget the entry first: a callback may send the same address again.
        if (requests.TryGetValue(url, out var current) && ReferenceEquals(current, pending)) requests.Remove(url);
        var result = new Result(transfer.TimedOut ? "timeout" : "", transfer);
        callback?.Invoke(result);
    }

    /// <summary>Aborts the request in flight under <paramref name="url"/>: its connection is closed and its callback never runs.</summary>
    public void Abort(string url)
    {
        if (!requests.Remove(url, out var pending)) return;
        Cancel(pending);
        Log.Info("WebRequest.Abort: " + WebAddress.ForLog(FullAddress(url)));
    }

    /// <summary>Aborts every request in flight.</summary>
    public void AbortAllRequests()
    {
        foreach (var pending in requests.Values) Cancel(pending);
        requests.Clear();
    }

    void Cancel(Pending pending)
    {
        StopRoutine(pending.routine);
        pending.transfer.Abort();
    }

    protected override void OnDestroy()
    {
        AbortAllRequests();
        base.OnDestroy();
    }
}
