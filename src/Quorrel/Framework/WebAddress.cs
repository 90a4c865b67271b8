namespace Quorrel.Framework;

/// <summary>Addresses as they may appear in the log: scheme, host, port and path only.</summary>
/// <remarks>Query strings, fragments and user names often carry tokens, so they never reach the log.</remarks>
public static class WebAddress
{
    /// <summary>The address without user info, query string or fragment.</summary>
    public static string ForLog(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && WebTransfer.IsHttp(uri))
            return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        int cut = address.IndexOfAny(['?', '#']);
        var plain = cut < 0 ? address : address[..cut];
        int at = plain.IndexOf('@');
        return at < 0 ? plain : plain[(at + 1)..];
    }
}
