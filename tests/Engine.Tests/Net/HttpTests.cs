/*
 * Checks that a request made with `Http.Get` ends in a result object, whatever the server or the
 * network does. Each test sets routes on its own loopback server, starts a request and steps a
 * world with `NetTestKit.StepUntil`, because the callback runs inside a world step and not when
 * the answer arrives. Failures such as error statuses, time-outs, refused addresses and damaged
 * bodies are read from the result, not caught as exceptions. `Reachability` is covered by one test
 * that needs no server.
 */
using System.Text;
using PuzzleIsland.Engine;

namespace PuzzleIsland.Engine.Tests.Net;

public sealed class HttpTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void Get_returns_the_body_on_the_main_thread_in_a_later_step()
    {
        var world = TestWorlds.Create();
        _server.Route("/games/settings/42", "{\"o\": 1}");
        HttpResult? seen = null;
        var request = Http.Get(world, _server.Url("/games/settings/42"), 5, r => seen = r);
        // The request counts as outstanding from the moment it is made until its callback has been
        // delivered, when the count is back at 0.
        Assert.Equal(1, world.MainThread.Outstanding);
        // Time enough for the local answer to arrive in the background; as the world has not been
        // stepped, the callback must still not have run.
        Thread.Sleep(200);
        Assert.Null(seen);
        NetTestKit.StepUntil(world, () => request.isDone);
        Assert.Same(request.result, seen);
        Assert.True(seen!.isSuccess);
        Assert.Equal(200, seen.statusCode);
        Assert.Equal("{\"o\": 1}", seen.text);
        Assert.Equal(0, world.MainThread.Outstanding);
    }

    /// <summary>
    /// A status of 404 or 500 means that the server did answer, so it counts as an HTTP error and
    /// not as a network error. /missing has no route, which makes the server answer 404.
    /// </summary>
    [Theory]
    [InlineData("/missing", false, true, "404")]
    [InlineData("/error", false, true, "500")]
    public void Error_statuses_are_results_with_an_error_text(string path, bool network, bool http, string inError)
    {
        var world = TestWorlds.Create();
        _server.Route("/error", "oops", 500);
        var request = Http.Get(world, _server.Url(path));
        NetTestKit.StepUntil(world, () => request.isDone);
        var r = request.result!;
        Assert.Equal(network, r.isNetworkError);
        Assert.Equal(http, r.isHttpError);
        Assert.Contains(inError, r.error);
    }

    [Fact]
    public void A_slow_server_ends_in_a_time_out_result()
    {
        var world = TestWorlds.Create();
        // The answer takes 3 s and the request allows 0.3 s, so the time-out comes first and is
        // reported as a network error.
        _server.Route("/slow", "late", delayMs: 3000);
        var request = Http.Get(world, _server.Url("/slow"), 0.3f);
        NetTestKit.StepUntil(world, () => request.isDone);
        Assert.True(request.result!.isNetworkError);
        Assert.Contains("timeout", request.result.error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// `Http.Get` must not throw for these. The failed result carries an empty body, not null, so
    /// callers can read `data` without a check.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    public void Other_schemes_are_refused_as_results(string url)
    {
        var world = TestWorlds.Create();
        var request = Http.Get(world, url);
        NetTestKit.StepUntil(world, () => request.isDone);
        Assert.False(request.result!.isSuccess);
        Assert.Empty(request.result.data);
    }

    [Fact]
    public void A_refused_connection_and_an_oversized_body_are_results()
    {
        var world = TestWorlds.Create();
        _server.Route("/big", new byte[100_000]);
        // Starting a server and disposing it yields a port that was just given up, where a
        // connection should be refused.
        var closed = new LoopbackServer();
        var closedUrl = closed.Url("/x");
        closed.Dispose();
        var refused = Http.Get(world, closedUrl, 5);
        // The body is 100,000 bytes and the request accepts 10,000.
        var big = Http.Get(world, _server.Url("/big"), 5, maxBytes: 10_000);
        NetTestKit.StepUntil(world, () => refused.isDone && big.isDone);
        Assert.True(refused.result!.isNetworkError);
        Assert.Contains("too large", big.result!.error);
    }

    /// <summary>
    /// Only there to own the routine, since `Scheduler.Start` takes a component.
    /// </summary>
    private sealed class Host : Component
    {
    }

    [Fact]
    public void A_routine_can_yield_the_request()
    {
        var world = TestWorlds.Create();
        _server.Route("/t", "hello");
        var host = new GameObject("h").AddComponent<Host>();
        string? text = null;
        world.Scheduler.Start(host, Routine());
        NetTestKit.StepUntil(world, () => text != null);
        Assert.Equal("hello", text);

        System.Collections.IEnumerator Routine()
        {
            var request = Http.Get(world, _server.Url("/t"));
            // The routine must not resume before the request has finished, because the next line
            // reads the result without a null check.
            yield return request;
            text = request.result!.text;
        }
    }

    [Fact]
    public void Reachability_can_be_overridden_and_otherwise_reads_the_interfaces()
    {
        // The state of the machine's network is unknown here, so any defined value will do.
        var real = Reachability.internetReachability;
        Assert.True(Enum.IsDefined(real));
        Reachability.Override = () => NetworkReachability.NotReachable;
        try
        {
            Assert.Equal(NetworkReachability.NotReachable, Reachability.internetReachability);
        }
        finally
        {
            // The override is static and would otherwise carry over into other tests.
            Reachability.Override = null;
        }
    }

    private static byte[] Gzip(byte[] data)
    {
        using var memory = new MemoryStream();
        // The closing bytes of the gzip stream are written on dispose, so this block must end
        // before the array is taken; `leaveOpen` keeps the memory stream usable after it.
        using (var gzip = new System.IO.Compression.GZipStream(memory, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(data);
        }

        return memory.ToArray();
    }

    /// <summary>
    /// 18,890 bytes of text that compresses well.
    /// </summary>
    private static readonly byte[] Text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 2000).Select(i => $"line {i}\n")));

    /// <summary>
    /// Each label needs a case in the switch of the test below. Without one, /x has no route, and
    /// the resulting 404 would satisfy the test without trying anything.
    /// </summary>
    public static TheoryData<string> HostileAnswers => new()
    {
        "redirect to file:",
        "redirect to javascript:",
        "redirect to data:",
        "gzip that is not gzip",
        "truncated gzip",
        "time-out of NaN",
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void A_hostile_answer_ends_in_exactly_one_failed_result_on_the_main_thread(string what)
    {
        var world = TestWorlds.Create();
        var timeout = 10f;
        var gzip = Gzip(Text);
        switch (what)
        {
            case "redirect to file:":
                _server.Route("/x", Array.Empty<byte>(), 302, ("Location", "file:///etc/passwd"));
                break;
            case "redirect to javascript:":
                _server.Route("/x", Array.Empty<byte>(), 302, ("Location", "javascript:alert(1)"));
                break;
            case "redirect to data:":
                _server.Route("/x", Array.Empty<byte>(), 301, ("Location", "data:text/plain,hello"));
                break;
            case "gzip that is not gzip":
                // Plain text announced as gzip, so unpacking fails at the start.
                _server.Route("/x", Text, 200, ("Content-Encoding", "gzip"));
                break;
            case "truncated gzip":
                // A gzip stream ends in 8 bytes of checksum and length. Cutting 6 leaves the
                // compressed data whole but its ending incomplete, which must still count as a
                // failure.
                _server.Route("/x", gzip.AsSpan(0, gzip.Length - 6).ToArray(), 200, ("Content-Encoding", "gzip"));
                break;
            case "time-out of NaN":
                // The redirect to a file makes the request fail however NaN is treated; what
                // matters is that the callback still comes, once.
                timeout = float.NaN;
                _server.Route("/x", Array.Empty<byte>(), 302, ("Location", "file:///etc/passwd"));
                break;
        }

        var calls = new List<int>();
        var main = Environment.CurrentManagedThreadId;
        Http.Get(world, _server.Url("/x"), timeout, r =>
        {
            Assert.False(r.isSuccess);
            calls.Add(Environment.CurrentManagedThreadId);
        });
        NetTestKit.StepUntil(world, () => calls.Count > 0);
        // One more step gives a second, unwanted callback the chance to show up.
        world.Step(0.016f);

        // Comparing with a one-element list checks both things at once: a single call, made on the
        // thread that steps the world.
        Assert.Equal(new[] { main }, calls);
        Assert.Equal(0, world.MainThread.Outstanding);
    }

    /// <summary>
    /// The counterpart to the damaged bodies above: `data` holds the unpacked bytes, not the
    /// compressed ones sent.
    /// </summary>
    [Fact]
    public void A_whole_gzip_body_arrives_unpacked()
    {
        var world = TestWorlds.Create();
        _server.Route("/z", Gzip(Text), 200, ("Content-Encoding", "gzip"));
        HttpResult? result = null;
        Http.Get(world, _server.Url("/z"), 10, r => result = r);
        NetTestKit.StepUntil(world, () => result != null);
        Assert.True(result!.isSuccess, result.error);
        Assert.Equal(Text, result.data);
    }
}
