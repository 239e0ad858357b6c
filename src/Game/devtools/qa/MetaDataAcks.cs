using Newtonsoft.Json;

namespace PuzzleGame.Devtools;

/// <summary>The envelope of every answer of the level-metadata service; <c>data</c> is JSON text of its own.</summary>
public sealed class CommonAck
{
    public int err_code;
    public string? msg;
    public string? data;
}

/// <summary>What the service knows of one level bundle file.</summary>
public sealed class MetaData
{
    public string? generation;
    public int pass_count;
    public string? updated;
    public long size;
    public long size_threshold;
}

/// <summary>The level list: bundle file name to its record, and the main-line database generation.</summary>
public sealed class GetListAck
{
    public Dictionary<string, MetaData>? data;
    public string? generation;
}

public sealed class GetActivityAck
{
    public string? activity_db_generation;
    public string? language_db_generation;
}

public sealed class SetMetaDataAck
{
    public int pass_count;
}

internal static class MetaDataJson
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        MaxDepth = 16,
    };

    /// <summary>Null for text that is not a JSON object of the record's form.</summary>
    public static T? Parse<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonConvert.DeserializeObject<T>(text, Settings); }
        catch (JsonException) { return null; }
    }
}
