/*
 * Sends requests through WebClient, mostly to LoopbackServer instances on this machine, and checks
 * the outcome, body, error text and progress that come back. The handler given to Serve decides
 * the reply, and awaited results are bounded by Guard so that a hang fails the test. Tests of time
 * limits pass in a ManualClock and move it once FirstRequest shows that the request has arrived.
 * The tests at the end step a HeadlessHost instead, because there results have to reach game code
 * on the main loop. Servers are collected in _owned and closed by Dispose after the test.
 */
using System.Net;
using System.Text;
using Engine.Hosting;
using Engine.Tests.Storage;
using Engine.Web;
using WebClient = Engine.Web.WebClient;
using WebRequest = Engine.Web.WebRequest;

namespace Engine.Tests.Web;

public sealed class WebClientTests : IDisposable
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(20); // only against a hang; no test waits this long
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this list holds the servers
    /// of one case.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Runs after the test method has returned, so clients held in its using declarations are
        // already disposed when the servers close.
        foreach (var d in _owned) d.Dispose();
    }

    /// <summary>
    /// Hands back the same object, so it can be created, registered and used in one expression.
    /// </summary>
    private T Own<T>(T d) where T : IDisposable { _owned.Add(d); return d; }

    private LoopbackServer Serve(Func<HttpListenerContext, Task> handler) => Own(new LoopbackServer(handler));

    /// <summary>
    /// Reports can arrive on worker threads, so adding and copying both lock the list. The thread
    /// id is kept so that a test can check where a report was delivered.
    /// </summary>
    private sealed class RecordingProgress : IProgress<float>
    {
        public readonly List<(float Value, int Thread)> Reports = new();
        public float[] Values { get { lock (Reports) return Reports.Select(r => r.Value).ToArray(); } }
        public void Report(float value) { lock (Reports) Reports.Add((value, Environment.CurrentManagedThreadId)); }
    }

    [Fact]
    public async Task A_get_returns_status_body_text_and_headers()
    {
        var server = Serve(async c =>
        {
            c.Response.Headers["X-Generation"] = "7";
            await LoopbackServer.Reply(c, 200, "héllo", "text/plain; charset=utf-8");
        });
        using var client = new WebClient();

        var r = await client.GetAsync(server.BaseUrl + "Bundles/Content/MainLineDB.json?generation=7").WaitAsync(Guard);

        Assert.Equal(WebOutcome.Success, r.Outcome);
        Assert.True(r.IsSuccess);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("héllo", r.Text);
        // The é takes two bytes in UTF-8, so Text checks the decoding while Bytes checks that the
        // raw body is kept as it came.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), r.Bytes);
        // Looked up in another case than the server sent it, because header names are not
        // case-sensitive.
        Assert.Equal("7", r.Headers["x-generation"]);
        Assert.Null(r.Error);
    }

    [Theory]
    [InlineData(200, WebOutcome.Success)]
    [InlineData(201, WebOutcome.Success)]
    [InlineData(304, WebOutcome.Success)]
    [InlineData(399, WebOutcome.Success)]
    [InlineData(400, WebOutcome.ProtocolError)]
    [InlineData(404, WebOutcome.ProtocolError)]
    [InlineData(500, WebOutcome.ProtocolError)]
    [InlineData(503, WebOutcome.ProtocolError)]
    public async Task A_status_of_400_or_more_is_a_protocol_error_that_keeps_the_body(int status, WebOutcome expected)
    {
        // HTTP allows no body in a 304 reply, so the handler must send an empty one for that
        // status.
        var body = status == 304 ? "" : $"body of {status}";
        var server = Serve(c => LoopbackServer.Reply(c, status, body));
        using var client = new WebClient();
        var progress = new RecordingProgress();

        var r = await client.SendAsync(WebRequest.Get(server.BaseUrl + "x").WithProgress(progress)).WaitAsync(Guard);

        Assert.Equal(expected, r.Outcome);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(body, r.Text);
        if (expected == WebOutcome.ProtocolError)
        {
            Assert.Contains(status.ToString(), r.Error);
            Assert.Empty(progress.Values); // an error never reports progress
        }
        else
        {
            Assert.Null(r.Error);
            // One report of 1 and nothing else. The 304 row shows that an empty body still reports
            // its completion.
            Assert.Equal(new[] { 1f }, progress.Values);
        }
    }

    /// <summary>
    /// Each row gives the kind, the expected content type and the body. The JSON row holds a
    /// non-ASCII character to check its encoding, and the bytes row holds characters below 256 that
    /// each stand for one byte.
    /// </summary>
    public static TheoryData<string, string, string> Posts => new()
    {
        { "json", "application/json", "{\"secret\":\"d\u00e9vice\"}" },
        { "text", "text/plain; charset=utf-8", "plain text" },
        { "bytes", "application/octet-stream", "\u0001\u0002\u00ff" },
    };

    [Theory, MemberData(nameof(Posts))]
    public async Task A_post_sends_its_body_content_type_and_headers(string kind, string contentType, string body)
    {
        var server = Serve(async c =>
        {
            using var ms = new MemoryStream();
            await c.Request.InputStream.CopyToAsync(ms);
            // The server echoes what it received in one line, so a single comparison covers
            // method, content type, header and body. Base64 carries the raw bytes through a text
            // reply unchanged.
            var echo = $"{c.Request.HttpMethod}|{c.Request.ContentType}|{c.Request.Headers["X-APP-ID"]}|{Convert.ToBase64String(ms.ToArray())}";
            await LoopbackServer.Reply(c, 200, echo);
        });
        using var client = new WebClient();
        var url = server.BaseUrl + "auth/api/v1/tokens";
        var bytes = kind == "bytes" ? body.Select(ch => (byte)ch).ToArray() : Encoding.UTF8.GetBytes(body);
        // The test sets no content type itself: each factory method has to supply the right one.
        var request = kind switch
        {
            "json" => WebRequest.PostJson(url, body),
            "text" => WebRequest.PostText(url, body),
            _ => WebRequest.Post(url, bytes),
        };
        request.WithHeader("X-APP-ID", "app-42");

        var r = await client.SendAsync(request).WaitAsync(Guard);

        Assert.True(r.IsSuccess, r.ToString());
        Assert.Equal($"POST|{contentType}|app-42|{Convert.ToBase64String(bytes)}", r.Text);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        using var client = new WebClient();
        // The port was bound and released a moment ago, so nothing listens there and the
        // connection is refused.
        var r = await client.GetAsync($"http://127.0.0.1:{LoopbackServer.FreePort()}/x").WaitAsync(Guard);

        Assert.Equal(WebOutcome.ConnectionError, r.Outcome);
        // No reply was received, so there is no status to report and the code stays 0.
        Assert.Equal(0, r.StatusCode);
        Assert.False(r.TimedOut);
        Assert.Empty(r.Bytes);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }

    /// <summary>
    /// {base} is replaced at run time, since the server's port is not known before it starts. The
    /// file row is refused because this client has no LocalFileRoot set.
    /// </summary>
    [Theory]
    [InlineData("not a url", "", "valid")]
    [InlineData("relative/path.json", "", "valid")]
    [InlineData("ftp://127.0.0.1/x", "", "scheme")]
    [InlineData("{base}x", "allow-other", "not allowed")]
    [InlineData("file:///etc/passwd", "", "local files")]
    public async Task Requests_refused_before_the_network_are_connection_errors(string url, string setup, string reason)
    {
        var server = Serve(c => LoopbackServer.Reply(c, 200, "reached"));
        using var client = new WebClient();
        if (setup == "allow-other") client.AllowOnlyHosts("cdn.example.invalid");

        var r = await client.GetAsync(url.Replace("{base}", server.BaseUrl)).WaitAsync(Guard);

        Assert.Equal(WebOutcome.ConnectionError, r.Outcome);
        Assert.Contains(reason, r.Error);
        // This counts most for the {base} row, whose address really leads to this server: zero
        // requests shows that the allow-list was checked before sending.
        Assert.Equal(0, server.RequestCount);
    }

    [Fact]
    public async Task The_host_allow_list_lets_listed_hosts_through()
    {
        var server = Serve(c => LoopbackServer.Reply(c, 200, "ok"));
        using var client = new WebClient();
        // The entry names only the host, while the server sits on a random port, so a match must
        // not depend on the port.
        client.AllowOnlyHosts("127.0.0.1");
        var r = await client.GetAsync(server.BaseUrl).WaitAsync(Guard);
        Assert.True(r.IsSuccess, r.ToString());
    }

    /// <summary>
    /// A POST answered with 301 or 303 becomes a GET without a body, while 307 repeats the POST
    /// with its payload. A GET stays a GET.
    /// </summary>
    [Theory]
    [InlineData(302, "GET", "GET", "")]
    [InlineData(301, "POST", "GET", "")]
    [InlineData(303, "POST", "GET", "")]
    [InlineData(307, "POST", "POST", "payload")]
    [InlineData(308, "GET", "GET", "")]
    public async Task Redirects_are_followed_with_the_method_browsers_use(int status, string method, string expectedMethod, string expectedBody)
    {
        var server = Serve(async c =>
        {
            // One handler plays both ends: /old answers with the redirect, and the address it
            // points to echoes the request that followed.
            if (c.Request.Url!.AbsolutePath == "/old")
            {
                c.Response.StatusCode = status;
                // A relative location with a query: the client has to resolve it against the
                // address it asked for and keep the query.
                c.Response.RedirectLocation = "/new?x=1";
                return;
            }
            using var reader = new StreamReader(c.Request.InputStream);
            await LoopbackServer.Reply(c, 200, $"{c.Request.HttpMethod} {c.Request.Url.PathAndQuery} [{await reader.ReadToEndAsync()}]");
        });
        using var client = new WebClient();
        var request = method == "POST" ? WebRequest.PostText(server.BaseUrl + "old", "payload") : WebRequest.Get(server.BaseUrl + "old");

        var r = await client.SendAsync(request).WaitAsync(Guard);

        Assert.True(r.IsSuccess, r.ToString());
        Assert.Equal($"{expectedMethod} /new?x=1 [{expectedBody}]", r.Text);
        // One request for the old address and one for the new.
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public async Task A_redirect_to_a_host_off_the_allow_list_is_refused_before_it_is_sent()
    {
        var elsewhere = Serve(c => LoopbackServer.Reply(c, 200, "leaked"));
        var server = Serve(c =>
        {
            c.Response.StatusCode = 302;
            c.Response.RedirectLocation = elsewhere.BaseUrl.Replace("127.0.0.1", "localhost") + "x";
            return Task.CompletedTask;
        });
        using var client = new WebClient();
        client.AllowOnlyHosts("127.0.0.1");

        var r = await client.GetAsync(server.BaseUrl).WaitAsync(Guard);

        Assert.Equal(WebOutcome.ConnectionError, r.Outcome);
        Assert.Contains("localhost", r.Error);
        Assert.Equal(0, elsewhere.RequestCount);
    }

    [Fact]
    public async Task Endless_redirects_end_as_a_connection_error()
    {
        var server = Serve(c =>
        {
            c.Response.StatusCode = 302;
            // This handler answers any path with the same redirect, so the chain can end only
            // through the client's own limit.
            c.Response.RedirectLocation = "/again";
            return Task.CompletedTask;
        });
        using var client = new WebClient();
        var r = await client.GetAsync(server.BaseUrl).WaitAsync(Guard);
        Assert.Equal(WebOutcome.ConnectionError, r.Outcome);
        Assert.Contains("redirects", r.Error);
        // The first request plus MaxRedirects followed ones. The redirect after that is no longer
        // sent.
        Assert.Equal(WebClient.MaxRedirects + 1, server.RequestCount);
    }

    /// <summary>
    /// A null leaves the request's time-out unset, so the client's default applies, and a negative
    /// number is turned into an infinite time-out. The 4.9 and 5.0 rows mark the edge: reaching the
    /// limit exactly already counts as a time-out.
    /// </summary>
    [Theory]
    [InlineData(null, 29.0, false)] // the client's default of 30 s
    [InlineData(null, 31.0, true)]
    [InlineData(5.0, 4.9, false)]
    [InlineData(5.0, 5.0, true)]
    [InlineData(90.0, 60.0, false)]
    [InlineData(-1.0, 100_000.0, false)] // no time-out at all
    public async Task A_stalled_request_times_out_by_the_injected_clock(double? timeoutSeconds, double advanceSeconds, bool expectTimeout)
    {
        // Holds the reply back until the clock has moved. Running continuations asynchronously
        // keeps the handler from executing on the test's thread inside SetResult.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = Serve(async c =>
        {
            await release.Task;
            await LoopbackServer.Reply(c, 200, "late");
        });
        var clock = new ManualClock();
        using var client = new WebClient(clock: clock);
        var request = WebRequest.Get(server.BaseUrl + "slow");
        if (timeoutSeconds is { } s) request.Timeout = s < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(s);

        var pending = client.SendAsync(request);
        // The clock may move only after the request is under way. A timer created after the
        // advance would count from the later time and not fire.
        await server.FirstRequest.Task.WaitAsync(Guard);
        clock.Advance(TimeSpan.FromSeconds(advanceSeconds));
        // Released in either case: it lets the reply through if the request still waits, and lets
        // the handler finish if the client has given up.
        release.SetResult();
        var r = await pending.WaitAsync(Guard);

        if (expectTimeout)
        {
            Assert.Equal(WebOutcome.ConnectionError, r.Outcome);
            Assert.True(r.TimedOut);
            Assert.Contains("timed out", r.Error);
        }
        else
        {
            Assert.True(r.IsSuccess, r.ToString());
            Assert.Equal("late", r.Text);
        }
        // A timer that has fired has no due time either, so the rows that succeed before their
        // limit are the ones that show the disposal.
        Assert.Equal(0, clock.ActiveTimers); // the time-out is disposed with the request
    }

    /// <summary>Counts progress reports as they come, so a test knows the client has read what was sent.</summary>
    private sealed class Arrivals : IProgress<float>
    {
        /// <summary>
        /// A semaphore keeps count, so a report that comes before the test starts waiting is not
        /// lost.
        /// </summary>
        public readonly SemaphoreSlim Seen = new(0);
        public void Report(float value) => Seen.Release();
    }

    /// <summary>
    /// In a script, "piece" lets the server send one byte and "wait N" moves the clock by N
    /// seconds. The last row waits 16 s in all, more than the 12 s limit, but no single gap exceeds
    /// 8 s, so it succeeds only if each piece restarts the limit.
    /// </summary>
    [Theory]
    [InlineData("never answers", "wait 12", true)]
    [InlineData("headers and a byte, then silence", "piece, wait 12", true)]
    [InlineData("silent for just under the limit, then everything", "wait 11.9, piece, piece, piece", false)]
    [InlineData("a byte every 8 s", "piece, wait 8, piece, wait 8, piece", false)]
    public async Task A_request_fails_once_nothing_has_arrived_for_its_stall_limit_which_restarts_with_each_piece(string server, string script, bool timesOut)
    {
        var pieces = new SemaphoreSlim(0);
        var served = Serve(async c =>
        {
            // Waits before the headers, so that in the first row the client receives nothing at
            // all.
            await pieces.WaitAsync(Guard);
            c.Response.StatusCode = 200;
            c.Response.ContentLength64 = 3;
            for (var i = 0; i < 3; i++)
            {
                // The first piece was already taken before the headers, so only the second and
                // third bytes wait here.
                if (i > 0) await pieces.WaitAsync(Guard);
                await c.Response.OutputStream.WriteAsync(new[] { (byte)('a' + i) });
                // Without the flush a byte could stay in a buffer, and the test would wait in vain
                // for the client to report it.
                await c.Response.OutputStream.FlushAsync();
            }
        });
        var clock = new ManualClock();
        using var client = new WebClient(clock: clock);
        var arrivals = new Arrivals();
        // The overall time-out of 90 s is far beyond what any script waits, so only the stall
        // limit can end the request.
        var pending = client.SendAsync(WebRequest.Get(served.BaseUrl + "content").WithTimeout(TimeSpan.FromSeconds(90))
            .WithStallTimeout(TimeSpan.FromSeconds(12)).WithProgress(arrivals));
        await served.FirstRequest.Task.WaitAsync(Guard);

        var sent = 0;
        foreach (var step in script.Split(", "))
        {
            if (step.StartsWith("wait ", StringComparison.Ordinal))
            {
                // Parsed with the invariant culture, because "11.9" means something else where the
                // comma is the decimal sign.
                clock.Advance(TimeSpan.FromSeconds(double.Parse(step[5..], System.Globalization.CultureInfo.InvariantCulture)));
                continue;
            }
            pieces.Release();
            // The client has read the piece before the clock moves on (the last one ends the body instead).
            if (++sent < 3) Assert.True(await arrivals.Seen.WaitAsync(Guard), server);
        }
        var r = await pending.WaitAsync(Guard);

        if (timesOut)
        {
            Assert.True(r.TimedOut, r.ToString());
            // The text names the stall limit, which tells this failure apart from the overall
            // time-out.
            Assert.Contains("nothing arrived for 12 s", r.Error);
        }
        else
        {
            Assert.True(r.IsSuccess, r.ToString());
            Assert.Equal("abc", r.Text);
        }
        // In the rows that time out the handler is still waiting for a piece. This lets it end now
        // instead of holding on until Guard runs out.
        pieces.Release(3);
    }

    [Fact]
    public async Task Cancelling_ends_a_stalled_request_as_cancelled()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = Serve(async c => { await release.Task; await LoopbackServer.Reply(c, 200, "late"); });
        using var client = new WebClient();
        using var cts = new CancellationTokenSource();

        var pending = client.GetAsync(server.BaseUrl + "slow", cts.Token);
        // Cancelling only after the server has the request makes this a cancellation in flight,
        // unlike the test with a token cancelled beforehand.
        await server.FirstRequest.Task.WaitAsync(Guard);
        cts.Cancel();
        var r = await pending.WaitAsync(Guard);
        // Released only after the result is in, so it was the cancellation and not a reply that
        // ended the request.
        release.SetResult();

        Assert.Equal(WebOutcome.Cancelled, r.Outcome);
        Assert.False(r.TimedOut);
    }

    [Fact]
    public async Task A_request_cancelled_before_it_starts_never_reaches_the_server()
    {
        var server = Serve(c => LoopbackServer.Reply(c, 200, "reached"));
        using var client = new WebClient();
        var r = await client.GetAsync(server.BaseUrl, new CancellationToken(canceled: true)).WaitAsync(Guard);
        Assert.Equal(WebOutcome.Cancelled, r.Outcome);
        Assert.Equal(0, server.RequestCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Progress_rises_and_reaches_1_exactly_once(bool lengthKnown)
    {
        // 256 KB is sixteen times the 16 KB block written below, so the last slice ends exactly at
        // the end of the array.
        var body = new byte[256 * 1024];
        // The fixed seed gives the same bytes on each run, and varied content lets the comparison
        // notice lost or swapped blocks.
        new Random(3).NextBytes(body);
        var server = Serve(async c =>
        {
            c.Response.StatusCode = 200;
            // A chunked reply announces no length, so the client has nothing to work out a
            // fraction from.
            if (lengthKnown) c.Response.ContentLength64 = body.Length; else c.Response.SendChunked = true;
            for (var i = 0; i < body.Length; i += 16 * 1024)
            {
                await c.Response.OutputStream.WriteAsync(body.AsMemory(i, 16 * 1024));
                await c.Response.OutputStream.FlushAsync();
            }
        });
        using var client = new WebClient();
        var progress = new RecordingProgress();

        var r = await client.SendAsync(WebRequest.Get(server.BaseUrl + "big.ab").WithProgress(progress)).WaitAsync(Guard);

        Assert.True(r.IsSuccess, r.ToString());
        Assert.Equal(body, r.Bytes);
        var values = progress.Values;
        Assert.Equal(1f, values[^1]);
        // Together with the strict rise checked next, this rules out repeated values and a second
        // report of completion.
        Assert.Single(values, v => v == 1f);
        Assert.All(values.Zip(values.Skip(1)), p => Assert.True(p.First < p.Second, $"{p.First} then {p.Second}"));
        // With a length there must be at least one report on the way. Without one, the only report
        // is the final 1.
        if (lengthKnown) Assert.Contains(values, v => v is > 0f and < 1f);
        else Assert.Equal(new[] { 1f }, values);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_over_the_limit_is_refused_with_or_without_a_length(bool lengthKnown)
    {
        var server = Serve(async c =>
        {
            var bytes = new byte[5000];
            if (lengthKnown) c.Response.ContentLength64 = bytes.Length; else c.Response.SendChunked = true;
            await c.Response.OutputStream.WriteAsync(bytes);
        });
        // The body of 5000 bytes is five times the limit. When it is chunked, the client can
        // notice that only by counting while it reads.
        using var client = new WebClient { MaxResponseBytes = 1000 };
        var r = await client.GetAsync(server.BaseUrl).WaitAsync(Guard);
        Assert.Equal(WebOutcome.ConnectionError, r.Outcome);
        Assert.Contains("limit", r.Error);
        // What was read before the refusal is not handed out as a partial body.
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public async Task Local_file_addresses_are_read_only_inside_the_allowed_folder()
    {
        using var temp = new TempFolder();
        // The allowed folder is a subfolder of the temporary one, so secret.txt lies next to it:
        // it exists but is outside.
        var root = Path.Combine(temp.Path, "Cache");
        Directory.CreateDirectory(Path.Combine(root, "json"));
        var inside = Path.Combine(root, "json", "versions.json");
        File.WriteAllText(inside, "{\"v\":1}");
        var outside = temp.File("secret.txt");
        File.WriteAllText(outside, "secret");
        using var client = new WebClient { LocalFileRoot = root };
        var progress = new RecordingProgress();

        var ok = await client.SendAsync(WebRequest.Get(new Uri(inside).AbsoluteUri).WithProgress(progress)).WaitAsync(Guard);
        var refused = await client.GetAsync(new Uri(outside).AbsoluteUri).WaitAsync(Guard);
        // Turns the address into Cache/../secret.txt. It begins with the allowed folder's path but
        // resolves to the file outside, so comparing the raw text would not be enough.
        var escaping = await client.GetAsync(new Uri(inside).AbsoluteUri.Replace("/json/versions.json", "/../secret.txt")).WaitAsync(Guard);
        // This path is inside the folder, so the refusal has to give the other reason: the file
        // does not exist.
        var missing = await client.GetAsync(new Uri(Path.Combine(root, "none.json")).AbsoluteUri).WaitAsync(Guard);

        Assert.True(ok.IsSuccess, ok.ToString());
        Assert.Equal("{\"v\":1}", ok.Text);
        Assert.Equal(new[] { 1f }, progress.Values);
        Assert.Contains("outside", refused.Error);
        Assert.Contains("outside", escaping.Error);
        Assert.Equal(WebOutcome.ConnectionError, missing.Outcome);
        Assert.Contains("does not exist", missing.Error);
    }

    // ---- delivery on the main loop ----

    private static void WaitForQueuedWork(HeadlessHost host) =>
        Assert.True(SpinWait.SpinUntil(() => host.World.MainLoop.QueuedCount > 0, Guard), "nothing was posted to the main loop");

    /// <summary>Steps frames, waiting between them for the worker thread to post, until <paramref name="done"/>.</summary>
    private static void StepUntilDelivered(HeadlessHost host, Func<bool> done)
    {
        // A real-time limit over the whole loop, so that a lost delivery fails the test instead of
        // stepping for ever.
        var deadline = DateTime.UtcNow + Guard;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the result never arrived");
            // Waits at most 50 ms for something to be queued and then steps anyway. The result of
            // the wait does not matter, since done() decides when to stop.
            SpinWait.SpinUntil(() => host.World.MainLoop.QueuedCount > 0, 50);
            host.Step();
        }
    }

    [Fact]
    public void An_awaited_request_continues_on_the_main_loop_in_a_later_frame()
    {
        // The reply waits until the game code is awaiting: a reply that came back before the await
        // (the test thread descheduled on a busy machine) would let the await go on at once, unposted.
        using var awaiting = new ManualResetEventSlim();
        var server = Serve(async c =>
        {
            await Task.Run(() => awaiting.Wait(Guard));
            await LoopbackServer.Reply(c, 200, "ok");
        });
        using var host = new HeadlessHost();
        using var client = new WebClient();
        var mainThread = Environment.CurrentManagedThreadId;
        Task<WebResult>? request = null;
        WebResult? seen = null;
        int? thread = null;
        SynchronizationContext? context = null;

        // Run makes the main loop the current context while the lambda executes, so the await in
        // Continue captures it.
        host.Run(() =>
        {
            request = client.GetAsync(server.BaseUrl);
            // Continue runs synchronously up to its await. When it returns the await is in place,
            // and only then may the server answer.
            Continue();
            awaiting.Set();
            async void Continue()
            {
                seen = await request;
                thread = Environment.CurrentManagedThreadId;
                context = SynchronizationContext.Current;
            }
        });
        // No frame is stepped here, so the request itself must be able to finish without the main
        // loop.
        Assert.True(SpinWait.SpinUntil(() => request!.IsCompleted, Guard));
        WaitForQueuedWork(host);
        Assert.Null(seen); // finished on a worker thread, but the game code waits for the frame

        host.Step();

        Assert.NotNull(seen);
        Assert.True(seen!.IsSuccess);
        Assert.Equal(mainThread, thread);
        Assert.Same(host.World.MainLoop, context);
    }

    [Fact]
    public void The_callback_form_delivers_result_and_progress_on_the_main_loop()
    {
        var server = Serve(c => LoopbackServer.Reply(c, 404, "missing"));
        var okServer = Serve(c => LoopbackServer.Reply(c, 200, new string('z', 100_000)));
        using var host = new HeadlessHost();
        // With a main loop given, Send posts the callback and the progress reports there instead
        // of calling them on a worker thread.
        using var client = new WebClient(mainLoop: host.World.MainLoop);
        var mainThread = Environment.CurrentManagedThreadId;
        var results = new List<(WebResult Result, int Thread)>();
        var progress = new RecordingProgress();

        client.Send(WebRequest.Get(server.BaseUrl + "a.png"), r => results.Add((r, Environment.CurrentManagedThreadId)));
        WaitForQueuedWork(host);
        // The delivery is already queued, but the callback must not run before the next step.
        Assert.Empty(results);
        host.Step();
        var notFound = Assert.Single(results);
        Assert.True(notFound.Result.IsProtocolError);
        Assert.Equal(404, notFound.Result.StatusCode);
        Assert.Equal(mainThread, notFound.Thread);

        client.Send(WebRequest.Get(okServer.BaseUrl + "b.png").WithProgress(progress), r => results.Add((r, Environment.CurrentManagedThreadId)));
        // A body of 100,000 bytes can arrive in several pieces, so the number of frames until the
        // result is not fixed. The count is 2 because the first reply is still in the list.
        StepUntilDelivered(host, () => results.Count == 2);
        Assert.True(results[1].Result.IsSuccess);
        Assert.Equal(mainThread, results[1].Thread);
        Assert.Equal(1f, progress.Values[^1]);
        // Covers the reports on the way as well as the last one, so none may come straight from
        // the reading thread.
        Assert.All(progress.Reports, r => Assert.Equal(mainThread, r.Thread));
    }
}
