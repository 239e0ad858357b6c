/*
 * Checks the built content against its own indexes: names, sizes and hashes are read from the
 * databases, versions.json and the manifest, then compared with the bytes on disk, down to opening
 * bundles and decoding pictures. One test fetches a level over loopback HTTP from a small server
 * that can damage it on the way. The classes marked with the build collection read one shared
 * build, so a test there must not change its files. SeedTests runs small builds of its own and
 * compares the results in memory.
 */
using System.Net;
using System.Security.Cryptography;
using ContentBuilder.Output;
using Engine.Assets;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace ContentBuilder.Tests;

/// <summary>
/// xunit makes a new instance for each test case but passes the same fixture, so the build is not
/// repeated.
/// </summary>
[Collection(BuildCollection.Name)]
public sealed class ContentOutputTests(BuildFixture build)
{
    /// <summary>
    /// Lower-case hex, because the tests compare it as exact text with the hashes stored in the
    /// indexes.
    /// </summary>
    private static string Md5(byte[] b) => Convert.ToHexStringLower(MD5.HashData(b));

    [Fact]
    public void The_shipped_files_in_the_repository_are_exactly_what_a_fresh_build_writes()
    {
        // The app ships the committed copy; a builder change that is not rebuilt into it fails here.
        // Refresh with: dotnet run --project tools/ContentBuilder -- --builtin src/Game/Resources --settings src/Game/app/Resources/GameSettings.json
        foreach (var folder in ContentBuild.BuiltInFolders)
        {
            var fresh = Path.Combine(build.Options.BuiltInRoot!, folder);
            var committed = Path.Combine(build.CommittedBuiltIn, folder);
            var freshFiles = Files(fresh);
            // Comparing the sorted names first catches a file that is missing or extra on either
            // side, and ensures that each path read in the loop below exists in both trees.
            Assert.Equal(freshFiles, Files(committed));
            foreach (var f in freshFiles)
                Assert.True(File.ReadAllBytes(Path.Combine(fresh, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, f))), $"{folder}/{f} differs from a fresh build");
        }
    }

    /// <summary>
    /// Relative paths with forward slashes in ordinal order, so two trees compare equal whatever
    /// the platform's separator or enumeration order. A missing folder gives an empty list rather
    /// than an exception.
    /// </summary>
    private static List<string> Files(string root) =>
        Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList()
            : [];

    [Fact]
    public void The_main_line_database_carries_the_hash_of_each_stored_package()
    {
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(build.ContentFolder, "MainLineDB.json")));
        // The loop checks just the rows that are there, so the count is what catches a level left
        // out of the database.
        Assert.Equal(build.Result.Levels.Count, rows.Count);
        foreach (var row in rows)
        {
            // Of the six columns, 0 holds the level's id, 1 the generation used in its download
            // address and 4 the MD5 of its package.
            Assert.Equal(6, ((JArray)row).Count);
            var psd = (string)row[0]!;
            // The hash covers the package as stored, which is what a client receives, so a
            // download can be verified before it is opened.
            var stored = File.ReadAllBytes(Path.Combine(build.ContentFolder, ContentNames.Level(psd)));
            Assert.Equal(Md5(stored), (string)row[4]!);
        }
        // The database shipped inside the config bundle is the same text.
        var config = build.Result.Bundles.Single(b => b.Name.EndsWith("_config", StringComparison.Ordinal));
        using var bundle = Bundle.Open(config.Stored);
        Assert.Equal(build.Result.MainLineDb, bundle.LoadText(Manifest.AssetRoot + "/Config/MainLineDB.json"));
    }

    /// <summary>
    /// Follows the chain a lookup takes: versions.json gives the manifest's file, size and hash; an
    /// asset row in the manifest points by index into the "dirs" and "bundles" lists; the bundle
    /// row gives the file name. An asset with dir 2 and bundle 5, for instance, has its folder in
    /// dirs[2] and its contents in bundles[5]. A break at any link fails the test.
    /// </summary>
    [Fact]
    public void Versions_and_manifest_resolve_every_window_and_packaged_name()
    {
        var packaged = Path.Combine(build.Options.BuiltInRoot!, "Bundles");
        var versions = JObject.Parse(File.ReadAllText(Path.Combine(packaged, "versions.json")));
        var manifestEntry = versions["data"]![0]!;
        var manifestBytes = File.ReadAllBytes(Path.Combine(packaged, (string)manifestEntry["file"]!));
        Assert.Equal(Md5(manifestBytes), (string)manifestEntry["hash"]!);
        Assert.Equal(manifestBytes.Length, (int)manifestEntry["size"]!);
        foreach (var name in versions["buildinAssets"]!.Select(t => (string)t!))
            Assert.True(File.Exists(Path.Combine(packaged, name)), $"listed as packaged but missing: {name}");
        // The packaged-prefix lookup of the first level finds its package, named with its generation.
        var first = build.Result.Levels[0].Recipe.PsdId;
        // The underscore after the id closes the match: without it, id 10 would also be found in
        // the name of level 101.
        Assert.Contains(versions["buildinAssets"]!, t => ((string)t!).Contains(ContentNames.LevelPrefix + first + "_", StringComparison.Ordinal)
                                                         && ((string)t!).EndsWith("_generation=1.ab", StringComparison.Ordinal));

        var manifest = JObject.Parse(System.Text.Encoding.UTF8.GetString(manifestBytes));
        var dirs = manifest["dirs"]!.Select(d => (string)d!).ToList();
        var bundles = (JArray)manifest["bundles"]!;
        // Add throws on a repeated key, so two manifest rows for the same path fail the test, as
        // does a window without a row when it is looked up below.
        var byPath = new Dictionary<string, JToken>();
        foreach (var a in manifest["assets"]!)
            byPath.Add(dirs[(int)a["dir"]!] + "/" + (string)a["name"]!, a);
        foreach (var window in ContentBuilder.Ui.UiCatalogue.WindowPaths.Append("Config/MainLineDB.json"))
        {
            var asset = byPath[Manifest.AssetRoot + "/" + window];
            var bundle = bundles[(int)asset["bundle"]!]!;
            // The hash is part of the file name and is also the MD5 of the file's bytes, so
            // changed contents always need a new name here.
            var file = (string)bundle["name"]! + "_" + (string)bundle["hash"]! + ".ab";
            var bytes = File.ReadAllBytes(Path.Combine(build.BaseFolder, file));
            Assert.Equal(Md5(bytes), (string)bundle["hash"]!);
            using var b = Bundle.Open(bytes);
            Assert.True(b.Contains(Manifest.AssetRoot + "/" + window), $"{file} lacks {window}");
        }
    }

    [Theory]
    [InlineData("UI/ItemIcon/icon_coin1.png")]
    [InlineData("UI/ItemIcon/icon_hint_green.png")]
    [InlineData("UI/ItemIcon/levelbox_close_3.png")]
    [InlineData("UI/Awards/Trophy_12.png")]
    [InlineData("UI/Awards/Trophy_Grey_1.png")]
    [InlineData("UI/Store/shop_icon_coin6.png")]
    public void Built_in_art_is_a_drawn_picture_at_its_path(string path)
    {
        var file = Path.Combine(build.Options.BuiltInRoot!, path);
        using var bmp = SKBitmap.Decode(File.ReadAllBytes(file));
        // Decode returns null for bytes it cannot read as a picture, so this must come before the
        // pixels are touched.
        Assert.NotNull(bmp);
        // Samples every fourth pixel in both directions and counts the nearly opaque ones, so a
        // valid but blank picture fails. At least 21 samples must pass: a 16 by 20 picture yields
        // 4 × 5 = 20 and would fail even when fully painted.
        var opaque = 0;
        for (var y = 0; y < bmp.Height; y += 4)
            for (var x = 0; x < bmp.Width; x += 4)
                if (bmp.GetPixel(x, y).Alpha > 200) opaque++;
        Assert.True(opaque > 20, $"{path} is nearly empty");
    }

    /// <summary>
    /// Must stay public and static for MemberData to read it; each name becomes a test case of its
    /// own, so a failure points at one picture.
    /// </summary>
    public static TheoryData<string> WindowPictureNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in PuzzleGame.App.WindowSkins.Skins.Concat(PuzzleGame.App.WindowSkins.Icons)) data.Add(name);
        data.Add(PuzzleGame.App.WindowSkins.LoadingPicture);
        data.Add(PuzzleGame.App.WindowSkins.MainBackdrop);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowPictureNames))]
    public void Every_window_picture_the_game_names_ships_drawn(string name) =>
        Built_in_art_is_a_drawn_picture_at_its_path(PuzzleGame.App.WindowSkins.PathOf(name));

    [Fact]
    public void The_skins_are_as_large_as_their_nine_slice_borders_need()
    {
        foreach (var name in PuzzleGame.App.WindowSkins.Skins)
        {
            using var bmp = SKBitmap.Decode(File.ReadAllBytes(Path.Combine(build.Options.BuiltInRoot!, PuzzleGame.App.WindowSkins.PathOf(name))));
            Assert.Equal((PuzzleGame.App.WindowSkins.SkinSize, PuzzleGame.App.WindowSkins.SkinSize), (bmp.Width, bmp.Height));
            // The two borders together must be narrower than the picture. With a border of 20, a
            // width of 40 leaves nothing to stretch and 41 leaves one column.
            Assert.True(2 * PuzzleGame.App.WindowSkins.SkinBorder < bmp.Width, name + ": the borders leave no middle to stretch");
            // The middle that stretches is one flat grey row by row, so a wide button shows no seams.
            var mid = bmp.Height / 2;
            // Compares two pixels 20 columns apart on the middle row, which must lie inside the
            // picture, so the width has to be at least 21.
            Assert.Equal(bmp.GetPixel(bmp.Width / 2 - 10, mid), bmp.GetPixel(bmp.Width / 2 + 10, mid));
        }
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; a less accessible type would
    /// not compile there.
    /// </summary>
    public enum Serve { Intact, Corrupted, Truncated }

    /// <summary>
    /// Downloads one level and compares its MD5 with the database row. Only the intact copy may
    /// match; a damaged one must fail the hash and also throw when its bundle is read.
    /// </summary>
    [Theory]
    [InlineData(Serve.Intact)]
    [InlineData(Serve.Corrupted)]
    [InlineData(Serve.Truncated)]
    public async Task A_level_fetched_from_the_cdn_tree_verifies_against_its_record_or_is_refused(Serve serve)
    {
        using var server = new TreeServer(build.Options.CdnRoot!, serve);
        // Takes the second row, so the shared build needs at least two main-line levels.
        var row = JArray.Parse(File.ReadAllText(Path.Combine(build.ContentFolder, "MainLineDB.json")))[1];
        var psd = (string)row[0]!;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var url = $"{server.Root}Android/Bundles/Content/{ContentNames.Level(psd)}?generation={(string)row[1]!}";
        var bytes = await http.GetByteArrayAsync(url);

        var verified = Md5(bytes) == (string)row[4]!;
        // Checks both directions: damage that goes unnoticed fails, and so does an intact file
        // that is rejected.
        Assert.Equal(serve == Serve.Intact, verified);
        if (!verified)
        {
            // Were it loaded anyway, the bundle's own checks still catch the damage.
            Assert.ThrowsAny<Exception>(() =>
            {
                // Loads every asset after opening, so the damage may surface either in the
                // bundle's structure or in a single asset's data.
                using var b = Bundle.Open(bytes);
                foreach (var p in b.AssetPaths) b.LoadBytes(p);
            });
            return;
        }
        using var bundle = Bundle.Open(bytes);
        var db = JObject.Parse(bundle.LoadText(ContentNames.LevelFolder(psd) + "/PatchDB.json"));
        Assert.NotNull(db["base"]);
        foreach (var p in bundle.AssetPaths.Where(p => p.EndsWith(".png", StringComparison.Ordinal)))
        {
            using var decoded = SKBitmap.Decode(bundle.LoadBytes(p));
            Assert.NotNull(decoded);
        }
    }

    /// <summary>Serves a folder over loopback HTTP, ignoring the query; can damage what it serves.</summary>
    private sealed class TreeServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly string _folder;
        private readonly Serve _serve;
        private readonly Task _loop;

        /// <summary>
        /// The listener is started before the constructor returns, so a request sent straight
        /// afterwards is already accepted, even if the loop has not yet begun to run.
        /// </summary>
        public TreeServer(string folder, Serve serve)
        {
            _folder = folder;
            _serve = serve;
            var port = FreePort();
            Root = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Root);
            _listener.Start();
            _loop = Task.Run(Loop);
        }

        public string Root { get; }

        /// <summary>
        /// HttpListener needs a definite port in its prefix, so a short-lived socket on port 0 lets
        /// the system choose one and is closed again before the listener starts.
        /// </summary>
        private static int FreePort()
        {
            var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }

        private async Task Loop()
        {
            // Answers one request at a time. Stopping the listener makes the pending
            // GetContextAsync throw, and that ends the loop.
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                // AbsolutePath leaves out the query, so "?generation=..." plays no part in finding
                // the file. The path is unescaped before it is combined, so the check on the
                // combined path sees the real characters.
                var rel = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath.TrimStart('/'));
                var path = Engine.Storage.SafePath.TryCombine(_folder, rel, out var full) ? full : null;
                if (path == null || !File.Exists(path))
                {
                    ctx.Response.StatusCode = 404;
                    ctx.Response.Close();
                    continue;
                }
                var data = File.ReadAllBytes(path);
                // Flips all eight bits of the middle byte, so it is sure to change: 0x41 becomes
                // 0xBE. Only the copy in memory is altered; the shared build stays as it was.
                if (_serve == Serve.Corrupted) data[data.Length / 2] ^= 0xFF;
                // Keeps the first two thirds, rounded down: 1000 bytes become 666. The length
                // header is set after the cut, so the client sees a complete response and only the
                // hash reveals the loss.
                if (_serve == Serve.Truncated) data = data[..(data.Length * 2 / 3)];
                ctx.Response.ContentLength64 = data.Length;
                await ctx.Response.OutputStream.WriteAsync(data);
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            // Stopping comes before waiting, because the loop ends only once its pending call
            // fails. The wait is limited to five seconds, and an error raised in the loop is
            // ignored at this point.
            _listener.Stop();
            _listener.Close();
            try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }
}

/// <summary>Builds of their own, run beside the shared build instead of after it.</summary>
public sealed class SeedTests
{
    [Fact]
    public void Another_seed_draws_other_pictures_and_the_same_seed_the_same_bytes()
    {
        var settings = BuildFixture.ReadSettings();
        // No output folder is set for these builds; the comparison uses only the returned results.
        var a = ContentBuild.Run(new BuildOptions { Seed = 5, LevelCount = 2, DailyCount = 1, Settings = settings });
        var b = ContentBuild.Run(new BuildOptions { Seed = 5, LevelCount = 2, DailyCount = 1, Settings = settings });
        var c = ContentBuild.Run(new BuildOptions { Seed = 6, LevelCount = 2, DailyCount = 1, Settings = settings });
        Assert.Equal(a.Levels.Select(l => l.GameHash), b.Levels.Select(l => l.GameHash));
        // The manifest carries the bundles' hashes, so equal text extends the comparison from the
        // levels to the bundles.
        Assert.Equal(a.ManifestJson, b.ManifestJson);
        Assert.Equal(a.VersionsJson, b.VersionsJson);
        Assert.NotEqual(a.Levels[1].GameHash, c.Levels[1].GameHash);
    }
}

[Collection(BuildCollection.Name)]
public sealed class ShippedLevelsTests(BuildFixture build)
{
    /// <summary>
    /// Gives the names that versions.json lists as packaged, which does not by itself show that the
    /// files exist.
    /// </summary>
    private List<string> Packaged()
    {
        var versions = JObject.Parse(File.ReadAllText(Path.Combine(build.Options.BuiltInRoot!, "Bundles", "versions.json")));
        return versions["buildinAssets"]!.Select(t => (string)t!).ToList();
    }

    /// <summary>Every psdID the main-line, story and activity databases name, with the map of each activity.</summary>
    private IEnumerable<string> NamedLevels()
    {
        // The three databases nest the id differently: first in a main-line row, first in each
        // entry of a story's level list, and for an activity first in "main_info" and in each
        // entry two levels below "levels". An id named twice is returned twice and merely checked
        // again.
        foreach (var row in JArray.Parse(build.Result.MainLineDb)) yield return (string)row[0]!;
        foreach (var story in JArray.Parse(build.Result.Features.StoryDb))
            foreach (var level in (JArray)story[1]!) yield return (string)level[0]!;
        foreach (var activity in JArray.Parse(build.Result.Features.ActivityDb))
        {
            yield return (string)activity["main_info"]![0]!;
            foreach (var stage in ((JObject)activity["levels"]!).Properties())
                foreach (var sub in ((JObject)stage.Value).Properties()) yield return (string)sub.Value[0]!;
        }
    }

    [Fact]
    public void Every_level_the_databases_name_ships_with_its_thumbnails_and_opens()
    {
        var packaged = Packaged();
        var folder = Path.Combine(build.Options.BuiltInRoot!, "Bundles");
        var levels = NamedLevels().ToList();
        // These fixed ids keep the loop below from passing on a database that came out empty or
        // short.
        Assert.Contains("50001", levels);
        Assert.Contains("90001", levels);
        Assert.Contains("100001", levels);
        Assert.Contains("30001", levels);
        Assert.Contains("10150", levels);
        foreach (var psd in levels)
        {
            foreach (var name in new[] { ContentNames.Level(psd), ContentNames.ThumbnailBad(psd), ContentNames.ThumbnailFinish(psd) })
            {
                // Levels and thumbnails are looked up under generation 1, the one the packaged
                // names carry.
                var file = ContentNames.Packaged(name, "1");
                Assert.True(packaged.Contains(file), $"{psd}: {file} is not listed as packaged");
                // Reading throws if a listed file is absent, so the list and the folder are both
                // covered.
                var bytes = File.ReadAllBytes(Path.Combine(folder, file));
                using var bundle = Bundle.Open(bytes);
                Assert.NotEmpty(bundle.AssetPaths);
            }
        }
    }

    [Fact]
    public void The_covers_of_the_invitations_and_the_feature_pictures_ship()
    {
        var packaged = Packaged();
        // Level numbers count from 1 and both ends of the range are included, while the list
        // counts from 0: level 1 is Levels[0].
        for (var n = ContentBuild.CoveredLevels.First; n <= ContentBuild.CoveredLevels.Last; n++)
            Assert.Contains(ContentNames.Cover(build.Result.Levels[n - 1].Recipe.PsdId), packaged);
        foreach (var story in JArray.Parse(build.Result.Features.StoryDb))
        {
            // Column 6 of a story row names its cover, which must be packaged both in full size
            // and as a thumbnail.
            Assert.Contains($"332_assets_bundles_storytextures_story_cover{(string)story[6]!}_png_generation=1.ab", packaged);
            Assert.Contains($"332_assets_bundles_storytextures_story_cover{(string)story[6]!}_thumb_png_generation=1.ab", packaged);
        }
        foreach (var activity in JArray.Parse(build.Result.Features.ActivityDb))
        {
            // Packaged names are lower case, so the icon's name is lowered first, by invariant
            // rules so that the machine's culture cannot alter the result. The cover name is used
            // as it stands.
            Assert.Contains($"334_assets_bundles_activitytextures_{((string)activity["main_icon"]!).ToLowerInvariant()}_generation=1.ab", packaged);
            Assert.Contains($"332_assets_bundles_storytextures_story_cover{(string)activity["cover_img"]!}_png_generation=1.ab", packaged);
        }
    }
}
