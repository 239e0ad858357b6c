/*
 * Keeps the state of one level and turns its bundle and archive into patch lists and counters. A
 * start runs ResetData, InitializeLevel, LoadLevel, LoadAllPatches and ValidateRestoredProgress in
 * that order: the level names the archive and the bundle, and the restored counters can be judged
 * only against the parsed patches. The size of the tray list is the total that the progress text,
 * the percentage and the completion test share. SaveLevel writes the counters and the caller's
 * placed patches back, and refreshes the stored progress under keys built from the level.
 */
using System.Globalization;
using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Play;

/// <summary>
/// The level being played: its record, how it was started, its patches grouped by stage and role,
/// the tray order, the stage and step counters and the props in use; reads and writes the level's
/// ".pg" archive and keeps the two progress keys the menus show.
/// </summary>
public sealed class GameModel
{
    /// <summary>
    /// Null between levels; the archive, key and bundle path methods then answer with an empty
    /// string.
    /// </summary>
    private ALevel? _aLevel;
    private StartMode _startMode;
    private bool isShowCurrentPatche;
    private bool isHideLineWhenPatched;
    private Dictionary<string, APatch> _patchDB = new(StringComparer.Ordinal);
    /// <summary>
    /// The patches the player places, in tray order. Its count is the total in every progress
    /// figure.
    /// </summary>
    private readonly List<APatch> _operablePatch = new();
    /// <summary>
    /// The three maps are keyed by the stage number as text, so stage 2 is found under "2".
    /// </summary>
    private readonly Dictionary<string, List<APatch>> _stageAllPatch = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<APatch>> _autoAllPatch = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<APatch>> _lineAllPatch = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the default value when the database has no patch tagged "finish".
    /// </summary>
    private APatch _finishPatch;
    private int _completePatchCount;
    /// <summary>
    /// 0 means not started and GetStageProgress shows it as 1. One more than the stage count is
    /// accepted as all stages finished.
    /// </summary>
    private int _currStage;
    /// <summary>
    /// Counts within the current stage, while _totalStep counts over the whole level. Only the
    /// latter is archived.
    /// </summary>
    private int _currStep;
    private int _totalStep;
    private bool _isReplay;
    private List<ActivePropRecord> _activePropsList = new();
    /// <summary>
    /// Makes SaveLevel write even when the stage and the patches show no progress, as after a prop
    /// has been used up.
    /// </summary>
    private bool _isDirty;

    public const string LevelNotFound = "Level Not Found";

    /// <summary>
    /// Paired by index with the values array in SaveLevel, so both must change together. LoadLevel
    /// looks the entries up by name and does not read "level" back.
    /// </summary>
    private static readonly string[] ArchiveKeys =
        ["level", "stage", "complete_patch_count", "total_step", "complete_patch", "active_props"];

    public void Initialize() { }

    // ---- set-up and reset ----

    public bool InitializeLevel(string psdID, StartMode startMode, LevelType levelType)
    {
        var level = ConfigManager.Instance.GetLevel(psdID, levelType, "", false);
        // A record without a picture is no level: it would name no bundle and no archive.
        if (level == null || string.IsNullOrEmpty(level.psdID)) return false;
        // Set before the replay branch, because GetArchiveFile builds its name from this field.
        _aLevel = level;
        if (startMode == StartMode.Replay)
        {
            // A replay drops the saved progress here, so the LoadLevel that follows has nothing to
            // restore.
            var file = GetArchiveFile(levelType);
            if (file.Length > 0 && File.Exists(file)) Utility.Files.DeleteFile(file);
        }
        _startMode = startMode;
        var config = GamePlayConfig.Current;
        // The limits are inclusive: with a limit of 5, levels 1 to 5 get the behaviour and level 6
        // does not.
        isShowCurrentPatche = config.GetHidePatchLevel(levelType) >= level.level;
        isHideLineWhenPatched = config.GetHideLineLevel(levelType) >= level.level;
        return true;
    }

    public void ResetData()
    {
        // The maps by stage are not touched here; ParsePatches empties them when the next bundle
        // is read.
        _aLevel = null;
        _patchDB = new Dictionary<string, APatch>(StringComparer.Ordinal);
        _operablePatch.Clear();
        _completePatchCount = 0;
        _currStage = 0;
        _currStep = 0;
        _totalStep = 0;
        _activePropsList = new List<ActivePropRecord>();
    }

    /// <summary>Reads the level's patch database out of its bundle, groups it and builds the tray order.</summary>
    public bool LoadAllPatches(CustomAssetBundle? cab)
    {
        // Cleared first, so that false with a null LoadProblem means no level or no bundle. The
        // caller asks for a second copy only when a problem is set.
        LoadProblem = null;
        if (_aLevel == null || cab == null) return false;
        var db = "Levels/" + _aLevel.psdID + "/PatchDB.json";
        Dictionary<string, APatch> parsed;
        try
        {
            var text = AssetBundleManager.Instance.LoadAsset<string>(db, cab, "");
            // An empty database counts as damage, like one that does not parse.
            if (string.IsNullOrEmpty(text)) return Refuse(cab.Name + " has no " + db);
            parsed = ConfigManager.Instance.ParsePatches(text);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or Newtonsoft.Json.JsonException)
        {
            // Only read and format errors are treated as a damaged package; other exceptions go on
            // to the caller.
            return Refuse(db + " of " + cab.Name + " does not read: " + e.Message);
        }
        // The whole package is checked before play: a value play cannot use or a picture that does not
        // decode would otherwise stop the level halfway or leave holes in the picture.
        if (LevelPackageCheck.DatabaseProblem(parsed) is { } bad) return Refuse(db + " of " + cab.Name + " cannot be played: " + bad);
        if (LevelPackageCheck.PictureProblem(cab) is { } picture) return Refuse(picture);
        // Replaced only after every check has passed, so a refused package leaves the database and
        // the lists built from it as they were.
        _patchDB = parsed;
        ParsePatches();
        // Must come before the progress text, whose total is the size of the list built here.
        FilterOperablePatch();
        // Stored at load so that the menus have a text such as "3/40" before the first save.
        LocalStoreage.SetString(GetLevelProgressStringKey(null), GetProgressTxt());
        return true;
    }

    /// <summary>Why the last <see cref="LoadAllPatches"/> refused its package, or null.</summary>
    public string? LoadProblem { get; private set; }

    private bool Refuse(string problem)
    {
        LoadProblem = problem;
        Log.E("[GameModel] " + problem);
        return false;
    }

    /// <summary>
    /// Groups the database by role and stage. The old groups are emptied first, or patches of the
    /// last level would mix with these.
    /// </summary>
    private void ParsePatches()
    {
        _stageAllPatch.Clear();
        _autoAllPatch.Clear();
        _lineAllPatch.Clear();
        _finishPatch = default;
        foreach (var patch in _patchDB.Values)
        {
            // A patch with another tag stays in the database but joins no group. If several are
            // tagged "finish", the last one is kept.
            switch (patch.tag)
            {
                case "patch": Append(_stageAllPatch, patch); break;
                case "auto": Append(_autoAllPatch, patch); break;
                case "line": Append(_lineAllPatch, patch); break;
                case "finish": _finishPatch = patch; break;
            }
        }
    }

    private static void Append(Dictionary<string, List<APatch>> map, APatch patch)
    {
        // Written with the invariant culture, as in Str, so that the getters by stage find the
        // same key.
        var key = patch.stage.ToString(CultureInfo.InvariantCulture);
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<APatch>();
        list.Add(patch);
    }

    /// <summary>
    /// The tray order: file order on the first main-line level, otherwise a shuffle that depends only
    /// on the level number. The generator is the model's own, so no shared random state is reseeded.
    /// </summary>
    private void FilterOperablePatch()
    {
        _operablePatch.Clear();
        if (_aLevel == null) return;
        // The tray goes by the name, the stage groups by the tag, so the two selections are
        // separate.
        var inFileOrder = _patchDB.Values.Where(p => p.name != null && p.name.Contains("patch_", StringComparison.Ordinal));
        if (_aLevel.level == 1 && _aLevel.type == LevelType.MainLine)
        {
            _operablePatch.AddRange(inFileOrder);
            return;
        }
        // Seeding with the level number gives the same order each time the level is loaded, so a
        // resumed level shows its tray as before.
        var random = new Random(_aLevel.level);
        // Each patch goes to a random place in the list so far. With 2 patches in it, Next(0, 3)
        // gives 0, 1 or 2, and 2 appends; the first patch can only get 0.
        foreach (var patch in inFileOrder)
            _operablePatch.Insert(random.Next(0, _operablePatch.Count + 1), patch);
    }

    /// <summary>
    /// Checks the counters a restore left against the level's patches. Counters that cannot belong to
    /// this level (beyond its patches or its stages, negative, or a finished stage count with patches
    /// still to place) are set back to 0, so a damaged archive starts the level fresh instead of
    /// winning it early. False when it had to reset.
    /// </summary>
    public bool ValidateRestoredProgress()
    {
        // With 20 patches in 3 stages, stage 4 with 20 steps is a finished level and passes. Stage
        // 4 with 19 steps, stage 5 or 21 steps are reset.
        var operable = _operablePatch.Count;
        var stages = GetStageCount();
        var damaged = _currStage < 0 || _totalStep < 0 || _completePatchCount < 0 || _currStep < 0
            || _totalStep > operable || _completePatchCount > operable
            || _currStage > stages + 1
            || (_currStage == stages + 1 && _totalStep < operable);
        if (!damaged) return true;
        Log.E("[GameModel] archive of " + _aLevel?.psdID + " does not fit the level (stage " + _currStage + ", steps "
              + _totalStep + "/" + operable + "); progress reset");
        // Only the values in memory are reset; the caller drops its restored patches and recounts
        // the step. The archive file stays until a later SaveLevel replaces it.
        _currStage = 0;
        _currStep = 0;
        _totalStep = 0;
        _completePatchCount = 0;
        _activePropsList = new List<ActivePropRecord>();
        return false;
    }

    // ---- archive and progress ----

    public List<APatch>? LoadLevel(LevelType levelType)
    {
        // Restores the counters and returns the placed patches, or null when there is no archive
        // or it cannot be read. Needs the current level for the file name.
        var file = GetArchiveFile(levelType);
        var text = file.Length > 0 ? Utility.Files.ReadStringFromFile(file) : "";
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var map = Utility.SerializeDictionary.DicFromJson<string, string>(text);
            // Parsed before a counter is touched, so a missing or broken patch list fails early.
            var patches = Utility.SerializeList.ListFromJson<APatch>(Require(map, "complete_patch"));
            _currStage = ToInt(Require(map, "stage"));
            _totalStep = ToInt(Require(map, "total_step"));
            _completePatchCount = ToInt(Require(map, "complete_patch_count"));
            // Optional, unlike the other entries: an archive without it is still accepted and the
            // props list stays as it is.
            if (map.TryGetValue("active_props", out var props))
                _activePropsList = JsonConvert.DeserializeObject<List<ActivePropRecord>>(props) ?? new List<ActivePropRecord>();
            // The step within the stage is not set here; GameManager counts it from this list.
            return patches;
        }
        catch (Exception e)
        {
            Log.E("[GameModel] archive " + file + " unreadable, level starts fresh: " + e.Message);
            // The failure may have come after some counters were set, so all of them go back to 0
            // rather than leave half an archive in force.
            _currStep = 0;
            _completePatchCount = 0;
            _currStage = 0;
            _totalStep = 0;
            _activePropsList = new List<ActivePropRecord>();
            return null;
        }
    }

    /// <summary>
    /// A missing entry or a null value throws into the catch of LoadLevel, which gives up the whole
    /// archive instead of using part of it.
    /// </summary>
    private static string Require(Dictionary<string, string> map, string key) =>
        map.TryGetValue(key, out var v) && v != null ? v : throw new KeyNotFoundException("archive lacks " + key);

    /// <summary>
    /// Text that is no number or does not fit an int becomes 0 without an error;
    /// ValidateRestoredProgress later judges the result.
    /// </summary>
    private static int ToInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void SaveLevel(List<APatch> completePatch)
    {
        // Turns the active props into plain records of id, state and start stage for the archive.
        var registry = PropsMgr.Instance.GetActiveProps()
            .Select(e => new ActivePropRecord { id = e.id, state = (int)e.state, startStage = e.startStage }).ToList();
        // Skips the write for an untouched level: stage 0 or 1, no patch placed, nothing marked
        // dirty and as many props as before. Only the number of props is compared, so a changed
        // prop has to be announced through SetPropsDirty.
        if (_currStage <= 1 && completePatch.Count == 0 && !_isDirty && registry.Count == _activePropsList.Count)
        {
            Log.I("无进度，不需要保存");
            return;
        }
        // With no active props the known list is kept, so props restored from the archive are not
        // lost by a save. Entries leave it through RemoveActiveProps.
        if (registry.Count > 0) _activePropsList = registry;
        // The first stage without a placed patch is stored as 0, the same as a level not yet
        // started.
        var stage = _currStage <= 1 && completePatch.Count == 0 ? 0 : _currStage;
        // The order has to follow ArchiveKeys; a value out of place would be stored under the
        // wrong name.
        var values = new[]
        {
            Str(_aLevel?.level ?? 0),
            Str(stage),
            Str(_completePatchCount),
            Str(_totalStep),
            Utility.SerializeList.ListToJson(completePatch),
            JsonConvert.SerializeObject(_activePropsList),
        };
        var dic = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < ArchiveKeys.Length; i++) dic[ArchiveKeys[i]] = values[i];
        _isDirty = false;
        var file = GetArchiveFile(_aLevel?.type ?? LevelType.None);
        // An empty path means no level, no prefix for its type or no usable save path; then no
        // archive is written.
        if (file.Length > 0) Utility.Files.WriteStringToFile(file, Utility.SerializeDictionary.DicToJson(dic));
        // The percentage and the text are kept outside the archive, so a menu can show them
        // without opening it.
        var progressKey = GetLevelProgressKey(null);
        if (progressKey.Length > 0)
        {
            LocalStoreage.SetFloat(progressKey, ProgressPercent());
            LocalStoreage.SetString(GetLevelProgressStringKey(null), GetProgressTxt());
        }
        Log.I("保存游戏进度");
    }

    // A level without operable patches counts as not started rather than dividing by zero.
    private float ProgressPercent() => _operablePatch.Count == 0 ? 0f : (float)_totalStep / _operablePatch.Count * 100f;

    /// <summary>
    /// The invariant culture keeps archive values and stage keys the same under any device
    /// language.
    /// </summary>
    private static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    public string GetArchiveFile(LevelType levelType)
    {
        if (_aLevel == null)
        {
            Log.E("aLevel为空");
            return "";
        }
        // The prefix follows the type passed in, not the level's own. A psdID of "abc" with
        // generation 2 gives the prefix followed by "abc_2.pg".
        var prefix = ALevel.FilePrefixOf(levelType);
        if (prefix == null) return "";
        var name = prefix + _aLevel.psdID + "_" + _aLevel.gameGeneration + ".pg";
        return PathTools.TryGetSavePath(name, out var path) ? path : "";
    }

    /// <summary>
    /// Null stands for the current level. The result is empty when there is no level or its type
    /// has no prefix, and the key methods pass that on instead of returning a bare suffix.
    /// </summary>
    private string KeyBase(ALevel? aLevel)
    {
        var level = aLevel ?? _aLevel;
        if (level == null) return "";
        var prefix = ALevel.FilePrefixOf(level.type);
        return prefix == null ? "" : prefix + level.psdID + "_" + level.gameGeneration;
    }

    public string GetLevelProgressKey(ALevel? aLevel)
    {
        var b = KeyBase(aLevel);
        return b.Length == 0 ? "" : b + "_progress";
    }

    public string GetLevelProgressStringKey(ALevel? aLevel)
    {
        var b = KeyBase(aLevel);
        return b.Length == 0 ? "" : b + "_progress_string";
    }

    /// <summary>
    /// On the scale of ProgressPercent: 10 of 40 steps reads as 25. A level that was not saved
    /// gives 0.
    /// </summary>
    public float GetLevelProgress(ALevel? aLevel)
    {
        var key = GetLevelProgressKey(aLevel);
        return key.Length == 0 ? 0f : LocalStoreage.GetFloat(key, 0f);
    }

    public string GetLevelProgressTxt(ALevel? aLevel)
    {
        var key = GetLevelProgressStringKey(aLevel);
        return key.Length == 0 ? "" : LocalStoreage.GetString(key, "");
    }

    public string GetLevelAbPath() => _aLevel?.GameABName() ?? "";

    public string GetThumbanilAbPath(ALevel aLevel, bool isCanPlay) =>
        isCanPlay ? aLevel.ThumbanilFinishABName() : aLevel.ThumbanilBadABName();

    // ---- stage and step counters ----

    public void SetCurrentStage(int stage)
    {
        // Stored before the events go out, so a handler that asks for the stage gets the new one.
        // LoadLevel and ResetData set the field directly and raise no event.
        _currStage = stage;
        EventManager.Dispatch(GameDefine.Event.UPDATE_PROGRESS_DOT, new EventData<object[]>([true, false, false]));
        EventManager.Dispatch(GameDefine.Event.UPDATE_CUR_STAGE, new EventData<int>(stage));
    }

    public int GetCurrentStage() => _currStage;
    public void SetCurrentStep(int step) => _currStep = step;
    public int GetCurrentStep() => _currStep;
    public void AddTotalStep() => _totalStep++;
    public int GetTotalStep() => _totalStep;

    public string GetProgressTxt() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _totalStep, _operablePatch.Count);

    public (int stage, int count) GetStageProgress() => (_currStage == 0 ? 1 : _currStage, GetStageCount());

    /// <summary>
    /// Counts stages that have patches tagged "patch"; a stage with only automatic patches or lines
    /// is not counted.
    /// </summary>
    public int GetStageCount() => _stageAllPatch.Count(kv => kv.Value.Count > 0);

    public int GetCompletePatchCount() => _completePatchCount;

    public void AddCompletePatchCount(int count)
    {
        // Changed before the event, so listeners read the new count.
        _completePatchCount += count;
        EventManager.Dispatch(GameDefine.Event.UPDATE_PROGRESS);
    }

    public void ClearCompletePatchCount()
    {
        _completePatchCount = 0;
        EventManager.Dispatch(GameDefine.Event.UPDATE_PROGRESS);
    }

    /// <summary>
    /// The test against 0 keeps a level without operable patches, where both sides are 0, from
    /// counting as finished.
    /// </summary>
    public bool IsCompleteByPatch() => _totalStep != 0 && _totalStep == _operablePatch.Count;

    // ---- patch lists ----

    public Dictionary<string, APatch> GetPatchDB() => _patchDB;
    /// <summary>
    /// Hands out the list itself, so a caller that adds or removes entries also changes the total
    /// used for progress and completion.
    /// </summary>
    public List<APatch> GetOperablePatch() => _operablePatch;
    public int GetTotalPatchCount() => _operablePatch.Count;
    public APatch GetFinishPatch() => _finishPatch;

    /// <summary>
    /// These three return null, not an empty list, for a stage without patches of that role.
    /// </summary>
    public List<APatch>? GetStageAllPatch(int stage) => _stageAllPatch.GetValueOrDefault(Str(stage));
    public List<APatch>? GetLineAllPatch(int stage) => _lineAllPatch.GetValueOrDefault(Str(stage));
    public List<APatch>? GetAutoAllPatch(int stage) => _autoAllPatch.GetValueOrDefault(Str(stage));

    // ---- props ----

    public List<ActivePropRecord> GetActivePropsList() => _activePropsList;

    public void RemoveActiveProps(string propsId)
    {
        var removed = false;
        // Runs backwards because RemoveAt shifts the later entries; going forwards would skip the
        // one after a removal. All entries with the id are removed.
        for (var i = _activePropsList.Count - 1; i >= 0; i--)
        {
            if (_activePropsList[i].id != propsId) continue;
            _activePropsList.RemoveAt(i);
            removed = true;
        }
        // Marked only when something was removed, so the next SaveLevel writes the shorter list
        // even without other progress.
        if (removed) _isDirty = true;
    }

    public void SetPropsDirty() => _isDirty = true;

    // ---- other ----

    public bool IsReplay
    {
        get => _isReplay;
        set => _isReplay = value;
    }

    public bool IsShowCurrentPatche() => isShowCurrentPatche;
    public bool IsHideLineWhenPatched() => isHideLineWhenPatched;
    public StartMode GetStartMode() => _startMode;
    public ALevel? GetCurrentLevel() => _aLevel;

    /// <summary>Books the pass of the level on its line; called once per won level.</summary>
    public void UpdatePlayMaxLevel()
    {
        if (_aLevel == null) return;
        // The main line keeps a highest level number, the other three types set the flag on their
        // record that GameManager.IsReplay reads for daily and story levels. Types not listed book
        // nothing.
        switch (_aLevel.type)
        {
            case LevelType.MainLine:
                PlayerData.Instance.UpdatePlayMaxLevel(_aLevel.level, LevelType.MainLine);
                break;
            case LevelType.Daily:
            case LevelType.Activity:
                _aLevel.pass = true;
                break;
            case LevelType.Story:
                _aLevel.pass = true;
                // A passed story level also queues the task that unlocks the next one, handing on
                // its psdID.
                TaskMgr.Instance.StoryTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_STORY_UNLOCK_NEXT, _aLevel.psdID);
                break;
        }
    }
}
