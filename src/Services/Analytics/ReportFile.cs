using Engine.Scene;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Services.Analytics;

/// <summary>
/// A readable record of what one backend was given: one JSON object per line, newest last. The file
/// keeps the last <see cref="MaxLines"/> lines and is rewritten whole through a temp file, at most once
/// per frame when a world is given, so a crash never leaves half a line behind.
/// </summary>
public sealed class ReportFile
{
    public const int DefaultMaxLines = 5000;

    private readonly object _gate = new();
    private readonly LinkedList<string> _lines = new();
    private readonly World? _world;
    private readonly TimeProvider _clock;
    private bool _flushScheduled;

    public ReportFile(string path, World? world = null, TimeProvider? clock = null, int maxLines = DefaultMaxLines)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        _world = world;
        _clock = clock ?? TimeProvider.System;
        MaxLines = Math.Max(1, maxLines);
        try
        {
            if (File.Exists(path))
                foreach (var line in AtomicFile.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries)) Keep(line);
        }
        catch (IOException) { }
    }

    public string Path { get; }
    public int MaxLines { get; }

    /// <summary>Lines dropped from the front because the file was full.</summary>
    public long DroppedLines { get; private set; }

    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToList(); } }

    /// <summary>The lines read back as objects (a line that does not read is skipped).</summary>
    public IReadOnlyList<JObject> Records
    {
        get
        {
            var list = new List<JObject>();
            foreach (var line in Lines)
            {
                try { list.Add(JObject.Parse(line)); }
                catch (JsonException) { }
            }
            return list;
        }
    }

    /// <summary>Adds one record: the time, its kind, then the given members in order.</summary>
    public void Append(string kind, IEnumerable<KeyValuePair<string, object?>> members)
    {
        var o = new JObject
        {
            ["time"] = _clock.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
            ["kind"] = kind,
        };
        foreach (var (key, value) in members) o[key] = value == null ? JValue.CreateNull() : JToken.FromObject(value);
        var line = o.ToString(Formatting.None);
        var flushNow = false;
        lock (_gate)
        {
            Keep(line);
            if (_world == null) flushNow = true;
            else if (!_flushScheduled)
            {
                _flushScheduled = true;
                _world.AtEndOfFrame(Flush);
            }
        }
        if (flushNow) Flush();
    }

    public void Flush()
    {
        string text;
        lock (_gate)
        {
            _flushScheduled = false;
            text = string.Join('\n', _lines) + (_lines.Count > 0 ? "\n" : "");
        }
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(Path, text);
        }
        catch (IOException e)
        {
            Engine.Logging.Logger.Warning("[Report] " + System.IO.Path.GetFileName(Path) + " not written: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Engine.Logging.Logger.Warning("[Report] " + System.IO.Path.GetFileName(Path) + " not written: " + e.Message);
        }
    }

    private void Keep(string line)
    {
        _lines.AddLast(line);
        while (_lines.Count > MaxLines)
        {
            _lines.RemoveFirst();
            DroppedLines++;
        }
    }
}

/// <summary>Small helpers for building the members of a record.</summary>
public static class ReportMembers
{
    /// <summary>Property keys whose values identify the user or the device.</summary>
    public static readonly HashSet<string> IdentifierKeys = new(StringComparer.Ordinal)
    {
        "user_id", "uid", "device_id", "adjust_id", "ad_id", "android_id", "idfv", "idfa", "firebase_id", "installation_id", "attribution_id",
    };

    /// <summary>
    /// An identifier as a report file keeps it: its last four characters, so a person can tell ids apart
    /// without the file holding them in clear.
    /// </summary>
    public static string MaskId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        return id.Length <= 4 ? new string('*', id.Length) : new string('*', id.Length - 4) + id[^4..];
    }

    /// <summary>The value of a property as a report file keeps it: identifiers masked.</summary>
    public static string? PropertyValue(string key, string? value) => IdentifierKeys.Contains(key) ? MaskId(value) : value;

    /// <summary>A "key=value;..." device text with its android id masked.</summary>
    public static string MaskDeviceText(string? text) =>
        System.Text.RegularExpressions.Regex.Replace(text ?? "", "(androidId=)([^;]*)", m => m.Groups[1].Value + MaskId(m.Groups[2].Value));

    public static IEnumerable<KeyValuePair<string, object?>> Of(params (string Key, object? Value)[] members) =>
        members.Select(m => new KeyValuePair<string, object?>(m.Key, m.Value));

    /// <summary>A map copied so later changes by the caller do not show up in the record.</summary>
    public static Dictionary<string, object?>? Copy(IEnumerable<KeyValuePair<string, object?>>? map) =>
        map?.ToDictionary(kv => kv.Key, kv => kv.Value);
}
