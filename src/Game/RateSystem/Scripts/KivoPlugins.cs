using PuzzleIsland.Engine;

namespace RateSystem;

/// <summary>Hears the platform's browser report back; it only logs what arrived.</summary>
public sealed class KivoPlugins : Component
{
    public void OnBrowserClosed(string? message)
    {
        if (string.IsNullOrWhiteSpace(message))
        {
            Log.Error("No Valid Parameter Is Received");
            return;
        }

        if (message == "close" || message == "loadFinished")
        {
            Log.Info("Received parameter from browser: " + message);
        }
    }
}
