using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Logging;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Services.QaMetaData;

/// <summary>
/// A stand-in of the QA tools' level-metadata service for a developer build with no service at hand:
/// an HTTP service on 127.0.0.1 (a free port) that answers the level list, the activity and language
/// generations and pass-count changes from a state file of its own. The state is seeded once, when the
/// file is missing or does not read; after that every change is written to the file before it is answered.
/// </summary>
public sealed partial class LoopbackMetaDataService : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _stateFile;
    private readonly Action<string>? _beforeList;
    private readonly object _lock = new();
    private bool _disposed;

    /// <param name="stateFile">Where the service keeps its state.</param>
    /// <param name="seed">The state of a service that has none yet: "generation", "activity_db_generation",
    /// "language_db_generation" and "files" (file name to its metadata).</param>
    /// <param name="beforeList">Runs with the main-line generation before each level list is answered
    /// (the caller makes that generation's database available there).</param>
    public LoopbackMetaDataService(string stateFile, Func<JObject> seed, Action<string>? beforeList = null)
    {
        ArgumentNullException.ThrowIfNull(seed);
        _stateFile = stateFile ?? throw new ArgumentNullException(nameof(stateFile));
        _beforeList = beforeList;
        if (ReadState() == null)
        {
            if (File.Exists(_stateFile))
            {
                var aside = _stateFile + ".unreadable";
                File.Move(_stateFile, aside, true);
                Logger.Warning("[QaService] the state file does not read; it is kept as " + aside + " and the service starts afresh");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_stateFile))!);
            AtomicFile.WriteAllText(_stateFile, seed().ToString());
        }
        // A port the system has just handed out is free; another program taking it in between makes Start throw.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Origin = "http://127.0.0.1:" + port;
        _listener.Prefixes.Add(Origin + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>The address to give the QA tools: "http://127.0.0.1:port".</summary>
    public string Origin { get; }

    public string StateFile => _stateFile;

    /// <summary>The file name a level's pass count is kept under; nothing else is accepted.</summary>
    [GeneratedRegex("^330_assets_bundles_levels_[0-9A-Za-z_-]{1,64}\\.ab$")]
    private static partial Regex BundleName();

    private JObject? ReadState()
    {
        try { return File.Exists(_stateFile) ? JObject.Parse(File.ReadAllText(_stateFile)) is { } s && s["files"] is JObject ? s : null : null; }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return null; }
    }

    private async Task Serve()
    {
        while (!_disposed)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) when (_disposed) { return; }
            catch (HttpListenerException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            var body = ctx.Request.Url?.AbsolutePath == "/tuvo/fs" ? Act(ctx.Request) : Envelope(4, "");
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception e)
        {
            Logger.Warning("[QaService] a request could not be answered: " + e.Message);
            try { ctx.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    private static string Envelope(int code, string data) =>
        new JObject { ["err_code"] = code, ["msg"] = code == 0 ? "ok" : "failed", ["data"] = data }.ToString(Formatting.None);

    private string Act(HttpListenerRequest request)
    {
        var q = request.QueryString;
        var acts = q.GetValues("act") ?? [];
        if (acts.Length == 0 || acts.Any(a => a != acts[0])) return Envelope(2, "");
        lock (_lock)
        {
            var state = ReadState();
            if (state == null)
            {
                Logger.Error("[QaService] the state file " + _stateFile + " no longer reads");
                return Envelope(5, "");
            }
            switch (acts[0])
            {
                case "get_list":
                    var generation = (string?)state["generation"] ?? "";
                    _beforeList?.Invoke(generation);
                    return Envelope(0, new JObject { ["data"] = state["files"], ["generation"] = generation }.ToString(Formatting.None));
                case "get_activitydb":
                    return Envelope(0, new JObject
                    {
                        ["activity_db_generation"] = state["activity_db_generation"], ["language_db_generation"] = state["language_db_generation"],
                    }.ToString(Formatting.None));
                case "set_pass_count":
                    var file = q["filename"] ?? "";
                    var diff = q["pass_coun_diff_num"];
                    if (request.HttpMethod != "POST" || !BundleName().IsMatch(file) || diff is not ("1" or "-1")) return Envelope(3, "");
                    var files = (JObject)state["files"]!;
                    if (files[file] is not JObject entry) files[file] = entry = new JObject { ["pass_count"] = 0 };
                    var count = (entry["pass_count"]?.Type == JTokenType.Integer ? (int)entry["pass_count"]! : 0) + int.Parse(diff);
                    entry["pass_count"] = count;
                    entry["operator"] = q["operator"] ?? "";
                    AtomicFile.WriteAllText(_stateFile, state.ToString());
                    Logger.Info("[QaService] " + file + " pass count " + count + " (" + q["operator"] + ")");
                    return Envelope(0, new JObject { ["pass_count"] = count }.ToString(Formatting.None));
                default:
                    return Envelope(4, "");
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}
