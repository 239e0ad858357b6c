using PuzzleGame.App;
using PuzzleGame.Features.Story;

namespace PuzzleGame.Data;

/// <summary>The player's unlocked stories and their levels.</summary>
public sealed partial class PlayerData
{
    private List<AStory> _localStoryList = new();

    /// <summary>The stored unlocked stories, each marked unlocked with its levels rebuilt from their keys.</summary>
    public void InitLocalStoryData()
    {
        _localStoryList = ParseStored(LocalStoreage.GetString("LOCAL_STORY_KEY", ""), "LOCAL_STORY_KEY", () => new List<AStory>());
        _localStoryList.RemoveAll(s => s == null);
        foreach (var story in _localStoryList)
        {
            story.unlock = true;
            story.Keys2Levels();
        }
    }

    public List<AStory> GetLocalStoryList() => _localStoryList;

    public void AddStoryData(AStory story)
    {
        ArgumentNullException.ThrowIfNull(story);
        _localStoryList.Add(story);
        SaveLocalStoryList();
    }

    /// <summary>Takes back a story whose unlock could not be stored, so the stored list stays as it was.</summary>
    public void RemoveStoryData(AStory story)
    {
        if (!_localStoryList.Remove(story)) return;
        SaveLocalStoryList();
    }

    private void SaveLocalStoryList() => LocalStoreage.SetString("LOCAL_STORY_KEY", Utility.Json.Serialize(_localStoryList));

    /// <summary>Stores a story level; on a win moves its story on, and the last level completes the story.</summary>
    public void SetStoryLocalLevelInfo(ALevel aLevel, bool isWin)
    {
        if (aLevel == null || aLevel.type != LevelType.Story) return;
        LocalStoreage.SetString(AStory.GetLevelStorageKey(aLevel), Utility.Json.Serialize(aLevel));
        if (!isWin) return;
        var story = ConfigManager.Instance.GetStoryByPsdId(aLevel.psdID);
        if (story == null) return;
        story.RefreshCurPsdId();
        if (story.levels.Count == 0 || story.levels[^1].psdID != aLevel.psdID) return;
        if (!story.complete && story.id != null) StoryHelper.SetCompleteTipsStoryId(story.id);
        story.SetComplete();
        SaveLocalStoryList();
    }
}
