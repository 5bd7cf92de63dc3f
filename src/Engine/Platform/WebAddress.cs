namespace PuzzleIsland.Engine;

/// <summary>Checks on addresses that come from outside (settings, a server's answer) before anything uses them.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host and no user information.</summary>
    public static bool IsWeb(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048
            || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    public static bool IsWeb(string? url) => IsWeb(url, out _);

    /// <summary>True when <paramref name="url"/> is a web address on the same scheme, host and port as <paramref name="server"/>.</summary>
    public static bool IsOnServer(string? url, string? server)
    {
        if (!IsWeb(url, out var u) || !IsWeb(server, out var s))
        {
            return false;
        }

        return u!.Scheme == s!.Scheme && string.Equals(u.Host, s.Host, StringComparison.OrdinalIgnoreCase) && u.Port == s.Port;
    }

    /// <summary>A server address with exactly one slash at its end, so paths can be appended.</summary>
    public static string WithSlash(string server) => server.EndsWith('/') ? server : server + "/";
}
