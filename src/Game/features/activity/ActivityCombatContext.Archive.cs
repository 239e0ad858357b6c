/*
 * Saves a map's progress as a JSON archive and restores it. Saving turns the stage, the map-wide
 * count and the placed pieces into strings held in two parallel arrays, the pieces being JSON text
 * inside the outer JSON. Loading fills the placed list and its name index first, then takes the
 * stored stage and count or derives both from those pieces. The piece database must already be
 * grouped by then, because the recount reads the stages from it. The step within the stage is not
 * stored but counted from the placed pieces.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Features;

/// <summary>The map's saved progress: the stage, the map-wide count and the placed pieces in placing order.</summary>
public sealed partial class ActivityCombatContext
{
    private const string StageKey = "stage";
    private const string CountKey = "complete_patch_count";
    private const string PatchesKey = "complete_patch";

    public string ArchivePath => Activity.GetArchiveFile(CurActivity);

    public void SaveActivity()
    {
        Log.I("保存活动数据");
        SaveActivityData(_allCompletePatch);
    }

    /// <summary>Writes the whole archive (a fresh map leaves no file); the file is replaced in one move.</summary>
    public void SaveActivityData(List<PatchData> completePatch)
    {
        // Both conditions must hold to skip: stage 2 with no pieces is still written. Skipping
        // leaves an archive already on disk as it is.
        if (CurStage <= 1 && completePatch.Count == 0) return;
        var target = new JArray(completePatch.Select(PieceJson));
        var inner = new JObject { ["target"] = target }.ToString(Formatting.None);
        var values = new[]
        {
            CurStage.ToString(CultureInfo.InvariantCulture),
            _completePatchCount.ToString(CultureInfo.InvariantCulture),
            inner,
        };
        // Keys and values pair up by position, so a new entry needs the same index in both arrays.
        var text = new JObject
        {
            ["keys"] = new JArray(StageKey, CountKey, PatchesKey),
            ["values"] = new JArray(values.Cast<object>().ToArray()),
        }.ToString(Formatting.None);
        if (string.IsNullOrEmpty(text)) Log.E("保存的数据为空");
        Utility.Files.WriteStringToFile(ArchivePath, text);
    }

    /// <summary>
    /// Null strings are written as empty ones. On reading, only parent turns back into null. The
    /// property names must match those in ReadPieces.
    /// </summary>
    private static JObject PieceJson(PatchData p) => new()
    {
        ["name"] = p.name ?? "",
        ["pos"] = new JObject { ["x"] = p.pos.x, ["y"] = p.pos.y },
        ["stage"] = p.stage,
        ["sub_stage"] = p.sub_stage,
        ["parent"] = p.parent ?? "",
        ["tag"] = p.tag ?? "",
        ["mapWidth"] = p.mapWidth,
        ["mapHeight"] = p.mapHeight,
    };

    /// <summary>
    /// Restores the saved progress. An archive that does not read whole, or whose stage or count is not
    /// a number, is recounted from the pieces it does list, so the map never waits for a step it has.
    /// </summary>
    public void LoadActivityData()
    {
        var text = Utility.Files.ReadStringFromFile(ArchivePath);
        if (string.IsNullOrWhiteSpace(text)) return;
        int? stage = null, count = null;
        try
        {
            var dict = ReadDictionary(text);
            stage = ParseInt(dict.GetValueOrDefault(StageKey));
            // Pieces go in before the count is parsed, so an unreadable count still leaves them
            // for the recount. Of two pieces with one name the first is kept, which holds list and
            // index in step.
            foreach (var p in ReadPieces(dict[PatchesKey]))
                if (p.name != null && _allCompletePatchDic.TryAdd(p.name, p)) _allCompletePatch.Add(p);
            count = ParseInt(dict[CountKey]);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException or InvalidCastException or ArgumentException)
        {
            Log.E("读取活动存档失败: " + e.Message);
        }
        // A stage of 0 or a count of -1 parses but is rejected here, and leads to the recount too.
        if (stage is > 0 && count is { } n && n >= 0)
        {
            CurStage = stage.Value;
            _curStepInStage = _allCompletePatch.Count(p => p.IsPatch() && p.stage == CurStage);
            _completePatchCount = n;
            return;
        }
        RecountFromPlaced();
    }

    /// <summary>The first stage with a piece still to place (the last when all are), its placed steps, and the map-wide count.</summary>
    private void RecountFromPlaced()
    {
        // With stages 1 to 3, stage 1 full and one piece placed in stage 2, this gives stage 2,
        // step 1. FirstOrDefault returns 0 when no stage is open, hence the test for open > 0; a
        // database without stages gives 1.
        var stages = _allOpPatch.Keys.OrderBy(s => s).ToList();
        var open = stages.FirstOrDefault(s => !_allOpPatch[s].All(IsPlaced));
        CurStage = open > 0 ? open : stages.Count > 0 ? stages[^1] : 1;
        _curStepInStage = _allCompletePatch.Count(p => p.IsPatch() && p.stage == CurStage);
        _completePatchCount = _allCompletePatch.Count(p => p.IsPatch());
    }

    /// <summary>
    /// Surplus keys or values are ignored and a repeated key keeps its last value. With three keys
    /// but two values the piece entry is absent, and the caller's indexer throws into its catch.
    /// </summary>
    private static Dictionary<string, string> ReadDictionary(string text)
    {
        var root = JObject.Parse(text);
        var keys = root["keys"] as JArray ?? throw new FormatException("no keys");
        var values = root["values"] as JArray ?? throw new FormatException("no values");
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < Math.Min(keys.Count, values.Count); i++)
            dict[keys[i].Value<string>() ?? ""] = values[i].Value<string>() ?? "";
        return dict;
    }

    /// <summary>
    /// The list is returned only once it is complete, so a stage such as "abc" throws and no piece
    /// is restored. Entries that are not objects are skipped; missing numbers become 0.
    /// </summary>
    private static List<PatchData> ReadPieces(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var target = JObject.Parse(text)["target"] as JArray;
        var list = new List<PatchData>();
        foreach (var t in target ?? [])
        {
            if (t is not JObject o) continue;
            list.Add(new PatchData
            {
                name = o.Value<string>("name"),
                pos = o["pos"] is JObject pos ? new PuzzleGame.Play.PatchPos(pos.Value<float>("x"), pos.Value<float>("y")) : default,
                stage = o.Value<int?>("stage") ?? 0,
                sub_stage = o.Value<int?>("sub_stage") ?? 0,
                parent = o.Value<string>("parent") is { Length: > 0 } parent ? parent : null,
                tag = o.Value<string>("tag"),
                mapWidth = o.Value<float?>("mapWidth") ?? 0,
                mapHeight = o.Value<float?>("mapHeight") ?? 0,
            });
        }
        return list;
    }

    /// <summary>
    /// Null, text and numbers beyond the int range all give null; a sign is accepted, so callers
    /// check the range themselves.
    /// </summary>
    private static int? ParseInt(string? s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
}
