using Engine.Assets;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace PuzzleGame.Menu;

/// <summary>
/// The feature entries around the carousel (daily picture, stories, activities, week tasks): how they
/// are drawn and refreshed. The main screen calls them at the fixed points of its set-up and refresh.
/// </summary>
public interface IMainViewFeatureEntries
{
    void RefreshHallo(UIMainView view);
    void RefreshActivity(UIMainView view);
    void RefreshDailyInfo(UIMainView view);
    void CheckStoryRedPoint(UIMainView view);
    void CheckActivityEnd(UIMainView view);
    void CheckActivityStart(UIMainView view);
    void PlayActivityRedPointUpdate(UIMainView view);
    void RefreshMissionInfo(UIMainView view);
    void RefreshStoryUnlock(UIMainView view);
    void RefreshActivityUnlock(UIMainView view);
    void RefreshDailyMode(UIMainView view);
    void SetActivityTime(UIMainView view, IEventData? data);
    void SetActivityTxt(UIMainView view, IEventData? data);
    void SetPreviewTime(UIMainView view, IEventData? data);
    void OnHideMissionProgress(UIMainView view, IEventData? data);
    void OnRefreshMissionData(UIMainView view, IEventData? data);
    void OnDestroy(UIMainView view);
}

/// <summary>The queued popups and reward animations the main screen performs, one task at a time.</summary>
public interface IMainViewTasks
{
    void OnTask(UIMainView view, string action, object? param, TaskEntity task);
    void OnTaskFinish(UIMainView view);
    void OnRestartMainTaskQueue(UIMainView view);
    void OnAnimStoryIcon(UIMainView view, string? storyId);
    void DisposeAnim(UIMainView view);
    void OnDestroy(UIMainView view);
}

/// <summary>
/// Calls of the main menu into subsystems that are built elsewhere; each slot is one call, filled by
/// its owner. An empty slot is skipped and a query gives the neutral answer written beside it.
/// </summary>
public static class MenuSeams
{
    /// <summary>The feature entries of the main screen; none: the entries stay as their template shows them.</summary>
    public static IMainViewFeatureEntries? FeatureEntries { get; set; }

    /// <summary>The main-view task actions; none: a fired task is left running until the next queue run.</summary>
    public static IMainViewTasks? MainViewTasks { get; set; }

    // ---- stories, activities, week tasks ----
    /// <summary>StoryHelper.isUnlock (false).</summary>
    public static Func<bool>? IsStoryUnlocked { get; set; }
    /// <summary>Activity.isUnlock (false).</summary>
    public static Func<bool>? IsActivityUnlocked { get; set; }
    /// <summary>Activity.EnterActivity(MainEntryActivity, false).</summary>
    public static Action? EnterMainEntryActivity { get; set; }
    /// <summary>StoryHelper.CheckUnlock() and Activity.CheckUnlock().</summary>
    public static Action? StoryCheckUnlock { get; set; }
    public static Action? ActivityCheckUnlock { get; set; }
    /// <summary>Activity.ExitActivity(isWillGoToMain).</summary>
    public static Action<bool>? ExitActivity { get; set; }
    /// <summary>The name of the story that holds a picture (StoryHelper.GetStoryByPsdId + GetStoryName); null when none.</summary>
    public static Func<string, string?>? StoryNameOfPsdId { get; set; }
    /// <summary>Activity.GetActivityName of the activity being played; null when no map runs.</summary>
    public static Func<string?>? CurrentActivityName { get; set; }
    /// <summary>MissionMgr.CheckPopupMission().</summary>
    public static Action? CheckPopupMission { get; set; }
    /// <summary>The coin part of MissionMgr.GetMissionCoinAndStarCount() (0).</summary>
    public static Func<int>? MissionCoinsToAnimate { get; set; }
    /// <summary>Opens the week-task popup from its bar (MissionMgr.CurMissionData present); false when there is no mission.</summary>
    public static Func<bool>? OpenMissionFromBar { get; set; }
    /// <summary>Shows the reward bubble of the current mission item under the main screen's root.</summary>
    public static Action<UIMainView>? ShowMissionRewardTips { get; set; }

    // ---- pictures (tests give their own; otherwise the bundle manager) ----
    /// <summary>Loads a picture bundle: (bundle name, tag, download root, token) → the bundle handle.</summary>
    public static Func<string, string, string, CancellationToken, Task<object?>>? LoadBundle { get; set; }
    /// <summary>A sprite of a loaded bundle: (asset path, bundle, tag) → the sprite or null.</summary>
    public static Func<string, object?, string, Sprite?>? LoadSprite { get; set; }

    public static void Reset()
    {
        foreach (var p in typeof(MenuSeams).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite) p.SetValue(null, null);
    }

    /// <summary>
    /// A picture bundle, or null when it cannot be had (the picture then stays as it is: a missing cover
    /// or thumbnail is not an error of the screen). A cancelled load ends the awaiting caller.
    /// </summary>
    internal static async Task<object?> Bundle(string name, string tag, string root, CancellationToken token)
    {
        try
        {
            if (LoadBundle != null) return await LoadBundle(name, tag, root, token);
            if (!OnDevice(name) && !IsServer(root))
            {
                // Neither shipped nor cached, and no content server to ask: there is nothing to wait for.
                Log.I("[Menu] picture bundle " + name + " is not on this device and no content server is set");
                return null;
            }
            return await AssetBundleManager.Instance.GetAssetBundleAsyncTask(name, null, null, tag, root, token);
        }
        catch (OperationCanceledException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or IOException or HttpRequestException)
        {
            Log.W("[Menu] picture bundle " + name + " could not be had: " + e.Message);
            return null;
        }
    }

    // The shipped list names a bundle with its query folded into the file name, as the cache does.
    private static bool OnDevice(string name)
    {
        if (Versions.IsInStreamingAssets(name)) return true;
        if (!PathTools.TryGetSavePath(name, out var path)) return false;
        return File.Exists(path) || Versions.IsInStreamingAssets(Path.GetFileName(path));
    }

    private static bool IsServer(string root) =>
        Uri.TryCreate(root, UriKind.Absolute, out var server) && (server.Scheme == Uri.UriSchemeHttps || server.Scheme == Uri.UriSchemeHttp);

    internal static Sprite? Sprite(string path, object? bundle, string tag)
    {
        if (LoadSprite != null) return LoadSprite(path, bundle, tag);
        if (bundle is not CustomAssetBundle cab) return null;
        try { return AssetBundleManager.Instance.LoadAsset<Sprite>(path, cab, tag); }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or InvalidOperationException)
        {
            Log.E("[Menu] picture " + path + " unreadable: " + e.Message);
            return null;
        }
    }

    internal static void Report(string name, Dictionary<string, object>? data = null) => GameSeams.LogEvent?.Invoke(name, data);

    internal static string Translate(string term) => LocalizationPackage.Translate(term, fixRightToLeft: true) ?? "";
}
