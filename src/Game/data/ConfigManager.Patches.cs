/*
 * Builds dictionaries that map patch names to positions, tags and stages, for ordinary levels and
 * for activity maps. Both parsers read the root through ContentJson.Object, walk its properties
 * and share Entry, Pos and Number to check each value. The outcome is all or nothing: one
 * malformed entry throws, and no partial dictionary is returned.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace PuzzleGame.Data;

/// <summary>The patch databases of a level and of an activity map; they leave no state behind.</summary>
public sealed partial class ConfigManager
{
    public const string MapInfoName = "info";

    /// <summary>A level's patches in file order; a text that does not read throws <see cref="FormatException"/>.</summary>
    public Dictionary<string, APatch> ParsePatches(string? txt)
    {
        var root = ContentJson.Object(txt, "PatchDB");
        var result = new Dictionary<string, APatch>(StringComparer.Ordinal);
        foreach (var (name, token) in root)
        {
            var entry = Entry(token, name);
            // A missing tag is stored as null; the "!" only quiets the compiler. Stages never
            // fail: "3" gives 3, while an absent value or 3.5 gives 0.
            result[name] = new APatch
            {
                name = name,
                pos = Pos(entry, name),
                tag = ContentJson.Text(entry["tag"], name + " tag")!,
                stage = ContentJson.ToIntOrZero(entry["stage"]),
                sub_stage = ContentJson.ToIntOrZero(entry["sub_stage"]),
            };
        }
        return result;
    }

    /// <summary>An activity map's pieces in file order, with the "info" entry carrying the map size.</summary>
    public Dictionary<string, PatchData> ParseActivityPatches(string? txt)
    {
        var root = ContentJson.Object(txt, "Activity PatchDB");
        var result = new Dictionary<string, PatchData>(StringComparer.Ordinal);
        foreach (var (name, token) in root)
        {
            var entry = Entry(token, name);
            var data = new PatchData
            {
                name = name,
                pos = Pos(entry, name),
                tag = ContentJson.Text(entry["tag"], name + " tag"),
                stage = ContentJson.ToIntOrZero(entry["stage"]),
                sub_stage = ContentJson.ToIntOrZero(entry["sub_stage"]),
                parent = ContentJson.Text(entry["parent"], name + " parent"),
            };
            // Only this entry has its size read; width or height on another piece is ignored, even
            // when malformed.
            if (name == MapInfoName)
            {
                data.mapWidth = Number(entry["width"], name + " width");
                data.mapHeight = Number(entry["height"], name + " height");
            }
            result[name] = data;
        }
        return result;
    }

    private static JObject Entry(JToken? token, string name) =>
        token as JObject ?? throw new FormatException("patch " + name + " is not an object");

    private static PatchPos Pos(JObject entry, string name)
    {
        var pos = entry["pos"];
        // An absent position is allowed and gives the default value, but one that is present must
        // be an array of at least two numbers; further elements are ignored.
        if (pos == null || pos.Type == JTokenType.Null) return default;
        if (pos is not JArray a || a.Count < 2) throw new FormatException("patch " + name + " pos is not two numbers");
        return new PatchPos(Number(a[0], name + " pos x"), Number(a[1], name + " pos y"));
    }

    /// <summary>
    /// Finiteness is tested after narrowing to float, so 1e300, a valid double, becomes infinity
    /// and is rejected. Numbers written as text, such as "12", throw too; only absent or null
    /// values become 0.
    /// </summary>
    private static float Number(JToken? token, string where) => token?.Type switch
    {
        JTokenType.Integer or JTokenType.Float when float.IsFinite(token.Value<float>()) => token.Value<float>(),
        null or JTokenType.Null => 0f,
        _ => throw new FormatException(where + " is not a number"),
    };
}
