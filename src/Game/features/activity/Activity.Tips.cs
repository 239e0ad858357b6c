using System.Globalization;
using PuzzleGame.App;
using PuzzleGame.Data;
using Ev = PuzzleGame.App.GameDefine.Event;
using T = PuzzleGame.App.GameDefine.Task;

namespace PuzzleGame.Features;

/// <summary>
/// The start, opening, will-end and end tips. A tip is queued on the main screen only after its picture
/// is on the device, and its continuation checks again because time has passed. Keys only ever go
/// from 0 to 1; the year or UTC date in a key is what brings a tip back.
/// </summary>
public sealed partial class Activity
{
    /// <summary>After a failed pre-download the same bundle waits this long before it is tried again, doubling up to the cap.</summary>
    internal static readonly TimeSpan PreDownloadBackOff = TimeSpan.FromSeconds(60);
    internal static readonly TimeSpan PreDownloadBackOffCap = TimeSpan.FromHours(1);

    private readonly Dictionary<string, (int Failures, long RetryAt)> _preDownloadFailures = new(StringComparer.Ordinal);

    // ---- keys ----

    private static string StartKey(AActivity a) =>
        "TIPS_NOTIFY_KEY_" + a.psdId + "_" + UtcNow.Year.ToString("0000", CultureInfo.InvariantCulture);

    private static string EndKey(AActivity a) => "TIPS_NOTIFY_END_KEY_" + a.psdId;

    private static string Day(DateTime utc) => utc.ToString("yy-MM-dd", CultureInfo.InvariantCulture);

    private static string OpeningKey(DateTime now, AActivity a) => "TIPS_OPENING_NOTIFY_KEY_" + a.psdId + "_" + Day(now);

    private static string WillEndKey(DateTime now, AActivity a) => "TIPS_WILL_END_NOTIFY_KEY" + a.psdId + "_" + Day(now);

    private static bool IsUnset(string key) => LocalStoreage.GetInt(key, 0) != 1;

    public bool GetCanNotify(AActivity? activity, bool isEnd) =>
        activity != null && IsUnset(isEnd ? EndKey(activity) : StartKey(activity));

    public void SetAlreadyNotify(AActivity? activity, bool isEnd)
    {
        if (activity == null) return;
        LocalStoreage.SetInt(isEnd ? EndKey(activity) : StartKey(activity), 1);
    }

    public bool GetCanNotifyOpening(DateTime now, AActivity? activity) => activity != null && IsUnset(OpeningKey(now, activity));

    public void SetAlreadyNotifyOpening(DateTime now, AActivity? activity)
    {
        if (activity != null) LocalStoreage.SetInt(OpeningKey(now, activity), 1);
    }

    public bool GetCanNotifyWillEnd(DateTime now, AActivity? activity) => activity != null && IsUnset(WillEndKey(now, activity));

    public void SetAlreadyNotifyWillEnd(DateTime now, AActivity? activity)
    {
        if (activity != null) LocalStoreage.SetInt(WillEndKey(now, activity), 1);
    }

    // ---- checks ----

    private AActivity? FirstActive() => List?.Find(a => a.IsActive());

    /// <summary>The start tip of the first active activity, once per UTC year.</summary>
    public void CheckAllOpenTips()
    {
        if (!_isUnlock) return;
        var activity = FirstActive();
        if (activity == null || !GetCanNotify(activity, false)) return;
        PreDownloadTips(activity.StartBGABName(), () =>
        {
            if (!activity.IsActive() || !GetCanNotify(activity, false)) return;
            Queue(T.ACTION_MAIN_ACTIVITY_START, activity);
            SetAlreadyNotify(activity, false);
            EventManager.Dispatch(Ev.MAIN_TASK_QUEUE_RESTART);
        });
    }

    /// <summary>The opening reminder of the first active activity, at most once per UTC day inside its day window.</summary>
    public void CheckAllOpeningTips()
    {
        if (!_isUnlock) return;
        var activity = FirstActive();
        if (activity == null) return;
        var now = UtcNow;
        if (activity.isComplete || !GetCanNotifyOpening(now, activity)) return;
        if (!ActivityTipsConfig.Current.CheckOpeningTimeCondition(activity, now)) return;
        PreDownloadTips(activity.StartBGABName(), () =>
        {
            if (!activity.IsActive() || activity.isComplete || !GetCanNotifyOpening(now, activity)) return;
            Queue(T.ACTION_MAIN_ACTIVITY_START, activity);
            SetAlreadyNotifyOpening(now, activity);
            EventManager.Dispatch(Ev.MAIN_TASK_QUEUE_RESTART);
        });
    }

    /// <summary>The will-end reminder of the first active, incomplete activity in its last days, once per UTC day.</summary>
    public void CheckAllWillEndTips()
    {
        if (!_isUnlock) return;
        var list = List;
        if (list == null) return;
        var now = UtcNow;
        var config = ActivityTipsConfig.Current;
        foreach (var activity in list)
        {
            if (!activity.IsActive() || activity.isComplete) continue;
            if (!GetCanNotifyWillEnd(now, activity) || !config.CheckWillEndTimeCondition(activity, now)) continue;
            PreDownloadTips(activity.WillEndBGABName(), () =>
            {
                if (!activity.IsActive() || activity.isComplete || !GetCanNotifyWillEnd(now, activity)) return;
                Queue(T.ACTION_MAIN_ACTIVITY_WILL_END, activity);
                SetAlreadyNotifyWillEnd(now, activity);
                EventManager.Dispatch(Ev.MAIN_TASK_QUEUE_RESTART);
            });
            return;
        }
    }

    /// <summary>Notes the end of the first activity in history whose start tip was shown this year; nothing is shown.</summary>
    public void CheckAllEndTips()
    {
        if (!_isUnlock) return;
        var list = List;
        if (list == null) return;
        var ended = list.Find(a => a.alreadyOpened && GetCanNotify(a, true) && !GetCanNotify(a, false));
        if (ended != null) SetAlreadyNotify(ended, true);
    }

    private static void Queue(string action, AActivity activity) => TaskMgr.Instance.MainViewTaskQueue.AddTask(action, activity);

    // ---- pre-download ----

    /// <summary>
    /// Brings a tip's picture bundle into the download cache, then runs <paramref name="onComplete"/>.
    /// A copy already on the device (cached or shipped) is used as it is: a fetch without a hash must
    /// not replace a copy the bundle loader verified. A failed fetch waits before the same bundle is
    /// tried again, so a main-screen refresh does not fetch it every time.
    /// </summary>
    public void PreDownloadTips(string? abName, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (string.IsNullOrEmpty(abName)) return;
        if (!PathTools.TryGetSavePath(abName, out var savePath)) return;
        if (Versions.IsOnDevice(abName))
        {
            Log.I("活动弹窗预下载完成 abName = " + abName);
            onComplete();
            return;
        }
        if (!ZQCDNConfig.HasRoot())
        {
            Log.I("[Activity] tip picture " + abName + " is not on this device and no content server is set");
            return;
        }
        var now = Now;
        if (_preDownloadFailures.TryGetValue(abName, out var failed) && now < failed.RetryAt) return;

        var info = new DownloadInfo
        {
            url = DownLoadAssetBundle.JoinUrl(ZQCDNConfig.GetContentDownloadRoot(), abName),
            savePath = savePath,
            size = 0,
            hash = null,
            verifyMode = VerifyMode.Size,
            encryptMode = EncryptMode.None,
        };
        var download = Download.DownloadAsync(info, d =>
        {
            Log.I("活动弹窗预下载完成 abName = " + abName);
            if (d.status != DownloadStatus.Success) return;
            _preDownloadFailures.Remove(abName);
            onComplete();
        }, null, _ =>
        {
            Log.E("活动弹窗预下载失败 abName = " + abName);
            // Two checks waiting on the same fetch hear its one failure twice.
            if (_preDownloadFailures.TryGetValue(abName, out var f) && f.RetryAt > Now) return;
            var failures = f.Failures + 1;
            var wait = Math.Min(PreDownloadBackOff.TotalSeconds * Math.Pow(2, failures - 1), PreDownloadBackOffCap.TotalSeconds);
            _preDownloadFailures[abName] = (failures, Now + (long)wait);
        });
        download.Start();
    }
}
