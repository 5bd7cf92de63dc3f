using System.Net;
using System.Net.Sockets;
using PuzzleIsland.SettingsServer;
using SkiaSharp;

namespace PuzzleIsland.Smoke.Tests;

/// <summary>
/// The real game in a real window pointed at the project's settings server (started here on a free loopback
/// port over the sample data): the lobby's banner of a sister game, the other-apps window behind the gate, and a
/// grown-up pop-up with its strip of apps. The pictures stay in the test's temporary folder for a person to look at.
/// </summary>
public sealed class RemoteScreensTests : IAsyncLifetime
{
    /// <summary>The lobby's banner at the top centre and the settings corner button (window fractions from the bottom-left).</summary>
    private const string Banner = "0.5,0.9";
    private const string SettingsCorner = "0.955,0.92";

    private Microsoft.AspNetCore.Builder.WebApplication? _server;
    private string _url = "";

    public async Task InitializeAsync()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _url = $"http://127.0.0.1:{port}";
        _server = SettingsServerApp.Build(DataFolder(), _url, quiet: true);
        await _server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (_server != null)
        {
            await _server.StopAsync();
            await _server.DisposeAsync();
        }
    }

    [Fact]
    public void The_lobby_shows_the_banner_of_a_sister_game()
    {
        using var lobby = Shot("remote-lobby", "--seconds", "8.5");
        Assert.True(GameScreensTests.ColoursAround(lobby, 640, 70, 40) >= 12, "No banner at the top of the lobby.");
        Assert.Equal(10, GameScreensTests.IconCentres().Count(c => GameScreensTests.ColoursAround(lobby, c.X, c.Y, 40) >= 12));
    }

    [Fact]
    public void The_banner_opens_the_window_of_sister_games_behind_the_gate()
    {
        using var window = Shot("remote-window", "--tap", Banner + "@8", "--answer-gate", "@8.6", "--seconds", "11");

        // The window's large banner and its green install button.
        Assert.True(GameScreensTests.ColoursAround(window, 640, 230, 150) >= 12, "No app banner in the window.");
        var button = window.GetPixel(500, 648);
        Assert.True(button.Green > 150 && button.Green > button.Red + 40 && button.Green > button.Blue + 40, $"No install button: {button}");
    }

    [Fact]
    public void The_settings_pop_up_shows_the_strip_of_sister_games()
    {
        using var settings = Shot("remote-settings", "--tap", SettingsCorner + "@7", "--answer-gate", "@7.6", "--seconds", "10.5");
        var icons = new[] { 525, 640, 755 }.Count(x => GameScreensTests.ColoursAround(settings, x, 520, 30) >= 6);
        Assert.Equal(3, icons);
    }

    private SKBitmap Shot(string name, params string[] args)
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory("pi-game-" + name).FullName, name + ".png");
        var cache = Directory.CreateTempSubdirectory("pi-smoke-cache").FullName;
        var all = args.Concat(new[] { "--server", _url, "--screenshot", shot }).ToArray();
        var (exitCode, output) = ProgramRun.Run(all, env => env["XDG_CACHE_HOME"] = cache, out _);
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Output:\n{output}");
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
        var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        return bitmap;
    }

    private static string DataFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "server");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("content/server not found above the test folder.");
    }
}
