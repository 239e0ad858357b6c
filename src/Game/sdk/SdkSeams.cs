namespace PuzzleGame.Sdk;

/// <summary>
/// Where the services SDK calls into parts built elsewhere (analytics, attribution, social network,
/// purchases, consent, notification permission, identity records, debug tools, web view, store review).
/// The owner of each call fills its slot; an empty slot is skipped.
/// </summary>
public static class SdkSeams
{
    // ---- start, steps #1.1 and #1.3 ----
    public static Action? EnableAnalyticsDebugSend { get; set; }
    public static Action? DisableAutoPushToken { get; set; }
    public static Action? StartEventRecorder { get; set; }
    public static Action? InitAnalytics { get; set; }
    public static Action? ReportBasicUserProperties { get; set; }
    public static Action<Action>? InitSocialService { get; set; }
    public static Action? OnSocialReady { get; set; }

    // ---- app services ready ----
    public static Action? OnAppServicesBackendReady { get; set; }
    public static Action? SetBuiltInEventPriorities { get; set; }
    public static Action? InitNotificationPermission { get; set; }
    public static Action? StartIAP { get; set; }
    public static Action? StartConsentFlow { get; set; }
    public static Action<string>? ApplyDebugProperties { get; set; }
    public static Action<int>? SetSocialMirrorMode { get; set; }

    // ---- installation id, user id ----
    public static Action<string>? StartAttribution { get; set; }
    public static Action<string, string>? StartOwnAnalytics { get; set; }
    public static Action? InitABTests { get; set; }
    public static Action<string, ValueSource>? SetAdRevenueDelay { get; set; }
    public static Action<string>? OnAttributionId { get; set; }
    public static Action<string>? OnAdvertisingId { get; set; }
    public static Func<string?>? GetVrxUid { get; set; }

    // ---- utilities ----
    public static Func<string, bool>? OpenUrl { get; set; }
    public static Action<Action<string>>? ShowStoreReview { get; set; }

    public static void Reset()
    {
        foreach (var p in typeof(SdkSeams).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite) p.SetValue(null, null);
    }
}
