/*
 * Runs Versions.CheckUpdate against a loopback server and checks which version data, manifest,
 * cached file and log lines it leaves behind. The constructor ships a version file with resources
 * 4 and a manifest that lists Old.json, then initializes Versions, so a test starts with the
 * packaged content loaded. A test then puts remote files on the server, awaits Check, and sees
 * which manifest is in force by whether Config/Old.json or Config/New.json resolves. Versions,
 * PlayerData, Utility and LocalStoreage are reached through statics, so the setup holds for the
 * whole process.
 */
using Engine.Storage;
using Game.Tests.App;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Bundles;

/// <summary>The content update check against a CDN on 127.0.0.1, over the packaged version 1.2.3 with resources 4.</summary>
// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class UpdateCheckTests : BundleTestBase
{
    private readonly LoopbackCdn _cdn = new();
    private readonly FakeSystemInfo _device = new();
    private readonly MemoryPreferences _prefs = new();

    /// <summary>
    /// The packaged version file and the manifest it names have to be on disk before
    /// Versions.Initialize, which loads from them. The server's address comes from _cdn.Root and is
    /// handed over as a JSON config, so the server must exist first; the field initializer sees to
    /// that.
    /// </summary>
    public UpdateCheckTests()
    {
        Utility.SystemInfo = _device;
        LocalStoreage.Preferences = _prefs;
        PlayerData.Instance.SeZQCDNConfig("{\"cdn\":\"" + _cdn.Root + "\"}");
        File.WriteAllText(Path.Combine(PackagedRoot, "Bundles", Versions.Filename), VersionFile("1.2.3", 4, "manifest_old.json"));
        File.WriteAllText(Path.Combine(PackagedRoot, "Bundles", "manifest_old.json"), Manifest("Old.json"));
        Versions.Initialize(ResourceMode.Simulation);
    }

    public override void Dispose()
    {
        _cdn.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The manifest entry's size and hash stay 1 and "h" whatever the manifest's real length, so
    /// these tests tell nothing about verifying the downloaded file. resVersion is written as a
    /// bare number with no space before it, the form the cached-file assertion searches for.
    /// </summary>
    private static string VersionFile(string app, int res, string manifest) =>
        "{\"appVersion\":\"" + app + "\",\"resVersion\":" + res + ",\"data\":[{\"name\":\"m\",\"file\":\"" + manifest + "\",\"size\":1,\"hash\":\"h\"}],\"buildinAssets\":[]}";

    /// <summary>
    /// The single asset sits in Assets/Bundles/Config, and lookups drop the Assets/Bundles/ part:
    /// Manifest("Old.json") is found as "Config/Old.json".
    /// </summary>
    private static string Manifest(string asset) =>
        "{\"dirs\":[\"Assets/Bundles/Config\"],\"assets\":[{\"id\":0,\"dir\":0,\"name\":\"" + asset + "\",\"dependencies\":[],\"bundle\":0}]," +
        "\"bundles\":[{\"id\":0,\"name\":\"100_config\",\"size\":1,\"hash\":\"h\",\"dependencies\":[],\"isRaw\":false}]}";

    /// <summary>
    /// A path without a host, so it works both as the key on the server and, behind _cdn.Root, as
    /// the full address expected in the log.
    /// </summary>
    private string Remote(string file) => "/Android/Bundles/Base/" + Versions.HotupdateFolder + "/" + file;

    /// <summary>
    /// Read from disk on each access, so it shows what the latest start or check wrote. It throws
    /// if no version file has been cached yet.
    /// </summary>
    private static string CachedVersionFile => File.ReadAllText(PathTools.GetSavePath(Versions.Filename));

    /// <summary>
    /// The limit turns a check that never ends into a TimeoutException; it stops the waiting, not
    /// the check itself.
    /// </summary>
    private Task Check(ResourceMode mode = ResourceMode.Simulation) => Versions.CheckUpdate(mode).WaitAsync(TimeSpan.FromSeconds(60));

    [Fact]
    public async Task Newer_resources_bring_their_manifest_for_this_run_and_the_next_start_takes_the_packaged_files_again()
    {
        _cdn.Put(Remote(Versions.Filename), System.Text.Encoding.UTF8.GetBytes(VersionFile("1.2.3", 5, "manifest_new.json")));
        _cdn.Put(Remote("manifest_new.json"), System.Text.Encoding.UTF8.GetBytes(Manifest("New.json")));

        await Check();

        Assert.Equal(5, Versions.versionInfo.resVersion);
        Assert.Single(Versions.GetManifestAssetInfo("Config/New.json"));
        Assert.Empty(Versions.GetManifestAssetInfo("Config/Old.json"));
        Assert.Contains("\"resVersion\":5", CachedVersionFile);
        Assert.True(LogSink.Contains("DownloadManifestFile ======> start url = " + _cdn.Root + Remote("manifest_new.json")));
        Assert.True(LogSink.Contains("version progress = 1"));

        // A second Initialize plays the next start: the packaged file with resources 4 replaces
        // the cached one with 5, and Old.json resolves again.
        Versions.Initialize(ResourceMode.Simulation);
        Assert.Equal(4, Versions.versionInfo.resVersion);
        Assert.Single(Versions.GetManifestAssetInfo("Config/Old.json"));
    }

    /// <summary>
    /// A null message marks the cases that end quietly because nothing newer is offered. A newer
    /// app wins over newer resources: 1.3.0 with resources 9 stops with the app message although 9
    /// is above 4.
    /// </summary>
    public static TheoryData<string, string?, bool, bool, string?> Stops => new()
    {
        // case, remote version file (null: none), manifest on the CDN, online, the stop's message
        { "same version", VersionFile("1.2.3", 4, "manifest_new.json"), true, true, null },
        { "older app and resources", VersionFile("1.1.9", 3, "manifest_new.json"), true, true, null },
        { "newer app", VersionFile("1.3.0", 9, "manifest_new.json"), true, true, "更新app" },
        { "no version file", null, true, true, "下载失败" },
        { "no manifest", VersionFile("1.2.3", 5, "manifest_new.json"), false, true, "下载失败" },
        { "offline", VersionFile("1.2.3", 5, "manifest_new.json"), true, false, "下载失败" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public async Task Anything_short_of_a_fetched_newer_manifest_keeps_the_loaded_files(string what, string? remote, bool manifest, bool online,
        string? stop)
    {
        if (remote != null) _cdn.Put(Remote(Versions.Filename), System.Text.Encoding.UTF8.GetBytes(remote));
        if (manifest) _cdn.Put(Remote("manifest_new.json"), System.Text.Encoding.UTF8.GetBytes(Manifest("New.json")));
        _device.Reachable = online;

        await Check();

        // Written as a condition rather than Assert.Equal so that a failure prints the case's
        // name.
        Assert.True(4 == Versions.versionInfo.resVersion, what);
        Assert.Single(Versions.GetManifestAssetInfo("Config/Old.json"));
        // With a null stop the search text shrinks to "e.Message = ", so the quiet cases assert
        // that no stop message at all was logged.
        Assert.Equal(stop != null, LogSink.Contains("e.Message = " + stop));
        Assert.Equal(what == "newer app", LogSink.Contains("请前往商店更新app"));
        // The store is asked for and the fetched record kept; the next start replaces it again.
        Assert.Equal(what == "newer app" ? "1.3.0" : "1.2.3", CachedVersionFile.Contains("1.3.0") ? "1.3.0" : "1.2.3");
        // Online, the version file is asked for exactly once, and a missing one counts as a hit
        // too, so this also rules out a retry. Offline, the check must stop before any request.
        Assert.Equal(online ? 1 : 0, _cdn.Hits(Remote(Versions.Filename)));
    }

    [Fact]
    public async Task Outside_the_packaged_resource_mode_nothing_is_fetched()
    {
        // Resources 5 are on offer, an update the default mode would take, so zero hits can only
        // come from the mode.
        _cdn.Put(Remote(Versions.Filename), System.Text.Encoding.UTF8.GetBytes(VersionFile("1.2.3", 5, "manifest_new.json")));
        await Check(ResourceMode.Editor);
        Assert.Equal(0, _cdn.Hits(Remote(Versions.Filename)));
        Assert.Equal(4, Versions.versionInfo.resVersion);
    }
}
