/*
 * Tests the path of a level bundle from a loopback server, the cache or the packaged files to a
 * loaded handle, with its hash check, deciphering, retries, tags and unloading. Publish enciphers
 * a small package with the current Encryption.EncryptAgs, puts it on the server and records its
 * hash, so a test that needs a cipher sets EncryptAgs before calling it. Tests then ask
 * AssetBundleManager.Instance for the bundle and judge the outcome by the handle, the server's hit
 * count, the files at the save path and the exceptions reported to analytics. The base class
 * supplies the temp folders and the reset of static state.
 */
using Engine.Assets;
using PuzzleGame.App;
using PuzzleGame.Data;
using Game.Tests.Shared;

namespace Game.Tests.Bundles;

// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class AssetBundleManagerTests : BundleTestBase
{
    /// <summary>
    /// A bundle requested under this tag is held until UnloadByTag is called with the same text.
    /// </summary>
    private const string Tag = "Prefabs/UI/Game/UIGameView.prefab";
    private readonly LoopbackCdn _cdn = new();
    /// <summary>
    /// Holds the records made so far in the test, because Record rebuilds the config from nothing
    /// and must load them together. The psdID is the key, so publishing a level again replaces its
    /// record.
    /// </summary>
    private readonly Dictionary<string, ALevel> _levels = new();
    private readonly Engine.Hosting.HeadlessHost _host = new(new Engine.Hosting.HostOptions { Headless = true });
    private readonly ReportedEvents _analytics;

    public AssetBundleManagerTests()
    {
        Engine.Scene.World.Current = _host.World;
        // The in-memory preferences are put in place before PlayerData is initialized, so the test
        // does not use stored preferences of the machine.
        LocalStoreage.Preferences = new Engine.Storage.MemoryPreferences();
        PlayerData.Instance.Initialize();
        _analytics = ReportedEvents.Start(_host.World);
    }

    /// <summary>The level-start exceptions reported to analytics: (file path, failure text).</summary>
    private List<(string Path, string Failure)> Exceptions => _analytics.Named("level_start_exception")
        .Select(p => (p["psdID"], p["exception"])).ToList();

    /// <summary>Gives the level pool the test's level records; a level 1 is placed as the first level of its line.</summary>
    private void Record(ALevel level)
    {
        _levels[level.psdID!] = level;
        ConfigManager.ResetInstance();
        var config = ConfigManager.Instance;
        // Each row has the id first and the hash fifth; the other fields are the same for all
        // records. Values go into the JSON unescaped, so ids and hashes must hold no quotes or
        // backslashes.
        config.InitMainlineDB("[" + string.Join(",", _levels.Values.Select(l => $"[\"{l.psdID}\",\"1\",\"1\",\"1\",\"{l.gameHash}\",\"\"]")) + "]");
        // The rows carry neither the record's level nor its type, so a level 1 is placed by asking
        // for it with its type, and a daily one also with a date.
        foreach (var l in _levels.Values.Where(l => l.level == 1))
            config.GetLevel(l.psdID!, l.type, l.type == LevelType.Daily ? "2024-3-7" : "");
    }

    private string ContentRoot => _cdn.Root + "/Android/Bundles/Content";

    /// <summary>
    /// The generation is a query on the name, while the server path has none. Two generations of
    /// one level therefore share a server path and its hit count, but not a cache file.
    /// </summary>
    private static string LevelName(string psd, int gen) => $"330_assets_bundles_levels_{psd}.ab?generation={gen}";

    /// <summary>Puts a level on the CDN enciphered by the global setting, with its record's hash of the stored file.</summary>
    private byte[] Publish(string psd, int level = 5, LevelType type = LevelType.MainLine, int salt = 0, string? hash = null)
    {
        // The hash is computed over the enciphered bytes, because the check is made on the file as
        // stored and not on the deciphered package.
        var stored = Encryption.EncryptBytes(LevelPackage(psd, salt), Encryption.EncryptAgs, EncryptMode.None);
        _cdn.Put($"/Android/Bundles/Content/330_assets_bundles_levels_{psd}.ab", stored);
        Record(new ALevel { psdID = psd, level = level, type = type, gameHash = hash ?? Utility.Verifier.ComputeHash(stored) });
        return stored;
    }

    /// <summary>
    /// A callback that never comes would leave the task pending; after 60 seconds this fails the
    /// test with a TimeoutException instead of hanging the run.
    /// </summary>
    private static Task<T> Guard<T>(Task<T> t) => t.WaitAsync(TimeSpan.FromSeconds(60));

    [Theory]
    [InlineData(EncryptMode.None)]
    [InlineData(EncryptMode.HTXOR)]
    [InlineData(EncryptMode.XOR)]
    [InlineData(EncryptMode.AES)]
    [InlineData(EncryptMode.Offset)]
    public async Task Level_is_fetched_from_the_cdn_verified_deciphered_and_loaded(EncryptMode mode)
    {
        Encryption.EncryptAgs = new EncryptAgs { mode = mode };
        var stored = Publish("10005");
        var mgr = AssetBundleManager.Instance;

        var handle = await Guard(mgr.GetAssetBundleAsyncTask(LevelName("10005", 2), null, null, Tag, ContentRoot));

        Assert.NotNull(handle);
        Assert.Contains("\"base\"", handle!.LoadAsset<string>("Assets/Bundles/Levels/10005/PatchDB.json"));
        Assert.Equal(1, handle.LoadAsset<Texture>("Assets/Bundles/Levels/10005/Texture/finish.png")!.Width);
        var cached = PathTools.GetSavePath(LevelName("10005", 2));
        // The cache holds the bytes exactly as served, still enciphered, so deciphering belongs to
        // loading and has to work again on each load from the cache.
        Assert.Equal(stored, File.ReadAllBytes(cached));
        Assert.Equal(1, _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_10005.ab"));

        // Released with its tag, the next request is served from the cache without a request.
        mgr.UnloadByTag(Tag);
        Assert.False(handle.IsLoaded);
        var again = await Guard(mgr.GetAssetBundleAsyncTask(LevelName("10005", 2), null, null, Tag, ContentRoot));
        Assert.True(again!.IsLoaded);
        Assert.Equal(1, _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_10005.ab"));
    }

    [Fact]
    public async Task Corrupted_level_fails_its_hash_four_times_and_leaves_no_cache_file()
    {
        Encryption.EncryptAgs = new EncryptAgs { mode = EncryptMode.HTXOR };
        var good = Publish("10006");
        // Publish has recorded the hash of the good bytes. Flipping one bit keeps the length, and
        // only the served file is replaced, so the record no longer matches it.
        var bad = (byte[])good.Clone();
        bad[good.Length / 2] ^= 0x01;
        _cdn.Put("/Android/Bundles/Content/330_assets_bundles_levels_10006.ab", bad);
        var mgr = AssetBundleManager.Instance;
        int errorsA = 0, errorsB = 0;
        var done = new TaskCompletionSource();
        // Completes when two failures have been counted in total. One caller told twice would also
        // make two, which is why the pair (1, 1) is asserted afterwards.
        void Check() { if (errorsA + errorsB == 2) done.TrySetResult(); }
        mgr.GetAssetBundleAsync(LevelName("10006", 1), null, _ => { }, null, () => { errorsA++; Check(); }, "a", ContentRoot);
        mgr.GetAssetBundleAsync(LevelName("10006", 1), null, _ => { }, null, () => { errorsB++; Check(); }, "b", ContentRoot);
        await done.Task.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal((1, 1), (errorsA, errorsB));
        // The two callers share one series of four attempts; separate series would make eight
        // hits.
        Assert.Equal(4, _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_10006.ab"));
        Assert.False(File.Exists(PathTools.GetSavePath(LevelName("10006", 1))));
        Assert.Empty(mgr.loading);

        // Failed for good: a later request makes one attempt and fails.
        var ex = await Assert.ThrowsAsync<InvalidOperationException>(() => Guard(mgr.GetAssetBundleAsyncTask(LevelName("10006", 1), null, null, "c", ContentRoot)));
        Assert.Equal(AssetBundleManager.LoadFailedMessage, ex.Message);
        Assert.Equal(5, _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_10006.ab"));
    }

    [Fact]
    public async Task Truncated_level_is_refused_by_the_bundle_reader_even_without_a_cipher()
    {
        var whole = LevelPackage("10007");
        // No record is made for this level, so there is no hash to compare and the refusal must
        // come from reading the shortened file. The four hits show that it is retried like a hash
        // failure.
        _cdn.Put("/Android/Bundles/Content/330_assets_bundles_levels_10007.ab", whole[..(whole.Length - 7)]);
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            Guard(AssetBundleManager.Instance.GetAssetBundleAsyncTask(LevelName("10007", 1), null, null, Tag, ContentRoot)));
        Assert.Equal(4, _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_10007.ab"));
        Assert.False(File.Exists(PathTools.GetSavePath(LevelName("10007", 1))));
    }

    [Fact]
    public async Task Slow_level_fetch_is_cancelled_and_the_awaitable_completes_as_cancelled()
    {
        _cdn.Stall("/Android/Bundles/Content/330_assets_bundles_levels_10008.ab");
        using var cts = new CancellationTokenSource();
        var task = AssetBundleManager.Instance.GetAssetBundleAsyncTask(LevelName("10008", 1), null, null, Tag, ContentRoot, cts.Token);
        // Waits until the request has reached the stalled server, so the cancel meets a fetch that
        // is under way and not one that has yet to start.
        Assert.True(SpinWait.SpinUntil(() => _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_10008.ab") == 1, TimeSpan.FromSeconds(30)));
        cts.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task.WaitAsync(TimeSpan.FromSeconds(30)));
        // The exception alone could also come from a faulted task; this proves that the task
        // itself ended as cancelled.
        Assert.True(task.IsCanceled);
    }

    /// <summary>
    /// The ways a record and its file can relate. NoRecord leaves the config without an entry,
    /// BuiltIn passes the built-in flag together with a hash that does not fit, and the two Level1
    /// cases differ only in type.
    /// </summary>
    public enum Case { RightHash, WrongHash, EmptyHash, MainLineLevel1, DailyLevel1, NoRecord, BuiltIn }

    /// <summary>
    /// Without a cipher all seven cases load, even with a wrong hash. With HTXOR or AES only
    /// WrongHash and EmptyHash fail; a level 1, a missing record and a built-in file load without a
    /// matching hash. That makes 7 + 2 × 7 = 21 rows.
    /// </summary>
    public static TheoryData<EncryptMode, Case, bool> Matrix()
    {
        var d = new TheoryData<EncryptMode, Case, bool>();
        foreach (var c in Enum.GetValues<Case>()) d.Add(EncryptMode.None, c, true);
        foreach (var m in new[] { EncryptMode.HTXOR, EncryptMode.AES })
        {
            d.Add(m, Case.RightHash, true);
            d.Add(m, Case.WrongHash, false);
            d.Add(m, Case.EmptyHash, false);
            d.Add(m, Case.MainLineLevel1, true);
            d.Add(m, Case.DailyLevel1, true);
            d.Add(m, Case.NoRecord, true);
            d.Add(m, Case.BuiltIn, true);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public async Task Level_package_verification(EncryptMode mode, Case c, bool loads)
    {
        Encryption.EncryptAgs = new EncryptAgs { mode = mode };
        var stored = Encryption.EncryptBytes(LevelPackage("10010"), Encryption.EncryptAgs, EncryptMode.None);
        // The file is written straight to its save path, so the local loading step is tested
        // without the server.
        var path = PathTools.GetSavePath(LevelName("10010", 3));
        File.WriteAllBytes(path, stored);
        var right = Utility.Verifier.ComputeHash(stored);
        var record = new ALevel { psdID = "10010", level = 4, type = LevelType.MainLine, gameHash = right };
        // RightHash and NoRecord need no change here. The hash "x" is not that of the file, so the
        // cases that use it load only if the comparison is passed over.
        switch (c)
        {
            case Case.WrongHash: record.gameHash = new string('0', 32); break;
            case Case.EmptyHash: record.gameHash = ""; break;
            case Case.MainLineLevel1: record.level = 1; record.gameHash = "x"; break;
            case Case.DailyLevel1: record.level = 1; record.type = LevelType.Daily; record.gameHash = "x"; break;
            case Case.BuiltIn: record.gameHash = "x"; break;
        }
        if (c != Case.NoRecord) Record(record);

        Bundle? loaded = null;
        var failed = false;
        await AssetBundleManager.Instance.LoadAssetBundleFromLocal(path, c == Case.BuiltIn, b => loaded = b, () => failed = true);

        Assert.Equal(loads, loaded != null);
        Assert.Equal(!loads, failed);
        // A refused file must be deleted, or the next request would find the same bad copy in the
        // cache; an accepted one stays.
        Assert.Equal(loads, File.Exists(path));
        // The failure text is matched literally, so changing the loader's message means changing
        // this check.
        if (!loads) Assert.Contains(Exceptions, e => e.Path == path && e.Failure.Contains("hash 校验问题"));
        loaded?.Unload(true);
    }

    [Fact]
    public async Task Two_requests_share_one_fetch_and_one_handle_with_both_tags()
    {
        Publish("10011");
        var mgr = AssetBundleManager.Instance;
        // Both requests are made before either is awaited, so that the second can join the fetch
        // of the first.
        var a = mgr.GetAssetBundleAsyncTask(LevelName("10011", 1), null, null, "screenA", ContentRoot);
        var b = mgr.GetAssetBundleAsyncTask(LevelName("10011", 1), null, null, "screenB", ContentRoot);
        var ha = await Guard(a);
        var hb = await Guard(b);
        Assert.Same(ha, hb);
        Assert.Equal(new[] { "screenA", "screenB" }, ha!.GetTag());
        Assert.Equal(1, _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_10011.ab"));

        // An unknown tag releases nothing. The handle carries both tags and stays loaded until the
        // last one is released; only then does its name leave the dictionary.
        mgr.UnloadByTag("nobody");
        mgr.UnloadByTag("screenA");
        Assert.True(ha.IsLoaded);
        mgr.UnloadByTag("screenB");
        Assert.False(ha.IsLoaded);
        Assert.Empty(mgr.abname2CABObjdic);
    }

    [Fact]
    public async Task Loading_another_generation_drops_the_loaded_one_but_keeps_its_assets()
    {
        // The salt is written into the patch database, so the text read later tells which
        // generation it came from. Text and texture are taken before generation 8 is requested,
        // because the old handle is unloaded by that request.
        Publish("10012", salt: 7);
        var mgr = AssetBundleManager.Instance;
        var g7 = await Guard(mgr.GetAssetBundleAsyncTask(LevelName("10012", 7), null, null, Tag, ContentRoot));
        var text7 = g7!.LoadAsset<string>("Assets/Bundles/Levels/10012/PatchDB.json");
        var tex7 = g7.LoadAsset<Texture>("Assets/Bundles/Levels/10012/Texture/finish.png");
        Publish("10012", salt: 8);
        var g8 = await Guard(mgr.GetAssetBundleAsyncTask(LevelName("10012", 8), null, null, Tag, ContentRoot));

        Assert.Equal(new[] { LevelName("10012", 8) }, mgr.abname2CABObjdic.Keys);
        Assert.False(g7.IsLoaded);
        Assert.Contains("\"salt\":7", text7);
        Assert.Equal(1, tex7!.Width);
        Assert.Contains("\"salt\":8", g8!.LoadAsset<string>("Assets/Bundles/Levels/10012/PatchDB.json"));
    }

    [Fact]
    public async Task Packaged_copy_of_another_generation_is_used_offline_but_never_stored_under_the_asked_one()
    {
        Encryption.EncryptAgs = new EncryptAgs { mode = EncryptMode.HTXOR };
        // A packaged name carries its generation before the extension, not as a query. This copy
        // is generation 1, while the requests below ask for 3.
        var packagedName = "330_assets_bundles_levels_10013_generation=1.ab";
        var stored = Encryption.EncryptBytes(LevelPackage("10013"), Encryption.EncryptAgs, EncryptMode.None);
        File.WriteAllBytes(Path.Combine(PackagedRoot, "Bundles", packagedName), stored);
        // The copy has to be listed in the version information as well as lie in the packaged
        // folder.
        Versions.versionInfo = new VersionInfo { buildinAssets = [packagedName] };
        // This hash belongs to generation 3 and cannot match the packaged copy, so the empty
        // Exceptions list at the end shows that the copy was not reported as a hash failure.
        Record(new ALevel { psdID = "10013", level = 9, type = LevelType.MainLine, gameHash = "for-generation-3" });
        var mgr = AssetBundleManager.Instance;

        // The second round starts with what the first left on disk, and it must again load without
        // asking the server.
        for (var i = 0; i < 2; i++)
        {
            var h = await Guard(mgr.GetAssetBundleAsyncTask(LevelName("10013", 3), null, null, Tag, ContentRoot));
            Assert.True(h!.IsLoaded);
            mgr.UnloadByTag(Tag);
        }
        // The copy is stored under its own name only. Under the name of generation 3, a later
        // request would get the bytes of generation 1 from the cache.
        Assert.False(File.Exists(PathTools.GetSavePath(LevelName("10013", 3))));
        Assert.True(File.Exists(PathTools.GetSavePath(packagedName)));
        Assert.Equal(0, _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_10013.ab"));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public async Task Unsafe_generation_from_a_record_fails_without_touching_the_disk()
    {
        // The generation becomes part of a file name, and ../../x would lead out of the cache
        // folder. The request must fail before anything is fetched, hence zero hits.
        var ex = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            Guard(AssetBundleManager.Instance.GetAssetBundleAsyncTask("330_assets_bundles_levels_1.ab?generation=../../x", null, null, Tag, ContentRoot)));
        Assert.Equal(AssetBundleManager.LoadFailedMessage, ex.Message);
        Assert.Equal(0, _cdn.Hits("/Android/Bundles/Content/330_assets_bundles_levels_1.ab"));
    }

    public override void Dispose()
    {
        // The server and the host stop before the base class deletes the temp folder that fetched
        // files are written to.
        _cdn.Dispose();
        _host.Dispose();
        base.Dispose();
        _analytics.Dispose();
    }
}
