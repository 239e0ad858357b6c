/*
 * Checks how Versions loads the packaged version file and manifest and answers questions about
 * bundles: what ships, what is cached, what an asset needs and how to download it. Tests that need
 * content call ShipVersions, plant any cached file they want at PathTools.GetSavePath, and only
 * then call Versions.Initialize, since that call settles which copy is used. The last two tests
 * hold ShippedCopies, which copies packaged files into the cache ahead of the start, to the same
 * answers. Name parsing and version comparison need no files.
 */
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Bundles;

// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class VersionsTests : BundleTestBase
{
    /// <summary>
    /// The version file in ShipVersions spells this name out in its data entry, which is how the
    /// manifest is found; change both together.
    /// </summary>
    private const string ManifestFile = "manifest_abc.json";

    /// <summary>
    /// Writes just the two JSON files, no bundles. Only the config bundle and one level bundle are
    /// listed in buildinAssets, so the 101 and 102 bundles count as not shipped. The view depends
    /// on three pictures, two of which share bundle 1, which gives the tests both an order to keep
    /// and a duplicate to drop.
    /// </summary>
    private void ShipVersions(string? manifestJson = null)
    {
        File.WriteAllText(Path.Combine(PackagedRoot, "Bundles", "versions.json"), """
            {"appVersion":"1.2.3","resVersion":4,"timestamp":0,
             "data":[{"name":"manifest","file":"manifest_abc.json","size":1,"hash":"abc"}],
             "buildinAssets":["100_config_h1.ab","330_assets_bundles_levels_10001_generation=1.ab"]}
            """);
        File.WriteAllText(Path.Combine(PackagedRoot, "Bundles", ManifestFile), manifestJson ?? """
            {"version":"v","bundleExtension":".ab","dirs":["Assets/Bundles/Config","Assets/Bundles/Art"],
             "assets":[{"id":0,"dir":0,"name":"MainLineDB.json","dependencies":[],"bundle":0},
                       {"id":1,"dir":1,"name":"a.png","dependencies":[],"bundle":1},
                       {"id":2,"dir":1,"name":"b.png","dependencies":[],"bundle":1},
                       {"id":3,"dir":1,"name":"c.png","dependencies":[],"bundle":2},
                       {"id":4,"dir":1,"name":"view.json","dependencies":[3,2,1],"bundle":3}],
             "bundles":[{"id":0,"name":"100_config","size":10,"hash":"h1","dependencies":[],"isRaw":false},
                        {"id":1,"name":"101_art","size":20,"hash":"h2","dependencies":[],"isRaw":false},
                        {"id":2,"name":"101_more","size":30,"hash":"h3","dependencies":[],"isRaw":false},
                        {"id":3,"name":"102_view","size":40,"hash":"h4","dependencies":[1,2],"isRaw":false}]}
            """);
    }

    [Fact]
    public void Start_replaces_a_stale_cached_version_file_with_the_packaged_one()
    {
        ShipVersions();
        var cached = PathTools.GetSavePath("versions.json");
        // The stale file has an empty data list, so it names no manifest; the cached manifest
        // asserted below can only come through the packaged version file.
        File.WriteAllText(cached, """{"appVersion":"0.0.1","data":[]}""");
        Versions.Initialize(ResourceMode.Simulation);
        Assert.Equal("1.2.3", Versions.versionInfo.appVersion);
        Assert.Contains("1.2.3", File.ReadAllText(cached));
        Assert.True(File.Exists(PathTools.GetSavePath(ManifestFile)));
        // IsInStreamingAssets wants the full file name with hash and extension, while
        // GetBuildInAssetsName takes a prefix and returns the full name that starts with it.
        Assert.True(Versions.IsInStreamingAssets("100_config_h1.ab"));
        Assert.False(Versions.IsInStreamingAssets("100_config"));
        Assert.Equal("330_assets_bundles_levels_10001_generation=1.ab", Versions.GetBuildInAssetsName("330_assets_bundles_levels_10001_"));
    }

    /// <summary>
    /// Folding moves the query in front of the extension: "x.ab?generation=1" becomes
    /// "x_generation=1.ab". With anyGeneration false only that exact name will do; with true, a
    /// run-time bundle may also be served by a shipped copy that has the same stem and another
    /// query.
    /// </summary>
    [Theory]
    [InlineData("100_config_h1.ab", true, "100_config_h1.ab")]
    [InlineData("330_assets_bundles_levels_10001.ab?generation=1", true, "330_assets_bundles_levels_10001_generation=1.ab")]
    // Fetched at run time: the shipped copy serves another generation or a cache-breaking query.
    [InlineData("330_assets_bundles_levels_10001.ab?generation=2", true, "330_assets_bundles_levels_10001_generation=1.ab")]
    [InlineData("330_assets_bundles_levels_10001.ab?timestamp=234234", true, "330_assets_bundles_levels_10001_generation=1.ab")]
    [InlineData("330_assets_bundles_levels_10001.ab?generation=2", false, "")]
    // A longer name that starts the same is another bundle.
    [InlineData("330_assets_bundles_levels_1000.ab?generation=1", true, "")]
    [InlineData("330_assets_bundles_levels.ab?generation=1", true, "")]
    // Only a run-time bundle may take another generation's copy.
    [InlineData("230_assets_bundles_levels_10001.ab?generation=1", true, "")]
    [InlineData("330_assets_bundles_levels_10002.ab?generation=1", true, "")]
    [InlineData("", true, "")]
    public void A_bundle_name_is_served_by_the_shipped_copy_its_query_folds_into(string name, bool anyGeneration, string shipped)
    {
        ShipVersions();
        Versions.Initialize(ResourceMode.Simulation);
        Assert.Equal(shipped, Versions.GetShippedName(name, anyGeneration));
        // IsOnDevice accepts another generation's copy, so it is compared only where
        // GetShippedName was allowed to as well. For "?generation=2" it answers true while the
        // strict lookup gives an empty string.
        if (anyGeneration) Assert.Equal(shipped.Length > 0, Versions.IsOnDevice(name));
    }

    [Fact]
    public void A_bundle_that_does_not_ship_is_on_the_device_only_as_a_non_empty_cached_copy()
    {
        ShipVersions();
        Versions.Initialize(ResourceMode.Simulation);
        const string name = "332_assets_bundles_storytextures_story_coverx_png.ab?timestamp=1";
        Assert.False(Versions.IsOnDevice(name));
        // A zero-length file counts as absent, and a single byte is enough to count as present:
        // the check looks at the length, not at whether the content is a readable bundle.
        File.WriteAllBytes(PathTools.GetSavePath(name), []);
        Assert.False(Versions.IsOnDevice(name));
        File.WriteAllBytes(PathTools.GetSavePath(name), [0x55]);
        Assert.True(Versions.IsOnDevice(name));
    }

    [Fact]
    public void Editor_mode_loads_nothing()
    {
        ShipVersions();
        Versions.Initialize(ResourceMode.Editor);
        // The files are shipped, so the empty answers come from the mode. The lookups return
        // false, an empty string and an empty sequence instead of throwing.
        Assert.False(Versions.IsInStreamingAssets("100_config_h1.ab"));
        Assert.Equal("", Versions.GetBuildInAssetsName("100"));
        Assert.Empty(Versions.GetManifestAssetInfo("Config/MainLineDB.json"));
        Assert.True(LogSink.Contains("资源路径错误"));
    }

    [Fact]
    public void Asset_dependencies_come_first_and_shared_bundles_are_listed_once()
    {
        ShipVersions();
        Versions.Initialize(ResourceMode.Simulation);
        var assets = Versions.GetManifestAssetInfo("Art/view.json");
        Assert.Equal(new[] { 3, 2, 1, 4 }, assets.Select(a => a.id));
        // Bundles follow the asset order 3, 2, 1, 4: asset 3 brings bundle 2, asset 2 brings
        // bundle 1, asset 1 brings bundle 1 again and is dropped, and the view itself brings
        // bundle 3. A dependency therefore stands before the bundle that needs it. The full name
        // is name, underscore, hash and extension, as in 101_more_h3.ab.
        var bundles = Versions.GetBundleNames(assets);
        Assert.Equal(new[] { "101_more_h3.ab", "101_art_h2.ab", "102_view_h4.ab" }, bundles.Select(b => b.nameWithAppendHash));
    }

    [Fact]
    public void A_cached_manifest_without_assets_is_replaced_by_the_packaged_one()
    {
        ShipVersions();
        // Valid JSON, but with no assets, so parsing alone does not make a cached manifest
        // acceptable. The count of 5 below is the packaged manifest's asset count.
        File.WriteAllText(PathTools.GetSavePath(ManifestFile), """{"version":"broken"}""");
        Versions.Initialize(ResourceMode.Simulation);
        Assert.Equal(5, Versions.manifestAssetInfoDic.Count);
    }

    /// <summary>
    /// The hash is left out only when both conditions hold: Size mode and fast. Size without fast
    /// keeps it, and so does Hash mode with fast.
    /// </summary>
    [Theory]
    [InlineData(VerifyMode.Size, true, false)]
    [InlineData(VerifyMode.Size, false, true)]
    [InlineData(VerifyMode.Hash, true, true)]
    public void Download_info_carries_the_hash_unless_fast_size_verification(VerifyMode mode, bool fast, bool hasHash)
    {
        // These statics feed GetDownloadInfo and must be set before the call. The expected HTXOR
        // comes from EncryptAgs, not from the bundle's name, whose leading 10 parses as no cipher.
        Versions.VerifyMode = mode;
        Downloader.DownloadURL = "https://cdn.example/Android/Bundles/Base/v1/";
        Encryption.EncryptAgs = new EncryptAgs { mode = EncryptMode.HTXOR };
        var info = Versions.GetDownloadInfo("101_art_h2.ab", "h2", 20, fast);
        Assert.Equal(hasHash, info.hash == "h2");
        Assert.Equal("https://cdn.example/Android/Bundles/Base/v1/101_art_h2.ab", info.url);
        Assert.Equal(PathTools.GetSavePath("101_art_h2.ab"), info.savePath);
        Assert.Equal(EncryptMode.HTXOR, info.encryptMode);
        Assert.Equal(20, info.size);
    }

    /// <summary>
    /// The first three characters are read one by one as download mode, cipher and group: 330 gives
    /// OVRuntime, HTXOR, 0 and 102 gives Builtin, None, 2. A character that is no digit spoils only
    /// its own part, so 33a keeps mode and cipher and gets group -1. Unrecognized or missing
    /// characters fall back to Predownload, None and -1.
    /// </summary>
    [Theory]
    [InlineData("330_assets_bundles_levels_12.ab?generation=3", DownloadMode.OVRuntime, EncryptMode.HTXOR, 0)]
    [InlineData("331_assets_bundles_textures_thumbnail_1_bad_png.ab", DownloadMode.OVRuntime, EncryptMode.HTXOR, 1)]
    [InlineData("102_main_uimainview_abc.ab", DownloadMode.Builtin, EncryptMode.None, 2)]
    [InlineData("33a_x", DownloadMode.OVRuntime, EncryptMode.HTXOR, -1)]
    [InlineData("x9_y", DownloadMode.Predownload, EncryptMode.None, -1)]
    [InlineData("7", DownloadMode.Predownload, EncryptMode.None, -1)]
    public void Bundle_names_carry_download_mode_cipher_and_group(string name, DownloadMode download, EncryptMode cipher, int group)
    {
        var m = new BundleManifest().ParseValues(name);
        Assert.Equal((download, cipher, group), (m.downloadMode, m.encryptMode, m.group));
        // The shortcut on Versions has to agree with the full parse.
        Assert.Equal(download, Versions.GetDownloadMode(name));
    }

    /// <summary>
    /// Parts are compared as numbers from left to right: 1.10 is newer than 1.9, which text order
    /// would deny, and 1.1.9 is older than 1.2.3 despite its larger last part. Equal versions are
    /// not newer.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.3.0", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.3", "1.1.9", false)]
    [InlineData("1.2.3", "2.0.0", true)]
    [InlineData("1.9", "1.10", true)]
    public void Version_comparison(string loaded, string fetched, bool newer) =>
        Assert.Equal(newer, Versions.CheckPicoVersion(loaded, fetched));
    /// <summary>
    /// ShippedCopies works out bundles by its own route, so this pins it to the loader's list in
    /// content and order; a difference would copy files nobody asks for or miss needed ones.
    /// Art/missing.png checks that both also agree on an asset the manifest lacks.
    /// </summary>
    [Theory]
    [InlineData("Config/MainLineDB.json")]
    [InlineData("Art/view.json")]
    [InlineData("Art/a.png")]
    [InlineData("Art/missing.png")]
    public void The_start_copies_ahead_the_very_bundles_the_loader_asks_for_an_asset(string asset)
    {
        ShipVersions();
        Versions.Initialize(ResourceMode.Simulation);
        var loader = Versions.GetBundleNames(Versions.GetManifestAssetInfo(asset, quiet: true)).Select(b => b.nameWithAppendHash);
        Assert.Equal(loader, ShippedCopies.BundlesOf(Versions.manifestInfo, [asset]));
    }

    [Fact]
    public void Copies_made_ahead_are_the_shipped_files_whole_and_leave_a_cached_manifest_and_the_bundles_that_do_not_ship_alone()
    {
        ShipVersions();
        var configBytes = new byte[] { 0x55, 1, 2, 3 };
        File.WriteAllBytes(Path.Combine(PackagedRoot, "Bundles", "100_config_h1.ab"), configBytes);
        var cachedVersions = PathTools.GetSavePath("versions.json");
        File.WriteAllText(cachedVersions, """{"appVersion":"0.0.1","data":[]}""");
        // A manifest already in the cache is the start's to read as it stands.
        var cachedManifest = PathTools.GetSavePath(ManifestFile);
        // The packaged manifest with its version changed from "v" to "mine": it still has assets,
        // so it is accepted from the cache, and the changed version shows which copy was read.
        var ownManifest = File.ReadAllText(Path.Combine(PackagedRoot, "Bundles", ManifestFile)).Replace("\"v\"", "\"mine\"");
        File.WriteAllText(cachedManifest, ownManifest);

        // Begin comes before Initialize because the copying is meant to run ahead of the start, so
        // it cannot rely on anything Versions loads.
        ShippedCopies.Begin(["Config/MainLineDB.json", "Art/view.json"]);
        Versions.Initialize(ResourceMode.Simulation);

        Assert.Equal("1.2.3", Versions.versionInfo.appVersion);
        Assert.Equal(File.ReadAllBytes(Path.Combine(PackagedRoot, "Bundles", "versions.json")), File.ReadAllBytes(cachedVersions));
        Assert.Equal(ownManifest, File.ReadAllText(cachedManifest));
        Assert.Equal("mine", Versions.manifestInfo.version);
        var config = PathTools.GetSavePath("100_config_h1.ab");
        Assert.True(ShippedCopies.Wait(config), "the shipped content bundle was not copied ahead");
        Assert.Equal(configBytes, File.ReadAllBytes(config));
        Assert.False(ShippedCopies.Wait(config), "a copy is waited for once, then forgotten");
        // The view's bundles do not ship: they are the downloader's to fetch.
        Assert.False(File.Exists(PathTools.GetSavePath("102_view_h4.ab")));
        // A file still carrying the temp suffix would mean a write that was never completed or
        // cleaned up.
        Assert.Empty(Directory.GetFiles(CacheRoot, "*" + Engine.Storage.AtomicFile.TempSuffix, SearchOption.AllDirectories));
    }
}
