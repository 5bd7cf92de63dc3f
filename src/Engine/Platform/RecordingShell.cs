namespace PuzzleIsland.Engine;

/// <summary>The shell of a world without a desktop (tests, benchmarks): it keeps what it was asked to do.</summary>
public sealed class RecordingShell : IPlatformShell
{
    private readonly List<string> _clipboard = new();
    private readonly List<Uri> _opened = new();

    /// <summary>Every text put on the clipboard, in order.</summary>
    public IReadOnlyList<string> clipboardTexts => _clipboard;

    /// <summary>Every address opened in the browser, in order.</summary>
    public IReadOnlyList<Uri> openedAddresses => _opened;

    /// <summary>When false, every call fails, as on a desktop without a clipboard or browser.</summary>
    public bool available { get; set; } = true;

    public bool SetClipboardText(string text)
    {
        if (!available)
        {
            return false;
        }

        _clipboard.Add(text);
        return true;
    }

    public bool OpenBrowser(Uri address)
    {
        if (!available)
        {
            return false;
        }

        _opened.Add(address);
        return true;
    }
}
