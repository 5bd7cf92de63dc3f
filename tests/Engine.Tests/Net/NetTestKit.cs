/*
 * Supplies the network tests with a local HTTP server and with builders for the zips, manifests
 * and PNGs it serves. The server answers on background tasks while the test thread adds routes, so
 * the route tables are shared under one lock and the hit count is atomic. `StepUntil` joins the
 * two sides by stepping the world until a background answer has been delivered. The builders write
 * what they are told, including wrong sizes, unknown filters and paths that climb out of a folder,
 * so that tests can make broken input.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Net;

/// <summary>An HTTP server on 127.0.0.1 at a free port, answering fixed routes.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Also the lock object for `_headers`; take it around each use of either table.
    /// </summary>
    private readonly Dictionary<string, (int Status, byte[] Body, int DelayMs)> _routes = new();
    private readonly Dictionary<string, (string Name, string Value)[]> _headers = new();
    /// <summary>
    /// Raised by request tasks and read by the test thread, hence the interlocked and volatile
    /// access.
    /// </summary>
    private int _hits;

    public LoopbackServer()
    {
        // A port found free can be taken by another process before the listener binds it: try a few.
        for (var attempt = 0; ; attempt++)
        {
            // Port 0 lets the system choose a free port, which is read back and released for the
            // listener to bind.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // Each attempt has a different port, so the prefix of the one before must go.
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
                // A closed listener cannot be started again, so the next attempt needs a new one.
                _listener = new HttpListener();
            }
        }
        _ = Task.Run(Serve);
    }

    public int port { get; }

    /// <summary>
    /// Counts each request taken up, including those answered with 404.
    /// </summary>
    public int Hits => Volatile.Read(ref _hits);

    public string Url(string path) => $"http://127.0.0.1:{port}{path}";

    public void Route(string path, byte[] body, int status = 200, int delayMs = 0)
    {
        lock (_routes)
        {
            _routes[path] = (status, body, delayMs);
        }
    }

    /// <summary>A route that also sends <paramref name="headers"/> (a Location, a Content-Encoding, ...).</summary>
    public void Route(string path, byte[] body, int status, params (string Name, string Value)[] headers)
    {
        // Both tables change under one lock, so a request sees the new body together with its
        // headers.
        lock (_routes)
        {
            _routes[path] = (status, body, 0);
            _headers[path] = headers;
        }
    }

    public void Route(string path, string text, int status = 200, int delayMs = 0) => Route(path, Encoding.UTF8.GetBytes(text), status, delayMs);

    public void Dispose()
    {
        try
        {
            // Stopping makes the pending wait in `Serve` throw, which is how that loop ends.
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        catch (HttpListenerException)
        {
            // Closing looks the port up again; when another process took it meanwhile, there is nothing left to close.
        }
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }

            // Each request gets its own task, so a delayed route does not hold up the others.
            _ = Task.Run(async () =>
            {
                Interlocked.Increment(ref _hits);
                (int Status, byte[] Body, int DelayMs) route;
                bool found;
                (string Name, string Value)[]? headers;
                lock (_routes)
                {
                    // The key is the path without the query string, so /a?x=1 finds the route /a.
                    found = _routes.TryGetValue(context.Request.Url!.AbsolutePath, out route);
                    _headers.TryGetValue(context.Request.Url!.AbsolutePath, out headers);
                }

                try
                {
                    if (!found)
                    {
                        route = (404, Encoding.UTF8.GetBytes("missing"), 0);
                    }

                    if (route.DelayMs > 0)
                    {
                        await Task.Delay(route.DelayMs);
                    }

                    context.Response.StatusCode = route.Status;
                    foreach (var (name, value) in headers ?? Array.Empty<(string, string)>())
                    {
                        context.Response.AddHeader(name, value);
                    }

                    // The length has to be set before the first body byte, since the headers go
                    // out with it.
                    context.Response.ContentLength64 = route.Body.Length;
                    await context.Response.OutputStream.WriteAsync(route.Body);
                    context.Response.Close();
                }
                catch (Exception)
                {
                    // The client gave up (a time-out test); nothing to do.
                }
            });
        }
    }
}

internal static class NetTestKit
{
    /// <summary>Steps the world until <paramref name="done"/> holds; fails after 15 s of real time.</summary>
    public static void StepUntil(World world, Func<bool> done)
    {
        var clock = new SystemClock();
        var end = clock.Seconds + 15;
        // The condition is tested before the first step, so a world whose work is already done is
        // not stepped at all.
        while (!done())
        {
            Assert.True(clock.Seconds < end, "timed out waiting for a background completion");
            // Gives background tasks time to finish. The limit above uses a real clock because
            // world time advances by a fixed 0.016 s per step, whatever time has passed.
            Thread.Sleep(5);
            world.Step(0.016f);
        }
    }

    public static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        // The central directory is written when the archive is disposed, so the bytes may be read
        // only after this block.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Names are stored as given, which is what lets tests include entries such as
                // ../evil.txt.
                var e = zip.CreateEntry(name, CompressionLevel.Optimal);
                // Disposed at the end of each round, since an archive being created allows one
                // open entry at a time.
                using var s = e.Open();
                s.Write(data);
            }
        }

        return memory.ToArray();
    }

    /// <summary>
    /// Values go into the JSON unescaped, so a quote or backslash in them would break the manifest.
    /// </summary>
    public static byte[] Manifest(string name, string version, params string[] files) =>
        Encoding.UTF8.GetBytes($"{{\"name\": \"{name}\", \"version\": \"{version}\", \"files\": [{string.Join(", ", files.Select(f => $"\"{f}\""))}]}}");

    /// <summary>Rewrites the uncompressed size both headers claim for entry <paramref name="entry"/> (0 = first).</summary>
    public static byte[] ClaimSize(byte[] zip, uint claimed, int entry)
    {
        var bytes = (byte[])zip.Clone();
        int local = 0, central = 0;
        // Finds headers by their signatures, PK 3 4 for a local one and PK 1 2 for a central one,
        // and counts each kind separately. The counters rise only on a match, because && stops at
        // the first false term. The uncompressed size lies at offset 22 in the local header and 24
        // in the central one; the data itself is untouched.
        for (var i = 0; i + 30 < bytes.Length; i++)
        {
            if (bytes[i] == 'P' && bytes[i + 1] == 'K' && bytes[i + 2] == 3 && bytes[i + 3] == 4 && local++ == entry)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 22), claimed);
            }
            else if (bytes[i] == 'P' && bytes[i + 1] == 'K' && bytes[i + 2] == 1 && bytes[i + 3] == 2 && central++ == entry)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 24), claimed);
            }
        }

        return bytes;
    }

    /// <summary>
    /// A PNG of <paramref name="pixels"/> (top row first, as many bytes per pixel as <paramref name="colorType"/> has channels), each row with
    /// the given filter applied. Colour type: 0 grey, 2 RGB, 3 palette, 4 grey+alpha, 6 RGBA.
    /// </summary>
    public static byte[] Png(int width, int height, int colorType, byte[] pixels, byte filter = 0, byte depth = 8,
        byte interlace = 0, byte[]? palette = null, byte[]? transparency = null)
    {
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row has one filter byte in front of its pixels: 3 x 2 RGBA gives a stride of 12 and
        // (12 + 1) x 2 = 26 bytes.
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            raw[y * (stride + 1)] = filter;
            for (var i = 0; i < stride; i++)
            {
                int x = pixels[(y * stride) + i];
                // Neighbours are taken from the unfiltered pixels, one whole pixel back and not
                // one byte; outside the picture they count as 0.
                var left = i >= channels ? pixels[(y * stride) + i - channels] : 0;
                var up = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                var upLeft = y > 0 && i >= channels ? pixels[((y - 1) * stride) + i - channels] : 0;
                // An unknown filter number is still written in front of the row, but the bytes
                // stay unchanged, which gives a decoder test its invalid filter.
                var predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The cast wraps modulo 256: a value of 10 with 255 predicted is stored as 11, and
                // a decoder gets 10 back by adding 255 and wrapping again.
                raw[(y * (stride + 1)) + 1 + i] = (byte)(x - predicted);
            }
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        // Depth and interlace only change the header; the rows are laid out as 8-bit and not
        // interlaced regardless.
        header[8] = depth;
        header[9] = (byte)colorType;
        header[12] = interlace;
        // The order matters in a PNG: the header comes first, and palette and transparency come
        // before the image data.
        Chunk(png, "IHDR", header);
        if (palette != null)
        {
            Chunk(png, "PLTE", palette);
        }

        if (transparency != null)
        {
            Chunk(png, "tRNS", transparency);
        }

        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is closest to left + up - upper left. Ties go to
    /// left, then up: for 12, 9 and 10 the estimate is 11, left and upper left are both 1 away, and
    /// 12 is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the checksum below also covers the four type
        // letters.
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit, lowest bit first, starting from all ones
    /// and inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }
}
