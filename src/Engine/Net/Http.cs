using System.IO.Compression;
using System.IO.Hashing;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace PuzzleIsland.Engine;

/// <summary>
/// The outcome of an HTTP GET. A failure is a result, never an exception: <see cref="isNetworkError"/> for no
/// connection, a time-out or a refused address; <see cref="isHttpError"/> for an answer with an error status;
/// <see cref="error"/> holds the text of either.
/// </summary>
public sealed class HttpResult
{
    internal HttpResult(int statusCode, byte[]? data, string? error, bool networkError)
    {
        this.statusCode = statusCode;
        this.data = data ?? Array.Empty<byte>();
        this.error = error;
        isNetworkError = networkError;
    }

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int statusCode { get; }

    public bool isNetworkError { get; }

    public bool isHttpError => !isNetworkError && error != null;

    public bool isSuccess => error == null;

    /// <summary>The failure in words, or null on success.</summary>
    public string? error { get; }

    /// <summary>The body as received (empty on a failure).</summary>
    public byte[] data { get; }

    /// <summary>The body as UTF-8 text.</summary>
    public string text => Encoding.UTF8.GetString(data);
}

/// <summary>
/// One GET in flight. A routine may yield it to wait for the answer; <see cref="completed"/> runs on the main thread
/// at the start of the step after the answer arrived.
/// </summary>
public sealed class HttpRequest : CustomYieldInstruction
{
    internal HttpRequest(string url) => this.url = url;

    public string url { get; }

    public bool isDone { get; private set; }

    /// <summary>The outcome; null until <see cref="isDone"/>.</summary>
    public HttpResult? result { get; private set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Runs once on the main thread when the request is done.</summary>
    public event Action<HttpResult>? completed;

    internal void Finish(HttpResult r)
    {
        result = r;
        isDone = true;
        completed?.Invoke(r);
    }
}

/// <summary>
/// HTTP GET for the game: http and https only, a time-out in seconds, a limit on the body's size, and the
/// completion handed to the world's main-thread queue (counted there as an outstanding operation, so hosts can
/// wait for it). Nothing here throws at the caller.
/// </summary>
public static class Http
{
    /// <summary>Bodies larger than this (bytes) are refused unless a call gives its own limit.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        // Decompressed here rather than by the handler, which takes a cut-off gzip body for a whole one.
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { AcceptEncoding = { new StringWithQualityHeaderValue("gzip") } },
    };

    private const float DefaultTimeoutSeconds = 10f;

    /// <summary>
    /// Starts a GET of <paramref name="url"/>; <paramref name="onDone"/> (optional) runs on the main thread of
    /// <paramref name="world"/> with the result. <paramref name="timeoutSeconds"/> covers the whole request.
    /// </summary>
    public static HttpRequest Get(World world, string url, float timeoutSeconds = 10f, Action<HttpResult>? onDone = null, long maxBytes = DefaultMaxBytes)
    {
        var request = new HttpRequest(url);
        if (onDone != null)
        {
            request.completed += onDone;
        }

        world.MainThread.BeginOperation();
        _ = Task.Run(async () =>
        {
            HttpResult result;
            try
            {
                result = await FetchAsync(url, timeoutSeconds, maxBytes).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever goes wrong, the caller hears back exactly once.
                result = new HttpResult(0, null, e.Message, true);
            }

            world.MainThread.EndOperation(() => request.Finish(result));
        });
        return request;
    }

    /// <summary>The GET itself, on the calling thread's tasks; used by background work that posts its own completion.</summary>
    internal static async Task<HttpResult> FetchAsync(string url, float timeoutSeconds, long maxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return new HttpResult(0, null, $"Unsupported address '{url}'", true);
        }

        var seconds = float.IsFinite(timeoutSeconds) ? Math.Clamp(timeoutSeconds, 0.01f, 3600f) : DefaultTimeoutSeconds;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                return new HttpResult(status, null, $"Response too large ({declared} bytes)", false);
            }

            var body = await ReadLimitedAsync(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
                return new HttpResult(status, null, $"Response too large (over {maxBytes} bytes)", false);
            }

            var encodings = response.Content.Headers.ContentEncoding;
            if (encodings.Count > 0)
            {
                if (encodings.Count != 1 || !encodings.Contains("gzip", StringComparer.OrdinalIgnoreCase))
                {
                    return new HttpResult(status, null, $"Unsupported Content-Encoding '{string.Join(", ", encodings)}'", false);
                }

                body = Gunzip(body, maxBytes, out var gzipError);
                if (body == null)
                {
                    return new HttpResult(status, null, gzipError, false);
                }
            }

            if (!response.IsSuccessStatusCode)
            {
                return new HttpResult(status, body, $"HTTP/{response.Version} {status} {response.ReasonPhrase}", false);
            }

            return new HttpResult(status, body, null, false);
        }
        catch (OperationCanceledException)
        {
            return new HttpResult(0, null, "Request timeout", true);
        }
        catch (HttpRequestException e)
        {
            return new HttpResult(0, null, e.Message, true);
        }
        catch (Exception e)
        {
            // A redirect to another scheme (UriFormatException), a broken body, anything else: still a result.
            return new HttpResult(0, null, e.Message, true);
        }
    }

    /// <summary>
    /// The body of a gzip answer, or null and the reason: not gzip, larger than <paramref name="maxBytes"/> once
    /// unpacked, or cut off (the length and checksum at its end must match what was unpacked).
    /// </summary>
    internal static byte[]? Gunzip(byte[] body, long maxBytes, out string? error)
    {
        error = null;
        if (body.Length < 18 || body[0] != 0x1f || body[1] != 0x8b)
        {
            error = "The gzip body is not gzip";
            return null;
        }

        try
        {
            using var gzip = new GZipStream(new MemoryStream(body, writable: false), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + n > maxBytes)
                {
                    error = $"Response too large (over {maxBytes} bytes unpacked)";
                    return null;
                }

                output.Write(chunk, 0, n);
            }

            var data = output.ToArray();
            var trailer = body.AsSpan(body.Length - 8);
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer) != Crc32.HashToUInt32(data)
                || System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) != (uint)data.Length)
            {
                error = "The gzip body is cut off or damaged";
                return null;
            }

            return data;
        }
        catch (InvalidDataException e)
        {
            error = $"The gzip body is damaged ({e.Message})";
            return null;
        }
    }

    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + n > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
        }
    }
}
