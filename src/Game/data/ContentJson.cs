using System.Globalization;
using Engine.Storage;
using Newtonsoft.Json.Linq;

namespace PuzzleGame.Data;

/// <summary>
/// Readers of downloaded content databases. Every value is checked for its kind before use, so a bad
/// value fails with <see cref="FormatException"/> naming where it is, never with a cast error.
/// </summary>
internal static class ContentJson
{
    public static JArray Array(string? text, string db)
    {
        if (text == null) throw new FormatException(db + ": no text");
        try
        {
            return JArray.Parse(text);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new FormatException(db + " is not a JSON array: " + e.Message, e);
        }
    }

    public static JObject Object(string? text, string db)
    {
        if (text == null) throw new FormatException(db + ": no text");
        try
        {
            return JObject.Parse(text);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new FormatException(db + " is not a JSON object: " + e.Message, e);
        }
    }

    /// <summary>A text or number read as text; null for JSON null.</summary>
    public static string? Text(JToken? token, string where) => token?.Type switch
    {
        null or JTokenType.Null or JTokenType.Undefined => null,
        JTokenType.String or JTokenType.Integer or JTokenType.Float or JTokenType.Boolean => ((JValue)token).ToString(CultureInfo.InvariantCulture),
        _ => throw new FormatException(where + " is not text or a number"),
    };

    public static string RequiredText(JToken? token, string where) =>
        Text(token, where) ?? throw new FormatException(where + " is missing");

    /// <summary>A whole number given as a number or as text holding one.</summary>
    public static long Long(JToken? token, string where)
    {
        switch (token?.Type)
        {
            case JTokenType.Integer:
                return token.Value<long>();
            case JTokenType.Float:
                var d = token.Value<double>();
                if (d == Math.Floor(d) && d is >= long.MinValue and <= long.MaxValue) return (long)d;
                break;
            case JTokenType.String when long.TryParse(token.Value<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v):
                return v;
        }
        throw new FormatException(where + " is not a whole number");
    }

    public static int Int(JToken? token, string where)
    {
        var v = Long(token, where);
        if (v is < int.MinValue or > int.MaxValue) throw new FormatException(where + " is out of range");
        return (int)v;
    }

    /// <summary>A text that is an integer, else 0 (stages and sub stages of patches).</summary>
    public static int ToIntOrZero(JToken? token)
    {
        var s = token?.Type is JTokenType.String or JTokenType.Integer or JTokenType.Float ? ((JValue)token).ToString(CultureInfo.InvariantCulture) : null;
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static bool SafeOrEmpty(string? s) => string.IsNullOrEmpty(s) || SafeName.IsValid(s);
}
