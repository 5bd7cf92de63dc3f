namespace PuzzleIsland.Engine;

/// <summary>
/// What the desktop offers in place of the phone's share sheet and store: the clipboard and the default
/// browser. Called on the main thread; a call that fails logs and returns false, it never throws.
/// </summary>
public interface IPlatformShell
{
    /// <summary>Puts <paramref name="text"/> on the system clipboard.</summary>
    bool SetClipboardText(string text);

    /// <summary>Opens an address that <see cref="Browser"/> has already checked to be http or https.</summary>
    bool OpenBrowser(Uri address);
}
