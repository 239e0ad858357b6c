/*
 * Answers whether the app may post notifications, asks the user when needed and registers the push
 * channels. NotificationService is the static entry: it creates a NotificationAgentAndroid once
 * the environment offers a notification platform, and answers "denied" or does nothing while there
 * is none. The agent keeps the last status in memory and in the preferences. GetStatus and
 * RequestPermission read the platform again, while IsAllowed gives the remembered value, so a
 * caller that needs a current answer calls GetStatus first.
 */
using System.Globalization;
using PuzzleGame.Sdk;
using Services.Notifications;

namespace PuzzleGame.Ads;

/// <summary>
/// The numbers do two jobs in CreatePushChannels: they index ChannelIds and give the importance as
/// 5 minus the value. They must run from 0 without gaps, in the order of ChannelIds.
/// </summary>
public enum TuvoPushPriority
{
    Critical = 0,
    Urgent = 1,
    High = 2,
    Medium = 3,
}

/// <summary>The notification permission and the push channels as the platform's agent gives them.</summary>
public interface INotificationAgent
{
    void Init();
    string GetStatus();
    bool IsAllowed();
    void RequestPermission(Action<string>? callback);
    void CreatePushChannels();
}

/// <summary>The platform-neutral front of the notification permission.</summary>
public static class NotificationService
{
    public const string Version = "0.0.1";
    private static readonly Engine.Scene.WorldLocal<bool> __initOnce = new(() => default!, writableOutsideAWorld: true);
    private static bool _initOnce { get => __initOnce.Value; set => __initOnce.Value = value; }
    private static readonly Engine.Scene.WorldLocal<INotificationAgent?> __agent = new(() => default!, writableOutsideAWorld: true);
    private static INotificationAgent? _agent { get => __agent.Value; set => __agent.Value = value; }

    private static INotificationAgent? Agent
    {
        get
        {
            // While the environment has no platform the field stays null and is tried again on the
            // next access, so an early call does not settle the answer.
            if (_agent == null && TuvoSDK.Environment?.NotificationPlatform is { } platform) _agent = new NotificationAgentAndroid(platform);
            return _agent;
        }
    }

    public static void Initialize()
    {
        if (_initOnce) return;
        _initOnce = true;
        Agent?.Init();
    }

    public static string GetStatus()
    {
        if (!_initOnce) Initialize();
        if (Agent is { } agent) return agent.GetStatus();
        SdkLog.E("[SDK][Noti] --- Agent is missing, return default status: " + NotificationAgentAndroid.STATUS_DENIED);
        return NotificationAgentAndroid.STATUS_DENIED;
    }

    /// <summary>
    /// Does not ask the platform: a change made in the system settings shows here only after
    /// GetStatus or RequestPermission has run. False with no agent.
    /// </summary>
    public static bool IsPermissionGranted() => Agent?.IsAllowed() ?? false;

    public static void RequestPermission(Action<string>? callback)
    {
        if (Agent is { } agent)
        {
            agent.RequestPermission(callback);
            return;
        }
        SdkLog.E("[SDK][Noti] --- Agent is missing, return default status: " + NotificationAgentAndroid.STATUS_DENIED);
        // The callback is answered even with no agent, so a flow that waits for it can go on.
        callback?.Invoke(NotificationAgentAndroid.STATUS_DENIED);
    }

    public static void CreatePushChannels() => Agent?.CreatePushChannels();

    internal static void Reset()
    {
        _initOnce = false;
        _agent = null;
    }
}

/// <summary>The notification agent of the platform: the package's permission state, the permission dialog and the channels.</summary>
public sealed class NotificationAgentAndroid : INotificationAgent
{
    public const string PUSH_CHANNEL_CRITICAL = "tuvo_push_critical";
    public const string PUSH_CHANNEL_URGENT = "tuvo_push_urgent";
    public const string PUSH_CHANNEL_HIGH = "tuvo_push_high";
    public const string PUSH_CHANNEL_MEDIUM = "tuvo_push_medium";
    public const int IMPORTANCE_MAX = 5, IMPORTANCE_HIGH = 4, IMPORTANCE_DEFAULT = 3, IMPORTANCE_LOW = 2;
    public const string STATUS_GRANTED = "granted";
    public const string STATUS_DENIED = "denied";
    public const int REQUEST_PERMISSION_SDK_VERSION = 33;
    public const int REQUEST_CHANNEL_SDK_VERSION = 26;
    public const string PERMISSION_POST_NOTIFICATION = "android.permission.POST_NOTIFICATIONS";
    public const string SavedStatusKey = "SavedNotiPermStatus";

    private static readonly string[] ChannelIds = [PUSH_CHANNEL_CRITICAL, PUSH_CHANNEL_URGENT, PUSH_CHANNEL_HIGH, PUSH_CHANNEL_MEDIUM];

    private readonly INotificationPlatform _platform;
    private bool _initOnce;
    private string _notiStatus = STATUS_DENIED;
    private bool _permissionStatus;
    private Action<string>? _onPermissionCallback;
    private int _permissionCallbacks;

    public NotificationAgentAndroid(INotificationPlatform platform) => _platform = platform ?? throw new ArgumentNullException(nameof(platform));

    public void Init()
    {
        if (_initOnce) return;
        _initOnce = true;
        var saved = TuvoSDKModel.Preferences?.GetString(SavedStatusKey, "") ?? "";
        _notiStatus = saved.Length > 0 ? saved : STATUS_DENIED;
        SdkLog.I("[Noti][AND] --- Notification Service InitPlugins");
    }

    private void SetStatus(string status)
    {
        _notiStatus = status;
        var prefs = TuvoSDKModel.Preferences;
        if (prefs == null) return;
        prefs.SetString(SavedStatusKey, status);
        prefs.Save();
    }

    /// <summary>
    /// When reading PostAllowed throws, Guarded logs it and the previous status stays, in memory
    /// and in the preferences.
    /// </summary>
    private void UpdateNotificationStatus() => Guarded(() =>
    {
        _permissionStatus = _platform.PostAllowed;
        SetStatus(_permissionStatus ? STATUS_GRANTED : STATUS_DENIED);
        SdkLog.W(string.Format(CultureInfo.InvariantCulture, "[SDK][AND] --- UpdateNotiStatus:{0}  |  UserPermissionToPost:{1}", _notiStatus, _permissionStatus));
    });

    public string GetStatus()
    {
        if (!_initOnce) Init();
        UpdateNotificationStatus();
        return _notiStatus;
    }

    public bool IsAllowed() => _notiStatus == STATUS_GRANTED;

    /// <summary>
    /// Tries the cheapest answer first: already allowed, an SDK below 33, permission already
    /// authorised, and last the dialog. The first three call back before the method returns; the
    /// dialog's answer comes later through TuvoSDK.ToMainThread.
    /// </summary>
    public void RequestPermission(Action<string>? callback)
    {
        UpdateNotificationStatus();
        if (_notiStatus == STATUS_GRANTED)
        {
            callback?.Invoke(_notiStatus);
            return;
        }
        _onPermissionCallback = callback;
        Guarded(() =>
        {
            var sdk = SdkLevel();
            // Android has no runtime permission for notifications before API 33, so no dialog is
            // shown and the status becomes granted.
            if (sdk < REQUEST_PERMISSION_SDK_VERSION)
            {
                SdkLog.I(string.Format(CultureInfo.InvariantCulture, "[SDK][Noti] --- #2 SDK {0} not requested -> open channel", sdk));
                SetStatus(STATUS_GRANTED);
                _onPermissionCallback?.Invoke(STATUS_GRANTED);
                return;
            }
            if (_platform.IsPermissionAuthorised(PERMISSION_POST_NOTIFICATION))
            {
                SetStatus(STATUS_GRANTED);
                _onPermissionCallback?.Invoke(STATUS_GRANTED);
                return;
            }
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "[SDK][Noti] --- #3 SDK {0} :: Ask Post Permission", sdk));
            // Each dialog takes the next number, and its answer counts only while that number is
            // the latest. With dialogs 1 and 2 open, the answer to 1 finds 2 in the field and is
            // dropped; the answer to 2 is saved and passed on.
            var request = ++_permissionCallbacks;
            _platform.RequestPermission(PERMISSION_POST_NOTIFICATION, granted => TuvoSDK.ToMainThread(() =>
            {
                // A later dialog replaces this one's callbacks.
                if (request != _permissionCallbacks) return;
                // Saved before the callback runs, so the callback's own readiness check sees the answer.
                var status = granted ? STATUS_GRANTED : STATUS_DENIED;
                SetStatus(status);
                _onPermissionCallback?.Invoke(status);
            }));
        });
    }

    /// <summary>
    /// Critical (0) gets ChannelIds[0] and importance 5 - 0 = 5; Medium (3) gets ChannelIds[3] and
    /// 5 - 3 = 2. Android has no channels before API 26, so nothing is registered there.
    /// </summary>
    public void CreatePushChannels() => Guarded(() =>
    {
        SdkLog.I("[SDK][Noti][EDT] --- CreatePushChannels ---");
        if (SdkLevel() < REQUEST_CHANNEL_SDK_VERSION) return;
        for (var p = TuvoPushPriority.Critical; p <= TuvoPushPriority.Medium; p++)
        {
            // Caught per channel, so one failed registration does not keep the later ones from
            // being tried.
            try
            {
                _platform.RegisterChannel(new NotificationChannel(ChannelIds[(int)p], "Push " + p, "Push notification channel for [" + p + "]", 5 - (int)p));
                SdkLog.I(string.Format(CultureInfo.InvariantCulture, "[PUSH] --- RegisterNotificationChannel -> [{0}]  priority:{1}", ChannelIds[(int)p], p));
            }
            catch (Exception e)
            {
                SdkLog.E("[Push] " + e.Message);
            }
        }
    });

    private int SdkLevel()
    {
        int level;
        // A level that cannot be read becomes 999, which passes the checks for both 26 and 33, so
        // channels are registered and the dialog is asked for.
        try { level = _platform.SdkLevel; }
        catch (Exception) { level = 999; }
        SdkLog.W("[SDK] --- Android SDK Version:" + level.ToString(CultureInfo.InvariantCulture));
        return level;
    }

    /// <summary>
    /// An exception ends the action and is logged, not passed on; steps already done stay done.
    /// This also covers a callback invoked directly inside the action.
    /// </summary>
    private static void Guarded(Action action)
    {
        try { action(); }
        catch (Exception e) { SdkLog.E("[SDK][Noti] " + e.Message); }
    }
}
