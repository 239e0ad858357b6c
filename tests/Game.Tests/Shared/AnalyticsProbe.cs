using Engine.Scene;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using PuzzleGame.Sdk;
using Services.Analytics;

namespace Game.Tests.Shared;

/// <summary>
/// The analytics core with the desktop's app-services backend ready, for tests that look at what the
/// game reported without starting the whole SDK: every event and user property then lands in the
/// backend's report, which the test reads back.
/// </summary>
internal sealed class AnalyticsProbe : IDisposable
{
    private readonly string? _ownFolder;

    public AnalyticsBackends Backends { get; }

    private AnalyticsProbe(AnalyticsBackends backends, string? ownFolder)
    {
        Backends = backends;
        _ownFolder = ownFolder;
    }

    /// <summary>Over the given data folder, or a temp folder of its own (deleted with the probe) when none.</summary>
    public static AnalyticsProbe Start(World world, DataFolder? data = null)
    {
        string? own = null;
        if (data == null)
        {
            own = Path.Combine(Path.GetTempPath(), "analytics-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(own);
            data = new DataFolder(own);
        }
        var backends = AnalyticsBackends.Create(world, data);
        PuzzleGame.Sdk.Analytics.Backends = backends;
        PuzzleGame.Sdk.Analytics.Init();
        PuzzleGame.Sdk.Analytics.OnAppServicesInitCompleted();
        return new AnalyticsProbe(backends, own);
    }

    /// <summary>The events as the game passed them (parameter values as text), for fixtures that kept that shape.</summary>
    public List<(string Name, Dictionary<string, object>? Data)> RawEvents =>
        Events.Select(e => (e.Name, (Dictionary<string, object>?)e.Params.ToDictionary(kv => kv.Key, kv => (object)kv.Value))).ToList();

    public void Dispose()
    {
        Backends.Dispose();
        if (_ownFolder == null) return;
        try { Directory.Delete(_ownFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private IEnumerable<JObject> Records(string kind) =>
        Backends.AppServices.Report.Records.Where(r => (string?)r["kind"] == kind);

    /// <summary>The events in the order they were reported, with their parameters as text (none: an empty map).</summary>
    public List<(string Name, Dictionary<string, string> Params)> Events => Records("event")
        .Select(r => ((string)r["name"]!, r["params"] is JObject p
            ? p.Properties().ToDictionary(x => x.Name, x => x.Value.ToString())
            : new Dictionary<string, string>()))
        .ToList();

    public List<string> EventNames => Events.Select(e => e.Name).ToList();

    /// <summary>The last value reported for a user property, or null.</summary>
    public string? UserProperty(string key) => Records("user_property")
        .LastOrDefault(r => (string?)r["key"] == key)?["value"]?.ToString();
}
