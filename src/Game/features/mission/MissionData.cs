using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features.Mission;

/// <summary>One mission: a configured stage ladder, or a live run with its window and its count of pieces.</summary>
[Serializable]
public sealed class MissionData
{
    [JsonProperty(Order = 1)] public List<MissionConfigItem> data = new();
    [JsonProperty(Order = 2)] public long missionStartTime;
    [JsonProperty(Order = 3)] public long missionEndTime;
    [JsonProperty(Order = 4)] public int puzzleCount;
    [JsonProperty(Order = 5)] public int lastAddPuzzleCount;
    [JsonProperty(Order = 6)] public bool lastHasBuff;

    public List<MissionConfigItem>? AddPuzzleCount(int count, bool hasDoubleBuff)
    {
        lastAddPuzzleCount = count;
        lastHasBuff = hasDoubleBuff;
        puzzleCount += count;
        return TrySetFinish(puzzleCount);
    }

    /// <summary>Finishes (and pays) every stage the count reaches; the stages finished by this call, or null.</summary>
    public List<MissionConfigItem>? TrySetFinish(int count)
    {
        List<MissionConfigItem>? finished = null;
        var previousFinished = false;
        foreach (var stage in data)
        {
            if (previousFinished) MissionMgr.LogStageEvent("WEEKLY_TASK_ITEM_START", stage);
            previousFinished = false;
            if (!stage.TrySetFinish(count)) continue;
            MissionMgr.LogStageEvent("WEEKLY_TASK_ITEM_COMPLETE", stage);
            (finished ??= new()).Add(stage);
            previousFinished = true;
        }
        return finished;
    }

    public bool IsExpired()
    {
        var now = Utility.Time.Timestamp;
        if (missionStartTime <= now && now <= missionEndTime) return false;
        Log.E("mission is expired, {0}/{1}", Utility.Time.GetDateTime(missionStartTime), Utility.Time.GetDateTime(missionEndTime));
        return true;
    }

    public bool IsComplete() => data.All(s => s.state == MissionState.Finished);

    /// <summary>Fixes the run's start and end around now from the weekly window.</summary>
    public void SetMissionTime(MissionTimeConfig window)
    {
        var cur = MissionTimeConfig.WeekOffset(Utility.Time.GetDateTime(Utility.Time.Timestamp));
        var (start, end) = window.ConvertSpan();
        if (start > cur) start -= MissionTimeConfig.Week;
        if (end < cur) end += MissionTimeConfig.Week;
        missionStartTime = Utility.Time.Timestamp - (long)(cur - start).TotalSeconds;
        missionEndTime = Utility.Time.Timestamp + (long)(end - cur).TotalSeconds;
    }

    public void SortData() => data = data.OrderBy(s => s.level).ToList();

    public MissionConfigItem? GetMissionConfigItem(int index)
    {
        if (data == null || index < 0 || index >= data.Count)
        {
            Log.E("index out of range or data is null");
            return null;
        }
        return data[index];
    }

    /// <summary>
    /// The pieces counted inside the stage now running and that stage's goal; (last goal, last goal) once
    /// every stage is reached. A run without stages answers (0, 0), which every reader shows as an empty bar.
    /// </summary>
    public (int Done, int Goal) GetCurProgress()
    {
        if (data.Count == 0) return (0, 0);
        foreach (var stage in data)
            if (stage.totalGoal > puzzleCount) return (puzzleCount - (stage.totalGoal - stage.goal), stage.goal);
        return (data[^1].goal, data[^1].goal);
    }

    /// <summary>The first unfinished stage, else the last; null for a run without stages.</summary>
    public MissionConfigItem? GetCurMissionConfigItem()
    {
        if (data.Count == 0) return null;
        return data.FirstOrDefault(s => s.state == MissionState.Unfinished) ?? data[^1];
    }

    public int GetTotalPuzzleCount() => data.Count == 0 ? 0 : data[^1].totalGoal;

    /// <summary>done ÷ goal of the current progress, 0 for a goal of 0.</summary>
    public float GetCurFraction()
    {
        var (done, goal) = GetCurProgress();
        return goal <= 0 ? 0f : Math.Clamp(done / (float)goal, 0f, 1f);
    }

    public MissionData Clone() => new()
    {
        data = data.Select(s => s.Clone()).ToList(),
        missionStartTime = missionStartTime,
        missionEndTime = missionEndTime,
        puzzleCount = puzzleCount,
        lastAddPuzzleCount = lastAddPuzzleCount,
        lastHasBuff = lastHasBuff,
    };

    public string ToJson() => Utility.Json.Serialize(this);

    /// <summary>A stored run, or null when the text is empty or does not read.</summary>
    public static MissionData? FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var record = Utility.Json.Deserialize<MissionData>(text);
            if (record != null) record.data ??= new();
            record?.data.RemoveAll(s => s == null);
            return record;
        }
        catch (JsonException e)
        {
            Log.E("[Mission] stored mission unreadable: " + e.Message);
            return null;
        }
    }
}
