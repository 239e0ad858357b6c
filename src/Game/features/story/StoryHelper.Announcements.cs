using System.Globalization;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;

namespace PuzzleGame.Features.Story;

/// <summary>
/// Announcing stories on the main screen: a story the player has not been told about, or on the
/// allowed weekdays a locked one shown as if new, at most once per UTC day.
/// </summary>
public static partial class StoryHelper
{
    public const string FakeUpdateListKey = "STORY_FAKE_UPDATE_LIST";

    private static readonly Engine.Scene.WorldLocal<List<string>?> __fakeStoryList = new(() => default!, writableOutsideAWorld: true);
    private static List<string>? _fakeStoryList { get => __fakeStoryList.Value; set => __fakeStoryList.Value = value; }

    private static List<string> FakeStoryList => _fakeStoryList ??= ReadFakeList();

    private static List<string> ReadFakeList()
    {
        var text = LocalStoreage.GetString(FakeUpdateListKey, "");
        if (string.IsNullOrEmpty(text)) return new List<string>();
        try
        {
            return Newtonsoft.Json.JsonConvert.DeserializeObject<List<string>>(text)?.Where(s => s != null).ToList() ?? new List<string>();
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.E(e.Message);
            return new List<string>();
        }
    }

    public static List<string> GetFakeStoryList() => FakeStoryList;

    public static void SetFakeUpdateList(string? storyId)
    {
        if (string.IsNullOrEmpty(storyId)) return;
        var list = FakeStoryList;
        list.Remove(storyId);
        list.Insert(0, storyId);
        try { LocalStoreage.SetString(FakeUpdateListKey, Newtonsoft.Json.JsonConvert.SerializeObject(list)); }
        catch (Exception e) when (e is IOException or InvalidOperationException) { Log.E(e.Message); }
    }

    public static bool IsNewStory(string? id) => LocalStoreage.GetInt("STORY_CONFIG_UPDATE_" + id, 0) == 0;

    public static void SetNewStory(string? id) => LocalStoreage.SetInt("STORY_CONFIG_UPDATE_" + id, 1);

    private static string TodayKey() =>
        string.Format(CultureInfo.InvariantCulture, "STORY_UPDATE_{0:yyyy-MM-dd}", Utility.Time.Clock.GetUtcNow().UtcDateTime);

    public static bool IsCurUpdateOrFake() => LocalStoreage.GetInt(TodayKey(), 0) == 1;

    public static void SetCurUpdateOrFake() => LocalStoreage.SetInt(TodayKey(), 1);

    /// <summary>
    /// The story to announce among the unannounced ones: the one with the largest numeric id, else the
    /// last one; its id as the catalogue holds it. With <paramref name="isSet"/> all of them are marked announced.
    /// </summary>
    public static string? SetAllNewStory(bool isSet)
    {
        var max = -1;
        string? maxId = null, last = null;
        foreach (var story in Catalogue)
        {
            var id = story.id;
            if (!IsNewStory(id)) continue;
            last = id;
            if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value != 0 && value > max)
            {
                max = value;
                maxId = id;
            }
            if (isSet) SetNewStory(id);
        }
        return max != -1 ? maxId : last;
    }

    /// <summary>A locked story chosen at random, or none when every story is unlocked.</summary>
    public static AStory? GetOneLockStory()
    {
        var locked = Catalogue.Where(s => !s.unlock).ToList();
        return locked.Count == 0 ? null : locked[Utility.Random.Next(0, locked.Count)];
    }

    /// <summary>Run after every load of the story database.</summary>
    public static void CheckNewStory()
    {
        if (!_isUnlock) return;
        var id = SetAllNewStory(false);
        var simulated = false;
        if (string.IsNullOrEmpty(id))
        {
            var fake = TuvoSDKExtensions.GetRemoteConfig<FakeStoryUpdateConfig>(FakeStoryUpdateConfig.Key) ?? new FakeStoryUpdateConfig();
            if (!fake.IsFakeUpdate()) return;
            if (IsCurUpdateOrFake()) return;
            var story = GetOneLockStory();
            if (story?.id == null) return;
            id = story.id;
            simulated = true;
        }
        var announced = id;
        PreLoadIconThumb(announced, () =>
        {
            if (simulated) SetFakeUpdateList(announced);
            TaskMgr.Instance.MainViewTaskQueue.AddTask(GameDefine.Task.ACTION_MAIN_STORY_UPDATED, announced);
            SetAllNewStory(true);
            SetCurUpdateOrFake();
            EventManager.Dispatch(GameDefine.Event.MAIN_TASK_QUEUE_RESTART);
        });
    }

    /// <summary>Downloads the story's thumbnail bundle and calls back only when it arrived.</summary>
    public static void PreLoadIconThumb(string? storyId, Action onComplete)
    {
        if (string.IsNullOrEmpty(storyId)) return;
        var dic = ConfigManager.Instance.GetStoryDic();
        if (dic == null || !dic.TryGetValue(storyId, out var story)) return;
        var abName = story.ThumbABName();
        if (!ZQCDNConfig.HasRoot())
        {
            // A build with no content server announces what it ships; there is nothing to download.
            if (Versions.IsOnDevice(abName)) onComplete();
            else Log.I("故事集预下载跳过 abName = " + abName + ": no content server is set and the thumbnail is not on this device");
            return;
        }
        if (!PathTools.TryGetSavePath(abName, out var savePath)) return;
        var info = new DownloadInfo
        {
            url = ZQCDNConfig.GetContentDownloadRoot() + "/" + abName,
            savePath = savePath,
            size = 0,
            hash = null,
            verifyMode = VerifyMode.Size,
            encryptMode = EncryptMode.None,
        };
        var download = Download.DownloadAsync(info, d =>
        {
            Log.I("故事集预下载完成 abName = " + abName);
            if (d.status == DownloadStatus.Success) onComplete();
        }, null, _ => Log.E("故事集预下载失败 abName = " + abName));
        download.Start();
    }
}
