/*
 * Turns the JSON sound table into a lookup from sound to clip path. Parse reads the text into
 * rows, Init must then run to build the dictionary from them, and GetPath answers from that
 * dictionary. Unreadable JSON and failed lookups are logged and come back as null, not as
 * exceptions.
 */
using Newtonsoft.Json;

namespace PuzzleGame.App;

/// <summary>
/// The table's rows refer to these names, so renaming a member makes rows with the old name
/// unreadable, and one such row makes Parse return null for the whole table.
/// </summary>
public enum SoundType
{
    None = 0, BGM = 1, BtnSound = 2, Win = 3, Put = 4, StageWin = 5, ActivityBGM = 6, PatchSuccess = 7, Coin = 8,
    NormalCollect = 9, StarWin = 10, CoinHit = 11, PropsUnlock = 12, ActivityProgress = 13, StageReward = 14,
    MissionCollect = 15, Double = 16,
}

/// <summary>One row of the sound table: a sound and the asset path of its clip.</summary>
[Serializable]
public sealed class AudioConfigItem
{
    public SoundType type;
    public string path = "";
}

/// <summary>The sound table ("Audio/AudioConfig.asset", JSON {"paths":[{"type":"BGM","path":"..."}]}).</summary>
[Serializable]
public sealed class AudioConfigSO
{
    public List<AudioConfigItem> paths = new();
    [JsonIgnore] public Dictionary<SoundType, string>? pathDic;

    public static AudioConfigSO? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var table = JsonConvert.DeserializeObject<AudioConfigSO>(text, new Newtonsoft.Json.Converters.StringEnumConverter());
            // A "paths" of null in the JSON would replace the list, and a null row would break
            // Init at item.type, so both are cleaned out here.
            if (table != null) table.paths = table.paths?.Where(p => p != null).ToList() ?? new();
            return table;
        }
        catch (JsonException e)
        {
            Log.E("[Audio] the sound table does not read: " + e.Message);
            return null;
        }
    }

    public void Init()
    {
        pathDic = new Dictionary<SoundType, string>();
        // A type listed twice keeps its first row.
        foreach (var item in paths) pathDic.TryAdd(item.type, item.path);
    }

    public string? GetPath(SoundType type)
    {
        if (pathDic == null)
        {
            Log.E("音频配置未初始化");
            return null;
        }
        if (pathDic.TryGetValue(type, out var path)) return path;
        Log.E("不存在该路径：" + type);
        return null;
    }
}
