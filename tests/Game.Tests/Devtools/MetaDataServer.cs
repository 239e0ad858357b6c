/*
 * Serves the level-metadata protocol over HTTP on a free loopback port, so that client tests need
 * no outside network. The constructor writes the state file, starts the listener and leaves Serve
 * accepting requests, and each request is handled by Answer on its own task. Answer records the
 * request, then sends either the chosen fault or the result of Act. State, Edit and AddFile let a
 * test read or change the same file that Act works on, under one lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Devtools;

/// <summary>
/// ErrCode is a well-formed envelope with a failing code, NotJson is a page sent with status 200,
/// and Slow is the normal answer after a delay.
/// </summary>
public enum MetaFault { None, ErrCode, NotJson, Status500, Slow }

/// <summary>
/// A loopback level-metadata service: the three acts over its own state file, with an injectable fault.
/// It checks the file name against the bundle-name pattern and the pass-count change against +1 and -1.
/// </summary>
public sealed partial class MetaDataServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _stateFile;
    /// <summary>
    /// Held while the state file is read or rewritten and while a request is recorded, because
    /// requests run on several threads beside the test's own.
    /// </summary>
    private readonly object _lock = new();

    public MetaDataServer(string folder)
    {
        // HttpListener needs a concrete port in its prefix, so a short-lived TcpListener asks the
        // system for a free one.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Origin = $"http://127.0.0.1:{port}";
        _stateFile = Path.Combine(folder, "metadata-state.json");
        // Written before the listener starts, so the first request already finds a state to read.
        File.WriteAllText(_stateFile, new JObject
        {
            ["generation"] = "1700000000000001",
            ["activity_db_generation"] = "1700000000000002",
            ["language_db_generation"] = "1700000000000003",
            ["files"] = new JObject(),
        }.ToString());
        // HttpListener demands a trailing slash in a prefix, while Origin is kept without one.
        _listener.Prefixes.Add(Origin + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Origin { get; }
    public MetaFault Fault { get; set; }
    /// <summary>
    /// Raw query strings, still escaped and with their leading question mark, in the order they
    /// were recorded.
    /// </summary>
    public List<string> Queries { get; } = new();
    public List<string> Methods { get; } = new();

    /// <summary>
    /// Dots and slashes are not allowed in the level part, so a name that tries to climb folders
    /// does not match.
    /// </summary>
    [GeneratedRegex("^330_assets_bundles_levels_[0-9A-Za-z_-]{1,64}\\.ab$")]
    private static partial Regex BundleName();

    /// <summary>
    /// Parsed anew on each read, so changing the returned object does not change the service; that
    /// takes Edit.
    /// </summary>
    public JObject State
    {
        get { lock (_lock) return JObject.Parse(File.ReadAllText(_stateFile)); }
    }

    /// <summary>
    /// Reading, changing and writing happen under one lock, so two changes cannot overwrite each
    /// other. If the callback throws, the file stays as it was.
    /// </summary>
    public void Edit(Action<JObject> edit)
    {
        lock (_lock)
        {
            var s = JObject.Parse(File.ReadAllText(_stateFile));
            edit(s);
            File.WriteAllText(_stateFile, s.ToString());
        }
    }

    /// <summary>
    /// Replaces an existing entry for the same level. The default size lies below the default
    /// threshold.
    /// </summary>
    public void AddFile(string psdID, int passCount, long size = 1_572_864, long threshold = 2_000_000, string updated = "2026-12-01 10:00") =>
        Edit(s => ((JObject)s["files"]!)["330_assets_bundles_levels_" + psdID + ".ab"] = new JObject
        {
            ["generation"] = "g" + psdID, ["pass_count"] = passCount, ["updated"] = updated, ["size"] = size, ["size_threshold"] = threshold,
        });

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, and that is how this loop ends.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a delayed answer does not hold up the next request.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private async Task Answer(HttpListenerContext ctx)
    {
        var query = ctx.Request.Url!.Query;
        // Recorded before the fault is applied, so a test can count requests that were answered
        // badly.
        lock (_lock)
        {
            Queries.Add(query);
            Methods.Add(ctx.Request.HttpMethod);
        }
        try
        {
            if (Fault == MetaFault.Slow) await Task.Delay(400);
            // Slow falls through to the normal answer. The other faults skip Act, so a failed
            // pass-count change leaves the state untouched.
            var (status, body) = Fault switch
            {
                MetaFault.Status500 => (500, "internal error"),
                MetaFault.NotJson => (200, "<html>not json</html>"),
                MetaFault.ErrCode => (200, Envelope(1, "")),
                _ => Act(ctx.Request),
            };
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // Drops the connection, so the client sees a failed request and does not wait for a
            // reply that will not come.
            ctx.Response.Abort();
        }
    }

    /// <summary>
    /// The payload is a string holding JSON text, not a nested object, so the reader has to parse
    /// twice.
    /// </summary>
    private static string Envelope(int code, string data) => new JObject { ["err_code"] = code, ["msg"] = code == 0 ? "ok" : "failed", ["data"] = data }.ToString();

    private (int, string) Act(HttpListenerRequest request)
    {
        var q = request.QueryString;
        var acts = q.GetValues("act") ?? [];
        // A repeated act is accepted when its values are equal, which the generations request
        // relies on. Protocol errors keep status 200 and differ by err_code.
        if (acts.Length == 0 || acts.Any(a => a != acts[0])) return (200, Envelope(2, ""));
        var state = State;
        switch (acts[0])
        {
            case "get_list":
                return (200, Envelope(0, new JObject { ["data"] = state["files"], ["generation"] = state["generation"] }.ToString()));
            case "get_activitydb":
                return (200, Envelope(0, new JObject
                {
                    ["activity_db_generation"] = state["activity_db_generation"], ["language_db_generation"] = state["language_db_generation"],
                }.ToString()));
            case "set_pass_count":
                var file = q["filename"] ?? "";
                var diff = q["pass_coun_diff_num"];
                // The change is compared as text, so only 1 and -1 pass; a form such as 01 gets
                // code 3.
                if (request.HttpMethod != "POST" || !BundleName().IsMatch(file) || diff is not ("1" or "-1")) return (200, Envelope(3, ""));
                var count = 0;
                Edit(s =>
                {
                    var files = (JObject)s["files"]!;
                    // A bundle without an entry starts at 0, so a first change of -1 stores -1.
                    if (files[file] is not JObject entry) files[file] = entry = new JObject { ["pass_count"] = 0 };
                    // Edit runs the callback before it returns, so the count is set by the time
                    // the reply is built.
                    count = (int)entry["pass_count"]! + int.Parse(diff);
                    entry["pass_count"] = count;
                    entry["operator"] = q["operator"];
                });
                return (200, Envelope(0, new JObject { ["pass_count"] = count }.ToString()));
            default:
                return (200, Envelope(4, ""));
        }
    }

    private bool _disposed;

    /// <summary>Stops the service; a test may stop it early to have the client's requests refused.</summary>
    public void Dispose()
    {
        // A test that stops the service early will dispose it again in its own clean-up, so the
        // second call does nothing.
        if (_disposed) return;
        _disposed = true;
        _listener.Stop();
        _listener.Close();
    }
}
