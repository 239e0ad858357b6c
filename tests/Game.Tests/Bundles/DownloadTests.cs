/*
 * Checks how a bundle download ends: when a file on disk is accepted, how failed or silent
 * transfers are retried, and what cancelling, joining and address refusal do. A test puts bytes on
 * a loopback server or stalls a path, describes the file with Info, registers it through
 * Download.DownloadAsync and usually awaits the end with Run. The server's hit count per path
 * shows whether, and how often, the network was used. The registry and the time limits are static,
 * so limits must be set before the download starts, and Dispose clears the registry.
 */
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Bundles;

// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class DownloadTests : BundleTestBase
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the hit counts start at zero.
    /// </summary>
    private readonly LoopbackCdn _cdn = new();
    /// <summary>
    /// Shared by the cases of this class, so a test that needs other bytes must change a copy.
    /// </summary>
    private static readonly byte[] Body = LevelPackage("20001");

    /// <summary>
    /// A null hash or a size of 0 stands for unknown. The save path comes from the bare file name,
    /// so a test may replace the url afterwards without touching it.
    /// </summary>
    private DownloadInfo Info(string file, string? hash, long size, VerifyMode verify = VerifyMode.Hash) => new()
    {
        url = _cdn.Root + "/Base/" + file,
        savePath = PathTools.GetSavePath(file),
        hash = hash,
        size = size,
        verifyMode = verify,
        encryptMode = EncryptMode.None,
    };

    /// <summary>
    /// The limit of 60 seconds turns a download that never finishes into a TimeoutException instead
    /// of a hung run.
    /// </summary>
    private static async Task<DownloadStatus> Run(Download d)
    {
        d.Start();
        return await d.Finished.WaitAsync(TimeSpan.FromSeconds(60));
    }

    private static string Md5(byte[] b) => Utility.Verifier.ComputeHash(b);

    public enum Present { None, Matching, SameSizeOtherBytes }

    /// <summary>
    /// The last value is the expected number of requests: 0 means the present file was taken, 1
    /// that it was fetched. In the third row the mode is Size and the length fits, yet the known
    /// hash still rejects the file. With neither hash nor size, even a matching file is fetched
    /// again.
    /// </summary>
    [Theory]
    // hash known: only the MD5 accepts a present file, whatever its size
    [InlineData(VerifyMode.Hash, true, true, Present.Matching, 0)]
    [InlineData(VerifyMode.Hash, true, true, Present.SameSizeOtherBytes, 1)]
    [InlineData(VerifyMode.Size, true, true, Present.SameSizeOtherBytes, 1)]
    // no hash: the length accepts it when one is given
    [InlineData(VerifyMode.Hash, false, true, Present.SameSizeOtherBytes, 0)]
    [InlineData(VerifyMode.Size, false, true, Present.Matching, 0)]
    [InlineData(VerifyMode.Size, false, false, Present.Matching, 1)]
    [InlineData(VerifyMode.Hash, true, false, Present.None, 1)]
    public async Task Present_file_is_taken_only_when_it_passes_the_check(VerifyMode verify, bool withHash, bool withSize, Present present, int requests)
    {
        _cdn.Put("/Base/a.ab", Body);
        var info = Info("a.ab", withHash ? Md5(Body) : null, withSize ? Body.Length : 0, verify);
        if (present != Present.None)
        {
            var bytes = (byte[])Body.Clone();
            // Flipping the last byte keeps the length, so only a hash can tell this file from the
            // right one.
            if (present == Present.SameSizeOtherBytes) bytes[^1] ^= 0xFF;
            File.WriteAllBytes(info.savePath, bytes);
        }
        var status = await Run(Download.DownloadAsync(info, null, null, null));
        Assert.Equal(DownloadStatus.Success, status);
        Assert.Equal(requests, _cdn.Hits("/Base/a.ab"));
        // Skipped when a file was accepted without a hash, because the altered bytes may then
        // rightly still be on disk.
        if (withHash || requests > 0) Assert.Equal(Body, File.ReadAllBytes(info.savePath));
    }

    /// <summary>
    /// Each row supplies what is needed to notice its fault. A corrupted body keeps its length, so
    /// it needs the hash; a truncated one is caught by hash or size; a missing one is a 404 and
    /// needs neither.
    /// </summary>
    public static TheoryData<string, bool, bool> BadTransfers() => new()
    {
        // served bytes, hash known, size known
        { "corrupted", true, false },
        { "corrupted", true, true },
        { "truncated", false, true },
        { "truncated", true, false },
        { "missing", false, false },
    };

    [Theory]
    [MemberData(nameof(BadTransfers))]
    public async Task Bad_transfers_make_three_requests_then_fail_and_leave_no_file(string kind, bool withHash, bool withSize)
    {
        // The server announces the length of the bytes it was given, so a truncated body arrives
        // as a complete answer and only the check can reject it. Null is never put on the server,
        // which then answers 404.
        var served = kind switch
        {
            "corrupted" => Body.Select((b, i) => i == Body.Length / 2 ? (byte)(b ^ 0x40) : b).ToArray(),
            "truncated" => Body[..(Body.Length - 100)],
            _ => null,
        };
        if (served != null) _cdn.Put("/Base/b.ab", served);
        var info = Info("b.ab", withHash ? Md5(Body) : null, withSize ? Body.Length : 0);
        var failedCalls = 0;
        var completedCalls = 0;
        var d = Download.DownloadAsync(info, _ => completedCalls++, null, _ => failedCalls++);
        Assert.Equal(DownloadStatus.Failed, await Run(d));
        Assert.Equal(3, _cdn.Hits("/Base/b.ab"));
        // The failure handler runs once for the whole download, not once for each of the three
        // tries.
        Assert.Equal(1, failedCalls);
        Assert.Equal(0, completedCalls);
        Assert.False(File.Exists(info.savePath));
        // Looks at the whole folder, so a partial file left under another name would fail the test
        // too.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(info.savePath)!));
        Assert.False(Download.Cache.ContainsKey(info.url));
    }

    [Fact]
    public async Task Stalled_transfer_times_out_three_times_then_fails()
    {
        _cdn.Stall("/Base/slow.ab");
        // Three tries of 200 ms end after roughly 0.6 s, far inside the limit in Run.
        Download.TransferTimeout = TimeSpan.FromMilliseconds(200);
        var info = Info("slow.ab", Md5(Body), Body.Length);
        Assert.Equal(DownloadStatus.Failed, await Run(Download.DownloadAsync(info, null, null, null)));
        Assert.Equal(3, _cdn.Hits("/Base/slow.ab"));
        Assert.False(File.Exists(info.savePath));
        Assert.True(LogSink.Contains("timed out"));
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_each_try_at_the_stall_limit_and_no_try_starts_past_the_whole_wait()
    {
        _cdn.Stall("/Base/silent.ab");
        // Long enough for a loaded machine's server to take the request before the try gives up on it.
        WebUtils.ContentStallLimit = TimeSpan.FromSeconds(1);
        // The first try of this content started long enough ago that this try still fits and no other does.
        var info = Info("silent.ab", Md5(Body), Body.Length);
        var d = Download.DownloadAsync(info, null, null, null);
        // Leaves 500 ms of the whole wait. The silent try lasts the full stall limit of 1 s, so
        // the wait is over when it fails and a second request may not start. This must be set
        // before Run starts the download.
        d.FirstTry = Utility.Time.Clock.GetUtcNow() - WebUtils.ContentWholeWait + TimeSpan.FromMilliseconds(500);
        Assert.Equal(DownloadStatus.Failed, await Run(d));
        Assert.Equal(1, _cdn.Hits("/Base/silent.ab"));
        Assert.True(LogSink.Contains("nothing arrived for 1 s"));
        Assert.True(LogSink.Contains("given up"));
    }

    /// <summary>
    /// A silent try takes 150 ms. Four need about 600 ms plus any pauses, which 60,000 ms holds
    /// easily; two would need 300 ms, so 250 ms holds only one.
    /// </summary>
    [Theory]
    [InlineData(60_000, 4)]   // a whole wait that holds every try: the four attempts of a bundle
    [InlineData(250, 1)]      // one that holds one try
    public async Task A_bundle_that_never_arrives_ends_in_its_error_within_the_whole_wait(int wholeWaitMs, int tries)
    {
        _cdn.Stall("/Base/level.ab");
        WebUtils.ContentStallLimit = TimeSpan.FromMilliseconds(150);
        WebUtils.ContentWholeWait = TimeSpan.FromMilliseconds(wholeWaitMs);
        // The loader reports through callbacks, so this turns them into a task. An unexpected load
        // sets an exception and fails the test at the await, and the asynchronous continuation
        // keeps the rest of the test from running inside the loader's callback.
        var failed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        DownLoadAssetBundle.Instance.LoadAssetBundleAsync("level.ab", null, _ => failed.TrySetException(new InvalidOperationException("loaded")),
            null, () => failed.TrySetResult(), _cdn.Root + "/Base");
        await failed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(tries, _cdn.Hits("/Base/level.ab"));
    }

    [Fact]
    public async Task Cancel_ends_the_download_as_cancelled_and_takes_it_out_of_the_registry()
    {
        _cdn.Stall("/Base/c.ab");
        var info = Info("c.ab", null, 0);
        var calls = 0;
        var d = Download.DownloadAsync(info, _ => calls++, null, _ => calls++);
        d.Start();
        // Waits until the server has seen the request, so that the cancel meets a running transfer
        // and not one that has yet to begin.
        Assert.True(SpinWait.SpinUntil(() => _cdn.Hits("/Base/c.ab") == 1, TimeSpan.FromSeconds(30)));
        d.Cancel();
        Assert.Equal(DownloadStatus.Canceled, await d.Finished.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.False(Download.Cache.ContainsKey(info.url));
        Assert.Equal(0, calls);
        // A cancelled download can't be revived: Start leaves its status as it is, and a new
        // attempt needs a new object from DownloadAsync.
        d.Start();
        Assert.Equal(DownloadStatus.Canceled, d.GetStatus());

        var again = Download.DownloadAsync(info, null, null, null);
        Assert.NotSame(d, again);
        Assert.Equal(DownloadStatus.Wait, again.GetStatus());
        again.Cancel();
    }

    [Fact]
    public async Task Second_request_for_a_registered_address_joins_the_first()
    {
        _cdn.Put("/Base/j.ab", Body);
        var info = Info("j.ab", Md5(Body), 0);
        var done = new List<string>();
        var first = Download.DownloadAsync(info, _ => done.Add("first"), null, null);
        // The wrong hash and size would fail the check if they were used. Success therefore shows
        // that the first caller's settings rule and that joining only adds the callback.
        var second = Download.DownloadAsync(Info("j.ab", "ignored", 1), _ => done.Add("second"), null, null);
        Assert.Same(first, second);
        Assert.True(LogSink.Contains("already exist"));
        Assert.Equal(DownloadStatus.Success, await Run(first));
        // Starting a finished download again neither repeats the callbacks nor sends another
        // request, as the next two checks show.
        second.Start();
        Assert.Equal(new[] { "first", "second" }, done);
        Assert.Equal(1, _cdn.Hits("/Base/j.ab"));
        Assert.NotSame(first, Download.DownloadAsync(info, null, null, null));
    }

    [Theory]
    [InlineData("http://cdn.example.com/a.ab")]
    [InlineData("ftp://127.0.0.1/a.ab")]
    [InlineData("a.ab")]
    public async Task Addresses_other_than_https_or_loopback_http_are_refused_without_a_request(string url)
    {
        // The name is valid and only the url is replaced, so the failure comes from the address
        // and not from the save path.
        var info = Info("r.ab", null, 0);
        info.url = url;
        Assert.Equal(DownloadStatus.Failed, await Run(Download.DownloadAsync(info, null, null, null)));
    }

    [Theory]
    [InlineData("https://cdn.example.com/x", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://localhost/x", true)]
    [InlineData("http://[::1]/x", true)]
    [InlineData("http://cdn.example.com/x", false)]
    [InlineData("http://10.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Address_rule(string url, bool allowed) => Assert.Equal(allowed, HttpContentAccess.IsAllowedAddress(url));

    /// <summary>
    /// The registry outlives the test instance, and some tests leave a download in it that was
    /// never started, so it is emptied here.
    /// </summary>
    public override void Dispose()
    {
        Download.ResetRegistry();
        _cdn.Dispose();
        base.Dispose();
    }
}
