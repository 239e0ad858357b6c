using System.Globalization;
using Engine.Assets;
using Engine.Scene;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using Services.QaMetaData;

namespace PuzzleGame.Devtools;

/// <summary>
/// Starts the loopback stand-in of the level-metadata service for a developer build
/// (<see cref="QaToolSettings.LocalService"/>), so the QA browser and check mode work with no outside
/// service and no content server. Its state lives in the data folder, seeded from the shipped level
/// bundles (pass count 0 each); before each level list it puts the shipped main-line database into the
/// content cache under the generation it lists, where a download from the content server would have put it.
/// </summary>
public static class QaLocalService
{
    public const string StateFile = "QaService/metadata-state.json";

    /// <summary>The main-line generation the stand-in lists.</summary>
    public const string MainLineGeneration = "qa-local-1";

    /// <summary>The bundle size above which the browser shows a level's size in red.</summary>
    public const long SizeThreshold = 2 * 1024 * 1024;

    private static readonly TimeSpan DeliveryWait = TimeSpan.FromSeconds(10);

    /// <summary>Starts the service when the settings ask for it; the QA tools then talk to it. It stops with the world.</summary>
    public static void StartIfAsked(World world, DataFolder data, QaToolSettings settings)
    {
        if (!settings.LocalService) return;
        if (!DeveloperBuild.Enabled)
        {
            Log.W("[QaService] the local metadata service is for developer builds; it is not started");
            return;
        }
        var service = new LoopbackMetaDataService(data.File(StateFile), Seed, generation => Deliver(world, generation));
        world.AtShutdown(service.Dispose);
        QaToolSettings.Current = new QaToolSettings
        {
            MetaDataHost = service.Origin, LocalService = true,
            AccessCode = settings.AccessCode, AdminAccessCode = settings.AdminAccessCode, Operators = settings.Operators,
        };
        Log.I("[QaService] the local metadata service answers at " + service.Origin + ", its state in " + service.StateFile);
    }

    private static string ShippedBundles => Path.GetDirectoryName(PathTools.GetInStreamPath("probe.ab"))!;

    /// <summary>One entry per shipped level bundle ("330_assets_bundles_levels_&lt;psdID&gt;_generation=&lt;g&gt;.ab").</summary>
    private static JObject Seed()
    {
        var files = new JObject();
        var folder = ShippedBundles;
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.GetFiles(folder, FirebaseStorageHelper.BundlePrefix + "*" + FirebaseStorageHelper.BundleSuffix).Order(StringComparer.Ordinal))
            {
                var stem = Path.GetFileNameWithoutExtension(path)[FirebaseStorageHelper.BundlePrefix.Length..];
                var at = stem.IndexOf("_generation=", StringComparison.Ordinal);
                var psdID = at < 0 ? stem : stem[..at];
                var info = new FileInfo(path);
                files[FirebaseStorageHelper.FileNameOf(psdID)] = new JObject
                {
                    ["generation"] = at < 0 ? "" : stem[(at + "_generation=".Length)..],
                    ["pass_count"] = 0,
                    ["updated"] = info.LastWriteTimeUtc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
                    ["size"] = info.Length,
                    ["size_threshold"] = SizeThreshold,
                };
            }
        }
        if (files.Count == 0) Log.W("[QaService] no shipped level bundles in " + folder + "; the service lists none");
        return new JObject
        {
            ["generation"] = MainLineGeneration,
            ["activity_db_generation"] = Game.Settings.ActivityDBGeneration,
            ["language_db_generation"] = Game.Settings.LanguageDBGeneration,
            ["files"] = files,
        };
    }

    /// <summary>
    /// Runs on the service's thread: the cache is written on the main loop, and the list is answered
    /// once it is there (or the wait ran out, when the client's download then fails as it would).
    /// </summary>
    private static void Deliver(World world, string generation)
    {
        if (!SafeName.IsValid(generation)) return;
        string text;
        try
        {
            var config = Directory.GetFiles(ShippedBundles, "100_config_*.ab").Order(StringComparer.Ordinal).FirstOrDefault();
            if (config == null)
            {
                Log.E("[QaService] no shipped configuration bundle in " + ShippedBundles);
                return;
            }
            using var bundle = Bundle.Open(config);
            text = bundle.LoadText(Utility.GetAssetPath(ConfigManager.MainLineDBAsset));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or KeyNotFoundException or FileNotFoundException)
        {
            Log.E("[QaService] the shipped main-line database does not read: " + e.Message);
            return;
        }
        var done = new ManualResetEventSlim();
        world.MainLoop.Post(_ =>
        {
            try
            {
                if (PathTools.TryGetSavePath(ConfigManager.Instance.GetMainLineDBJSONPath(generation), out var path)) AtomicFile.WriteAllText(path, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.E("[QaService] the main-line database could not be put in the cache: " + e.Message);
            }
            finally { done.Set(); }
        }, null);
        if (!done.Wait(DeliveryWait)) Log.W("[QaService] the main loop did not take the main-line database in time");
    }
}
