using Engine.Scene;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Services.Analytics;

namespace Game.Tests.Shared;

/// <summary>
/// The analytics core started on the desktop's backends in a data folder, with the app-services
/// backend ready: what the game reports through the services SDK lands in that backend's report, where
/// a test reads it back as a player's support log would.
/// </summary>
internal sealed class ReportedEvents : IDisposable
{
    private readonly AnalyticsBackends _backends;
    private readonly string? _ownFolder;

    private ReportedEvents(AnalyticsBackends backends, string? ownFolder)
    {
        _backends = backends;
        _ownFolder = ownFolder;
    }

    /// <summary>Over <paramref name="data"/>, or a temp folder of its own (deleted with it) when none is given.</summary>
    public static ReportedEvents Start(World world, DataFolder? data = null)
    {
        string? own = null;
        if (data == null)
        {
            own = Path.Combine(Path.GetTempPath(), "reported-events-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(own);
            data = new DataFolder(own);
        }
        var backends = AnalyticsBackends.Create(world, data);
        PuzzleGame.Sdk.Analytics.Backends = backends;
        PuzzleGame.Sdk.Analytics.Init();
        PuzzleGame.Sdk.Analytics.OnAppServicesInitCompleted();
        return new ReportedEvents(backends, own);
    }

    private IEnumerable<JObject> Records(string kind) => _backends.AppServices.Report.Records.Where(r => (string?)r["kind"] == kind);

    /// <summary>Every event reported so far, in order, with its parameters as text.</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Data)> All =>
        Records("event")
            .Select(r => ((string)r["name"]!, (IReadOnlyDictionary<string, string>)((r["params"] as JObject)?.Properties()
                .ToDictionary(p => p.Name, p => p.Value.Type == JTokenType.String ? (string)p.Value! : p.Value.ToString()) ?? new Dictionary<string, string>())))
            .ToList();

    public List<string> Names => All.Select(e => e.Name).ToList();

    public IEnumerable<IReadOnlyDictionary<string, string>> Named(string name) => All.Where(e => e.Name == name).Select(e => e.Data);

    public int Count(string name) => All.Count(e => e.Name == name);

    /// <summary>The last value reported for a user property, or null.</summary>
    public string? UserProperty(string key) => Records("user_property").LastOrDefault(r => (string?)r["key"] == key)?["value"]?.ToString();

    public void Dispose()
    {
        _backends.Dispose();
        if (_ownFolder == null) return;
        try { Directory.Delete(_ownFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
