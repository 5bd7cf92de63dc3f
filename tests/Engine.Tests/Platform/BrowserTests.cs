/*
 * Drives Browser.Open with a world whose shell is a RecordingShell, so no browser starts and the
 * test reads back what the shell was handed. One test feeds it accepted and refused addresses, the
 * other makes the shell unavailable.
 */
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Platform;

public class BrowserTests
{
    [Theory]
    [InlineData("https://puzzleisland.example/privacy", true)]
    [InlineData("http://example.org/a?b=c d", true)]
    [InlineData("  https://example.org/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("xterm -e rm -rf ~", false)]
    [InlineData("https:relative", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_addresses_reach_the_browser_and_a_refusal_is_logged(string? address, bool opened)
    {
        var world = TestWorlds.Create();
        var shell = (RecordingShell)world.shell;
        var sink = new MemoryLogSink();
        // Sinks are registered on the static Log, so this one is removed in the finally block; a
        // failed assertion would otherwise leave it collecting lines from later tests.
        Log.AddSink(sink);
        try
        {
            Assert.Equal(opened, Browser.Open(world, address));
            // Counting the shell's list as well shows that a refused address never got as far as
            // the shell.
            Assert.Equal(opened ? 1 : 0, shell.openedAddresses.Count);
            if (opened)
            {
                Assert.True(shell.openedAddresses[0].Scheme is "http" or "https");
            }
            else
            {
                Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("only http and https", StringComparison.Ordinal));
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_desktop_without_a_browser_reports_the_failure_instead_of_success()
    {
        // The address used here has an accepted scheme, so the false result comes from the
        // unavailable shell.
        var world = TestWorlds.Create();
        ((RecordingShell)world.shell).available = false;
        Assert.False(Browser.Open(world, "https://example.org/"));
    }
}
