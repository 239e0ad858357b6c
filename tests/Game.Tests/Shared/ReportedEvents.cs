using Engine.Scene;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Services.Analytics;

namespace Game.Tests.Shared;

/// <summary>
/// The analytics core started on the desktop's backends in <paramref name="data"/>, with the app-services
/// backend ready: what the game reports through the services SDK lands in that backend's report, where
/// a test reads it back as a player's support log would.
/// </summary>
internal sealed class ReportedEvents
{
    private readonly AnalyticsBackends _backends;

    private ReportedEvents(AnalyticsBackends backends) => _backends = backends;

    public static ReportedEvents Start(World world, DataFolder data)
    {
        var backends = AnalyticsBackends.Create(world, data);
        PuzzleGame.Sdk.Analytics.Backends = backends;
        PuzzleGame.Sdk.Analytics.Init();
        PuzzleGame.Sdk.Analytics.OnAppServicesInitCompleted();
        return new ReportedEvents(backends);
    }

    /// <summary>Every event reported so far, in order, with its parameters as text.</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Data)> All =>
        _backends.AppServices.Report.Records
            .Where(r => (string?)r["kind"] == "event")
            .Select(r => ((string)r["name"]!, (IReadOnlyDictionary<string, string>)((r["params"] as JObject)?.Properties()
                .ToDictionary(p => p.Name, p => p.Value.Type == JTokenType.String ? (string)p.Value! : p.Value.ToString()) ?? new Dictionary<string, string>())))
            .ToList();

    public IEnumerable<IReadOnlyDictionary<string, string>> Named(string name) => All.Where(e => e.Name == name).Select(e => e.Data);

    public int Count(string name) => All.Count(e => e.Name == name);
}
