/*
 * Builds the story catalogue from a JSON array and answers lookups by story and by psdID.
 * InitStoryDB drives it: ParseStoryDB reads each positional row with ParseStoryLevels and
 * ParsePrices, StoryHelper handles the region order, the player's unlocked stories are merged in,
 * and the list and both dictionaries are then replaced together. Malformed structure fails the
 * whole text, while a readable row with unusable content is only skipped. Until InitStoryDB has
 * succeeded once, the lookups find nothing.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Features.Story;

namespace PuzzleGame.Data;

/// <summary>
/// The story catalogue: the player's unlocked stories (kept as they were stored) first, then the
/// database's other stories, those of the player's region ahead.
/// </summary>
public sealed partial class ConfigManager
{
    public const string StoryDBAsset = "Config/StoryDB.json";
    public const string FromLocal = "local";
    public const string FromGateway = "gateway";
    /// <summary>
    /// Rows are positional: values 0 to 6 must be present, though several may be null, and value 7
    /// is optional.
    /// </summary>
    private const int StoryRequiredValues = 7;

    /// <summary>
    /// These three stay null until the first successful InitStoryDB, which lets callers tell "not
    /// loaded yet" from "loaded but empty".
    /// </summary>
    private List<AStory>? _storyList;
    private Dictionary<string, AStory>? _storyDic;
    private Dictionary<string, ALevel>? _allStoryLevels;
    public string loadedStoryFrom = FromLocal;
    private readonly Dictionary<string, int> _storyConfigIndex = new(StringComparer.Ordinal);

    /// <summary>
    /// Applies a story database. A start-up ("local") text after a downloaded one changes nothing.
    /// The whole text is read first: one that does not parse throws <see cref="FormatException"/> and
    /// leaves the catalogue as it was.
    /// </summary>
    public void InitStoryDB(string? text, string from)
    {
        // The initial value is "local", so the first start-up text passes. Only "local" after
        // "gateway" is refused; a second gateway text replaces the first.
        if (loadedStoryFrom == FromGateway && from == FromLocal)
        {
            Log.I("[ConfigManager] StoryDB from " + from + " ignored: a downloaded one is in place");
            return;
        }
        var parsed = ParseStoryDB(text);

        // Set only after parsing succeeded, so a downloaded text that fails to parse does not
        // block a later local one.
        loadedStoryFrom = from;
        // The old collections are emptied in place, so anyone still holding one from a getter sees
        // it empty; the new content goes into fresh objects assigned below.
        _storyList?.Clear();
        _storyDic?.Clear();
        _allStoryLevels?.Clear();

        StoryHelper.SortConfigByRegion(parsed, _storyConfigIndex);

        var player = PlayerData.Instance;
        player.InitLocalStoryData();
        var unlocked = player.GetLocalStoryList();

        var list = new List<AStory>(parsed.Count + unlocked.Count);
        var dic = new Dictionary<string, AStory>(StringComparer.Ordinal);
        foreach (var story in unlocked)
        {
            list.Add(story);
            // A stored story without an id stays in the list but cannot be found by id. If two
            // share an id, both are listed and the later one is in the dictionary.
            if (story.id != null) dic[story.id] = story;
        }
        // An unlocked story keeps its stored definition; the database's copy of it is dropped.
        parsed.RemoveAll(s => s.id != null && dic.ContainsKey(s.id));
        // With B unlocked and A, B, C in the sorted database, the list becomes B, A, C. The ids
        // here are non-null because ParseStoryDB requires them.
        foreach (var story in parsed)
        {
            list.Add(story);
            dic[story.id!] = story;
        }

        var levels = new Dictionary<string, ALevel>(StringComparer.Ordinal);
        foreach (var story in list)
        {
            // Levels are numbered from 1 by position, so three levels get 1, 2 and 3; stored
            // stories are renumbered as well. Walking backwards writes the first level last, so if
            // a psdID repeats within a story, its earliest level is the one kept in the lookup.
            for (var i = story.levels.Count - 1; i >= 0; i--)
            {
                var level = story.levels[i];
                level.level = i + 1;
                if (level.psdID != null) levels[level.psdID] = level;
            }
            story.RefreshCurPsdId();
        }
        _storyList = list;
        _storyDic = dic;
        _allStoryLevels = levels;

        // Both calls come after the new collections are assigned, so code they trigger that
        // queries this class gets the new catalogue.
        StoryHelper.CheckNewStory();
        EventManager.Dispatch(GameDefine.Event.MAIN_CONFIG_UPDATE);
    }

    /// <summary>
    /// The stories of a story database in database order. A story whose psdIDs, generations or cover
    /// name could not safely become file names, or that has no level, is left out (logged).
    /// </summary>
    internal static List<AStory> ParseStoryDB(string? text)
    {
        var rows = ContentJson.Array(text, "StoryDB");
        var stories = new List<AStory>(rows.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < rows.Count; i++)
        {
            var where = "StoryDB story " + i;
            if (rows[i] is not JArray row) throw new FormatException(where + " is not an array");
            if (row.Count < StoryRequiredValues) throw new FormatException($"{where} has {row.Count} values, fewer than {StoryRequiredValues}");
            var story = new AStory
            {
                id = ContentJson.RequiredText(row[0], where + " id"),
                levels = ParseStoryLevels(row[1], where),
                prices = ParsePrices(row[2], where),
                coverGeneration = ContentJson.Text(row[3], where + " cover generation"),
                popPsdId = ContentJson.Text(row[4], where + " pop psdID"),
                tag = ContentJson.Text(row[5], where + " tag"),
                coverName = ContentJson.Text(row[6], where + " cover name"),
                unlock = false,
            };
            // The count check must come first, since a seven-value row has no index 7. A null or
            // empty value leaves the story's own thumbGeneration untouched.
            if (row.Count > 7 && ContentJson.Text(row[7], where + " thumb generation") is { Length: > 0 } thumb) story.thumbGeneration = thumb;

            // Each psdID must be a valid name, whereas generations and the cover name may also be
            // null or empty. A story without levels passes this test and is caught by the next
            // one.
            var unsafeName = story.levels.Any(l => !Engine.Storage.SafeName.IsValid(l.psdID) || !ContentJson.SafeOrEmpty(l.gameGeneration)
                    || !ContentJson.SafeOrEmpty(l.thumbnailBadGeneration) || !ContentJson.SafeOrEmpty(l.thumbnailFinishGeneration))
                || !ContentJson.SafeOrEmpty(story.coverGeneration) || !ContentJson.SafeOrEmpty(story.thumbGeneration)
                || !ContentJson.SafeOrEmpty(story.coverName);
            if (unsafeName)
            {
                Log.E("[ConfigManager] {0} left out: a psdID, generation or cover name is unusable as a file name", where);
                continue;
            }
            if (story.levels.Count == 0)
            {
                Log.E("[ConfigManager] {0} left out: it has no level", where);
                continue;
            }
            if (seen.Contains(story.id))
            {
                Log.Recovery("[ConfigManager] {0} repeats story id {1}; the first is kept", where, story.id);
                continue;
            }
            // Checks prices, repeated levels and the announced picture; "pictures" holds the
            // psdIDs of stories already kept, so no two kept stories share a level.
            if (ContentRowChecks.StoryProblem(story, pictures) is { } problem)
            {
                Log.E("[ConfigManager] {0} left out: {1}", where, problem);
                continue;
            }
            // Ids and pictures are recorded only for kept stories. If story 2 is left out for
            // having no price, story 5 with the same id or levels can still be accepted.
            seen.Add(story.id);
            foreach (var level in story.levels) pictures.Add(level.psdID!);
            story.Levels2Keys();
            stories.Add(story);
        }
        return stories;
    }

    /// <summary>
    /// Reads levels in array order, which later decides their numbers; the number itself is set in
    /// InitStoryDB. One malformed level throws and so rejects the whole database, not just its
    /// story.
    /// </summary>
    private static List<ALevel> ParseStoryLevels(JToken token, string where)
    {
        if (token is not JArray rows) throw new FormatException(where + " levels are not an array");
        var levels = new List<ALevel>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var at = where + " level " + i;
            if (rows[i] is not JArray row) throw new FormatException(at + " is not an array");
            if (row.Count < 5) throw new FormatException($"{at} has {row.Count} values, fewer than 5");
            levels.Add(new ALevel
            {
                type = LevelType.Story,
                psdID = ContentJson.RequiredText(row[0], at + " psdID"),
                gameGeneration = ContentJson.Text(row[1], at + " generation"),
                thumbnailBadGeneration = ContentJson.Text(row[2], at + " bad thumbnail generation"),
                thumbnailFinishGeneration = ContentJson.Text(row[3], at + " finish thumbnail generation"),
                gameHash = ContentJson.Text(row[4], at + " hash"),
            });
        }
        return levels;
    }

    /// <summary>The prices value is a JSON string holding an object of region code to coins.</summary>
    private static Dictionary<string, int> ParsePrices(JToken token, string where)
    {
        // The value is JSON inside a JSON string, so it is parsed a second time; a plain object
        // here is rejected. Parser errors are rethrown as FormatException, the one type
        // InitStoryDB promises for bad text.
        if (token.Type != JTokenType.String) throw new FormatException(where + " prices are not a JSON string");
        JObject obj;
        try
        {
            obj = JObject.Parse(token.Value<string>()!);
        }
        catch (JsonException e)
        {
            throw new FormatException(where + " prices do not hold a JSON object: " + e.Message, e);
        }
        var prices = new Dictionary<string, int>(StringComparer.Ordinal);
        // Coins may be a number or text, so 120 and "120" both give 120, while 12.5 or null
        // throws. Signs and the DEFAULT entry are checked later by ContentRowChecks.StoryProblem.
        foreach (var (region, value) in obj) prices[region] = ContentJson.Int(value, where + " price " + region);
        return prices;
    }

    // ---- lookups ----

    public ALevel GetStoryLevel(string psdId)
    {
        // A miss returns a new, empty ALevel rather than null, so callers cannot detect it with a
        // null check. ContentModule tests GetStoryList for null first to report "not loaded" as
        // null.
        if (_allStoryLevels != null && psdId != null && _allStoryLevels.TryGetValue(psdId, out var level)) return level;
        Log.E("不存在该关卡");
        return new ALevel();
    }

    /// <summary>The story holding a level with this psdID, or null.</summary>
    public AStory? GetStoryByPsdId(string? psdId) =>
        psdId == null ? null : _storyList?.Find(s => s.levels.Exists(l => l.psdID == psdId));

    /// <summary>
    /// Hands out the live list, not a copy: the next applied database empties it and puts another
    /// in its place, so fetch it again after MAIN_CONFIG_UPDATE. The dictionary below behaves the
    /// same way.
    /// </summary>
    public List<AStory>? GetStoryList() => _storyList;
    public Dictionary<string, AStory>? GetStoryDic() => _storyDic;
    /// <summary>
    /// Unlike the list and dictionary, this is one object for the manager's lifetime, passed to
    /// SortConfigByRegion on each applied database.
    /// </summary>
    public IReadOnlyDictionary<string, int> GetStoryConfigIndex() => _storyConfigIndex;
}
