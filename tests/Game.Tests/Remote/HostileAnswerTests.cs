/*
 * Puts one bad answer at a time in front of a running game and checks that it keeps its defaults,
 * stays responsive and logs a single line. Answer maps a case name to a request path and a
 * handler; middleware uses that handler for the one path and lets the sample server deal with the
 * rest. The test then steps the game in real time until its remote work has ended, visits the
 * lobby again and looks for anything that was shown, opened or started. The helpers below it build
 * the oversized, misleading or malformed bodies, including real zip and PNG bytes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using KivoLibs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Game.Tests.Remote;

/// <summary>
/// A server that answers badly, at the settings document or at a package: every case leaves the defaults in
/// force, shows the child nothing, logs one line, and the game's frames keep coming as usual.
/// </summary>
public class HostileAnswerTests
{
    /// <summary>
    /// Besides being a request path, this tells the test whether the settings themselves are the
    /// bad answer or only lead to a bad package.
    /// </summary>
    private const string SettingsPath = "/games/settings/puzzle_island";
    private const string AppPackage = "/static/ad/android/kivo_bubbles_a.zip";
    private const string TestPackage = "/static/t/t_fruit_android.zip";

    /// <summary>One app with one variant (its window opens by itself), so a bad package leaves nothing else to show.</summary>
    private const string OneAppSettings = """{"o": {"state": 2, "order": [{"appid": "kivo_bubbles", "try": 2, "t": [{"id": "a", "p": 1}]}]}}""";

    /// <summary>
    /// Names a test and no promoted app, so the test package is the only one the game has reason to
    /// fetch.
    /// </summary>
    private const string TestOnlySettings = """{"Test": {"tID": "t_fruit", "v": 1}}""";

    /// <summary>
    /// Each name needs an arm in Answer, which throws ArgumentException for a name it does not
    /// know.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "not json", "wrong types", "wrong types inside", "50 MB body", "30 s stall", "500", "redirect loop", "redirect to file",
        "zip with ../ entries", "zip bomb", "png claiming 60000 x 60000", "test without its template",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_answer_leaves_the_defaults_and_shows_nothing(string hostile)
    {
        var (path, answer) = Answer(hostile);
        using var server = new SampleServer(app => app.Use(async (context, next) =>
        {
            // Only an exact path match is hijacked, so settings and other files still come from
            // the sample server in the package cases.
            if (context.Request.Path.Value == path)
            {
                await answer(context);
                return;
            }

            await next(context);
        }));
        // A package is requested only if valid settings point to it. In the settings cases the
        // middleware answers first, so no document is written.
        if (path != SettingsPath)
        {
            server.WriteSettings("puzzle_island", path == TestPackage ? TestOnlySettings : OneAppSettings);
        }

        using var desktop = new RecordingDesktop();
        using var game = new RemoteGame(server.Url, desktop);
        // Shortened so that the 30 s stall ends by time-out well inside the loop's limit of 15
        // seconds.
        ManagerServer.Instance!.timeoutSeconds = 1.5f;
        // Lines logged while the game was being created are left out of the count below.
        var logBefore = game.Game.LogSink.Lines.Count;

        var slowest = 0.0;
        // Restarted for each frame and read right after Step, so it leaves out the sleep; the
        // other stopwatch limits the loop as a whole.
        var watch = new Stopwatch();
        var real = Stopwatch.StartNew();
        // Waits for three things together: no work outstanding for the main thread, the server
        // manager done, and the lobby reached. The deadline keeps a hanging case from blocking the
        // run.
        while ((game.World.MainThread.Outstanding > 0 || !ManagerServer.Instance.IsDone || game.Current != AppScenes.LOBBY) && real.Elapsed.TotalSeconds < 15)
        {
            // The server and the downloads run in real time on other threads, so the loop yields
            // between frames.
            Thread.Sleep(2);
            watch.Restart();
            game.Host.Step();
            slowest = Math.Max(slowest, watch.Elapsed.TotalSeconds);
        }

        // Tells a finished loop from one that merely ran into the deadline.
        Assert.Equal(0, game.World.MainThread.Outstanding);
        // Another visit and four seconds of game time give the button or the window every chance
        // to appear, without which the checks for their absence would prove little.
        game.VisitLobbyAgain();
        game.Host.Advance(4);

        Assert.False(ManagerApp.dataServerParams.dynamicLinkOn);
        Assert.False(game.Button.gameObject.activeSelf);
        Assert.False(game.Window.gameObject.activeSelf);
        Assert.False(PopUp_Tests.Instance!.IsReady);
        Assert.False(PopUp_Tests.Instance.gameObject.activeSelf);
        // Three outcomes are accepted: no apps, content never loaded, or a list without the app
        // whose package was bad.
        Assert.True(game.Apps._arrayDataOtherApp.Count == 0 || !game.Apps.ContentLoaded || game.Apps._arrayDataOtherApp.All(a => a.app_id != "kivo_bubbles"));
        Assert.Empty(game.Opened);
        Assert.Empty(desktop.Started);

        var remoteLines = game.Game.LogSink.Lines.Skip(logBefore).Where(l => IsRemoteLine(l.Message)).Select(l => l.Message).ToList();
        // Exactly one line is required, so both silence and a repeated complaint fail.
        Assert.True(remoteLines.Count == 1, $"{hostile}: expected one log line, got:\n{string.Join("\n", remoteLines)}");

        // A frame that waited on the server would take the whole time-out (1.5 s) or the stall.
        Assert.True(slowest < 0.5, $"{hostile}: the slowest frame took {slowest:0.000} s");
    }

    /// <summary>
    /// Picks lines by keyword. The comparison is case-sensitive, hence both spellings of package
    /// and test, and the general notice about running offline does not count.
    /// </summary>
    private static bool IsRemoteLine(string message) =>
        new[] { "settings", "catalogue", "package", "Package", "promot", "test", "Test", "template" }.Any(k => message.Contains(k, StringComparison.Ordinal))
        && !message.Contains("runs offline", StringComparison.Ordinal);

    /// <summary>
    /// Returns the path to take over and the handler that answers there. The handlers run once per
    /// request, so a retry gets the same bad answer.
    /// </summary>
    private static (string Path, Func<HttpContext, Task> Answer) Answer(string hostile) => hostile switch
    {
        "not json" => (SettingsPath, c => Text(c, "<html><body>Service Unavailable</body></html>")),
        "wrong types" => (SettingsPath, c => Text(c, """{"o": 5, "Test": "t_fruit", "DL_On": "yes"}""")),
        "wrong types inside" => (SettingsPath, c => Text(c, """{"o": {"state": "1", "order": {"appid": 3}}, "Test": {"tID": 7, "v": "1"}, "DL_On": 1}""")),
        "50 MB body" => (SettingsPath, Huge),
        "30 s stall" => (SettingsPath, async c =>
        {
            try
            {
                // When the game hangs up, RequestAborted cancels the delay, and the handler ends
                // without holding the server for the full 30 seconds.
                await Task.Delay(30_000, c.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
        }
        ),
        "500" => (SettingsPath, c =>
        {
            // The body is well-formed JSON, so the status code alone marks this answer as a
            // failure.
            c.Response.StatusCode = 500;
            return Text(c, """{"DL_On": true}""");
        }
        ),
        "redirect loop" => (SettingsPath, c =>
        {
            // Redirects to its own path, so following it leads straight back here and never
            // reaches a document.
            c.Response.Redirect(SettingsPath);
            return Task.CompletedTask;
        }
        ),
        "redirect to file" => (SettingsPath, c =>
        {
            // The target leaves HTTP for a local file, which must not be read as the settings.
            c.Response.Redirect("file:///etc/passwd");
            return Task.CompletedTask;
        }
        ),
        "zip with ../ entries" => (AppPackage, c => Bytes(c, Zip(("manifest.json", Manifest("kivo_bubbles_a", "sprites/btn_kivo_bubbles_a.png")), ("../../evil.png", new byte[] { 1, 2, 3 })))),
        "zip bomb" => (AppPackage, c => Bytes(c, Zip(("manifest.json", Manifest("kivo_bubbles_a", "sprites/btn_kivo_bubbles_a.png")), ("sprites/btn_kivo_bubbles_a.png", new byte[64 * 1024 * 1024])))),
        "png claiming 60000 x 60000" => (AppPackage, c => Bytes(c, Zip(
            ("manifest.json", Manifest("kivo_bubbles_a", "sprites/btn_kivo_bubbles_a.png", "sprites/icon_kivo_bubbles_a.png", "sprites/banner_kivo_bubbles_a.png")),
            ("sprites/btn_kivo_bubbles_a.png", GiantPng()),
            ("sprites/icon_kivo_bubbles_a.png", GiantPng()),
            ("sprites/banner_kivo_bubbles_a.png", GiantPng())))),
        "test without its template" => (TestPackage, c => Bytes(c, Zip(("manifest.json", Manifest("t_fruit", "images/apple.png")), ("images/apple.png", GiantPng())))),
        _ => throw new ArgumentException(hostile),
    };

    private static async Task Text(HttpContext c, string text)
    {
        c.Response.ContentType = "application/json";
        await c.Response.WriteAsync(text);
    }

    private static async Task Bytes(HttpContext c, byte[] data)
    {
        c.Response.ContentType = "application/zip";
        await c.Response.Body.WriteAsync(data);
    }

    /// <summary>50 MB sent without a declared length, so only counting the bytes as they come can stop it.</summary>
    private static async Task Huge(HttpContext c)
    {
        // 800 chunks of 64 KB make up the 50 MB. They are spaces inside a JSON string, so the
        // document stays valid and only its size is wrong.
        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        try
        {
            await c.Response.WriteAsync("{\"DL_On\": true, \"pad\": \"");
            for (var sent = 0; sent < 50 * 1024 * 1024; sent += chunk.Length)
            {
                await c.Response.Body.WriteAsync(chunk, c.RequestAborted);
            }

            await c.Response.WriteAsync("\"}");
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The game hung up once it had enough.
        }
    }

    /// <summary>
    /// Writes the names into the JSON without escaping, so they must hold no quotes or backslashes.
    /// Manifest("x", "a.png") lists one file, and with no files the list is empty.
    /// </summary>
    private static byte[] Manifest(string name, params string[] files) =>
        Encoding.UTF8.GetBytes($"{{\"name\": \"{name}\", \"version\": \"1\", \"files\": [{string.Join(", ", files.Select(f => $"\"{f}\""))}]}}");

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its directory when disposed, so this block must close before ToArray;
        // the last argument keeps the memory stream open past that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach (var (name, data) in entries)
            {
                // Closed at the end of each pass, because an archive being created allows only one
                // open entry. Optimal compression shrinks the 64 MB of zeros in the bomb case to a
                // small download.
                using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                s.Write(data);
            }
        }

        return memory.ToArray();
    }

    /// <summary>A PNG whose header claims 60000 × 60000 pixels, with hardly any data behind it.</summary>
    private static byte[] GiantPng()
    {
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The PNG header is width, height, then five single bytes. Depth 8 and colour type 6 mean
        // four bytes a pixel, so decoding would need 60000 x 60000 x 4, or 14.4 billion bytes.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, 60000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 60000);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", new byte[] { 0x78, 0x9c, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 });
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum in PNG order, numbers big-endian. The length counts
    /// the data alone while the checksum also covers the type: for IHDR that is 13 against 17
    /// bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        s.Write(crc);
    }

    /// <summary>
    /// Computes the standard CRC-32 bit by bit. The checksums are correct so that a reader that
    /// verifies them is stopped by the claimed size and not by a damaged chunk.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Shifts out the lowest bit and, if it was 1, folds in the reversed polynomial;
                // eight rounds use up one byte.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }
}
