/*
 * Exercises WebUtils.Load against a loopback server: a fetched text is cached and reused, failures
 * reach the error handler, and plain HTTP is turned down for a remote host. Fetch turns the
 * loader's callbacks into one awaitable result, which the tests compare with the server's hit
 * count, the cache folder or the log.
 */
using PuzzleGame.Data;

namespace Game.Tests.Bundles;

// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class WebFetchTests : BundleTestBase
{
    private readonly LoopbackCdn _cdn = new();

    private static async Task<(T? Value, bool Failed, List<float> Progress)> Fetch<T>(string url) where T : class
    {
        // Whichever callback comes first decides the result; TrySetResult ignores a later one
        // instead of throwing. Asynchronous continuations keep the test's remaining code from
        // running inside the loader's callback.
        var done = new TaskCompletionSource<(T?, bool)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var progress = new List<float>();
        WebUtils.Load<T>(url, "", v => done.TrySetResult((v, false)), p => { lock (progress) progress.Add(p); }, () => done.TrySetResult((null, true)));
        var (value, failed) = await done.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return (value, failed, progress);
    }

    [Fact]
    public async Task Text_is_written_to_the_cache_and_a_second_fetch_is_served_from_it()
    {
        _cdn.Put("/Android/Bundles/Content/MainLineDB.json", "{\"levels\":[1]}"u8.ToArray());
        var url = _cdn.Root + "/Android/Bundles/Content/MainLineDB.json?generation=1.0.0";

        var first = await Fetch<string>(url);
        Assert.Equal("{\"levels\":[1]}", first.Value);
        // Completion must be reported exactly once; other progress values are free to vary.
        Assert.Equal(1, first.Progress.Count(p => p == 1f));
        var cached = PathTools.GetSavePath(url);
        // The query becomes part of the cached name, ahead of the extension, so another generation
        // of the same address gets its own file.
        Assert.EndsWith("MainLineDB_generation=1.0.0.json", cached);
        Assert.Equal("{\"levels\":[1]}", File.ReadAllText(cached));

        var second = await Fetch<string>(url);
        Assert.Equal(first.Value, second.Value);
        Assert.Equal(1, _cdn.Hits("/Android/Bundles/Content/MainLineDB.json"));
    }

    [Theory]
    [InlineData("/missing.json", true)]
    [InlineData("", false)]
    public async Task Failures_call_the_error_handler_and_write_nothing(string path, bool onServer)
    {
        var url = onServer ? _cdn.Root + path : "";
        var result = await Fetch<string>(url);
        Assert.True(result.Failed);
        // A failed load must not report full progress, which a caller could take for success.
        Assert.DoesNotContain(1f, result.Progress);
        Assert.Empty(Directory.EnumerateFiles(CacheRoot, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task Plain_http_to_a_remote_host_is_refused()
    {
        // The other tests load over plain HTTP from loopback, so it is the remote host that brings
        // the refusal.
        var result = await Fetch<string>("http://cdn.example.com/Android/Bundles/Content/MainLineDB.json");
        Assert.True(result.Failed);
        Assert.True(LogSink.Contains("refused address"));
    }

    public override void Dispose()
    {
        _cdn.Dispose();
        base.Dispose();
    }
}
