namespace PuzzleIsland.Engine;

/// <summary>
/// The one way the game opens an address outside itself. Only absolute http and https addresses go to the
/// desktop's browser; anything else (files, programs, other schemes, text that is no address) is refused with a
/// log line, so no setting or downloaded value can make the game run something.
/// </summary>
public static class Browser
{
    /// <summary>The address as an http(s) URI, or null when it is not one.</summary>
    public static Uri? ParseWebAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }

        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri : null;
    }

    /// <summary>Opens <paramref name="address"/> in the browser of <paramref name="world"/>; false when refused or when it failed.</summary>
    public static bool Open(World world, string? address)
    {
        var uri = ParseWebAddress(address);
        if (uri == null)
        {
            Log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }

        try
        {
            if (world.shell.OpenBrowser(uri))
            {
                Log.Info($"Opened {uri.AbsoluteUri} in the browser.");
                return true;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Opening {uri.AbsoluteUri} failed: {e.Message}");
            return false;
        }

        Log.Warning($"Opening {uri.AbsoluteUri} failed: the desktop has no browser to open it.");
        return false;
    }
}
