using System.Globalization;

namespace PuzzleGame.Sdk;

/// <summary>The facade's identity, link, version and device answers, and the wipe of the stored data.</summary>
public sealed partial class TuvoSDK
{
    private static readonly Engine.Scene.WorldLocal<TuvoAppVersion?> __appVersion = new(() => default!, writableOutsideAWorld: true);
    private static TuvoAppVersion? _appVersion { get => __appVersion.Value; set => __appVersion.Value = value; }

    private static readonly Engine.Scene.WorldLocal<Action?> __OnDataCleared = new(() => default!, writableOutsideAWorld: true);
    /// <summary>Where the wipe asks the game to drop what it holds in memory (its loaded save data).</summary>
    public static event Action? OnDataCleared { add => __OnDataCleared.Value += value; remove => __OnDataCleared.Value -= value; }

    // ---- identity ----

    public static string UID
    {
        get
        {
            var stored = TuvoSDKModel.Preferences != null ? Model.UserId : "";
            return string.IsNullOrEmpty(stored) ? VRXConfig.VRX_UID : stored;
        }
    }

    public static string UUID => VRXConfig.VRX_UUID;
    public static string DeviceId => VRXConfig.VRX_DEVICE_ID;
    public static string PushToken => VRXConfig.FIREBASE_PUSH_TOKEN ?? "";
    public static string AuthToken => VRXConfig.FIREBASE_AUTH_TOKEN ?? "";
    public static string InstallationId => VRXConfig.FIREBASE_ID;
    public static string IDFA => VRXConfig.IDFA;
    public static string IDFV => VRXConfig.IDFV;
    public static string AttributionId => VRXConfig.ADJUST_DEVICE_ID;
    public static string GSADID => VRXConfig.GOOGLE_ADID;
    public static bool IsNewUser => VRXConfig.VRX_NEW_USER;

    // ---- links and versions ----

    public static string SupportEmail => TuvoSettings.Instance.SupportEmail ?? "";
    public static string StoreUrl => TuvoSettings.Instance.AndroidStoreUrl ?? "";
    public static string PrivacyUrl => TuvoSettings.Instance.PriacyUrl ?? "";
    public static string TermsUrl => TuvoSettings.Instance.TermsUrl ?? "";
    public static string CdnHost => AppServicesConfig?.GetCdnHost() ?? "";

    private static TuvoAppVersion AppVersion => _appVersion ??= TuvoAppVersion.Load() ?? new TuvoAppVersion();
    public static string AppBuildVersion => AppVersion.buildVersion;
    public static string AppBuildNumber => AppVersion.buildNumber;
    public static string AppVersionString => AppVersion.ToString();

    public static string GetVersionCodeStr()
    {
        var number = (TuvoAppVersion.Load() ?? new TuvoAppVersion()).buildNumber;
        return string.IsNullOrEmpty(number) ? "1" : number;
    }

    public static string GetOSVersionStr() => DeviceUtil.GetAndroidOSVersionInt().ToString(CultureInfo.InvariantCulture);

    /// <summary>The connectivity status text; "not_set" until a monitor reports.</summary>
    public static string GetNetworkStatus() => NetworkStatus?.Invoke() ?? "not_set";

    private static readonly Engine.Scene.WorldLocal<Func<string>?> __NetworkStatus = new(() => default!, writableOutsideAWorld: true);
    /// <summary>Where the connectivity monitor's status is read.</summary>
    public static Func<string>? NetworkStatus { get => __NetworkStatus.Value; set => __NetworkStatus.Value = value; }

    public static int GetAndroidSystemVersion()
    {
        try
        {
            var v = PuzzleGame.App.Utility.SystemInfo.SystemVersion;
            SdkLog.W(string.Format(CultureInfo.InvariantCulture, "[SDK] --- Android SDK Version:{0}", v));
            return v;
        }
        catch (Exception e)
        {
            LogE(e.ToString());
            return 0;
        }
    }

    // ---- actions ----

    /// <summary>
    /// Opens a link with the platform opener. Links come from the remote services configuration, so only
    /// https pages and mailto addresses pass; anything else is refused and logged.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            LogE("OpenURL refused, not an absolute link");
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return TuvoWebview.OpenPage(uri.AbsoluteUri);
        if (uri.Scheme == Uri.UriSchemeMailto) return Environment?.UrlOpener?.Open(uri.OriginalString) ?? false;
        LogE("OpenURL refused, only https and mailto links are opened: " + uri.Scheme);
        return false;
    }

    public static bool OpenPrivacyPage()
    {
        var url = PrivacyUrl;
        if (string.IsNullOrEmpty(url))
        {
            LogE("PrivacyUrl is null");
            return false;
        }
        return OpenURL(url);
    }

    public static bool OpenTermsPage()
    {
        var url = TermsUrl;
        if (string.IsNullOrEmpty(url))
        {
            LogE("TermsUrl is null");
            return false;
        }
        return OpenURL(url);
    }

    public static void ShowRating() => TuvoRating.ShowRating();

    public static void SetEmailFeedback(string email, string subject, string body) => TuvoRating.SetEmailFeedback(email, subject, body);

    public static void SetPushServiceEnabled(bool enabled) => TuvoDeviceInfoUploader.Instance.SetPushNotificationEnabled(enabled);

    /// <summary>
    /// Deletes every stored key (the SDK's state, the purchases, the game's keys) and flushes the store.
    /// What was held in memory is dropped too, so a later save cannot write the old values back.
    /// </summary>
    public static void ClearData()
    {
        var prefs = TuvoSDKModel.Preferences;
        if (prefs == null)
        {
            LogE("ClearData: no preferences store");
            return;
        }
        Model.ClearData();
        TuvoIAP.Instance.ClearData();
        prefs.DeleteAll();
        prefs.Save();
        TuvoSDKModel.ResetInstance();
        VRXConfig.ForgetMemory();
        AttributionService.ResetInstance();
        _appVersion = null;
        try { __OnDataCleared.Value?.Invoke(); }
        catch (Exception e) { LogEx(e); }
    }

    internal static void ResetIdentityState()
    {
        _appVersion = null;
        __OnDataCleared.Value = null;
        NetworkStatus = null;
    }
}
