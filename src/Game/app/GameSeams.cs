/*
 * Keeps a static table of optional delegates through which start-up code reaches subsystems
 * without referring to their types. A subsystem assigns its method to a slot before the call is
 * due, and the caller tests the slot for null and then invokes it. The slots are shared by the
 * whole process, and a later plain assignment replaces the earlier one. Reset clears them by
 * reflection.
 */
namespace PuzzleGame.App;

/// <summary>What the attribution service answered: the campaign (may be empty) and the network.</summary>
public sealed record CampaignAttribution(string? Campaign, string? Network);

/// <summary>The low-memory rule of the remote record "low_memory_quit_clean"; these are its defaults.</summary>
public sealed record LowMemoryRule(int TrigerCount = 2, bool IsQuit = false, bool IsClean = false);

/// <summary>
/// The places where the start-up and the foundation call into subsystems that are built elsewhere
/// (save data, services SDK, content, windows, puzzle play, menus, features, ads). Each slot is
/// filled by the subsystem that owns the call; an empty slot is skipped.
/// </summary>
public static class GameSeams
{
    // ---- start-up road ----
    public static Action? PathToolsInitialize { get; set; }
    public static Func<string, string, string>? LocalStoreageGetString { get; set; }
    public static Func<string, int, int>? LocalStoreageGetInt { get; set; }
    public static Action? OpenDebugOptionsPanel { get; set; }
    public static Func<object?>? CreateDeviceInfo { get; set; }
    public static Action<Game>? RegisterSdkCallbacks { get; set; }
    public static Action? PlayerDataInitialize { get; set; }
    public static Action? IAPManagerInitialize { get; set; }
    public static Action? ADManagerInitialize { get; set; }
    /// <summary>
    /// The bool arrives through the callback handed in, not as a return value. When the slot is
    /// empty and skipped, that callback is not run, so a caller waiting for it must handle the
    /// empty case itself.
    /// </summary>
    public static Action<Action<bool>>? StartSdk { get; set; }
    public static Action? ApplyAdMute { get; set; }
    public static Action? ApplyLowQualityPreset { get; set; }

    // ---- module initialisation ----
    public static Action<VerifyMode>? SetVersionsVerifyMode { get; set; }
    public static Action<EncryptAgs?>? SetEncryptionAgs { get; set; }
    public static Action? InitGameLanguage { get; set; }
    public static Action? UIManagerInitialize { get; set; }
    public static Action? VibrationManagerInitialize { get; set; }
    public static Action? ConfigManagerInitialize { get; set; }
    public static Action? GameManagerInitialize { get; set; }
    public static Action? VersionsInitialize { get; set; }
    public static Action? AudioManagerInitialize { get; set; }
    public static Action? AndroidRatingManagerInitialize { get; set; }
    public static Action? StoreDataInitialize { get; set; }
    public static Action? ActivityInitialize { get; set; }
    public static Action? TaskMgrInitialize { get; set; }
    public static Action? PropsMgrInitialize { get; set; }
    public static Action? MissionMgrInitialize { get; set; }

    // ---- download root ----
    public static Func<string?>? GetBaseDownloadRoot { get; set; }
    public static Action<string>? SetDownloadURL { get; set; }

    // ---- content load and first screen ----
    public static Action<string, Dictionary<string, object>?>? LogEvent { get; set; }
    /// <summary>
    /// An empty slot yields no Task at all: awaiting the result of a null-conditional call would
    /// then throw a NullReferenceException. Test the slot before awaiting, here and for the other
    /// slots that return a Task.
    /// </summary>
    public static Func<Task>? LoadMainLineDBAsync { get; set; }
    public static Func<string, Task>? LoadStoryDBAsync { get; set; }
    public static Func<Task>? LoadActivityDBAsync { get; set; }
    public static Func<Task>? LoadLanguageDBAsync { get; set; }
    public static Func<string, Task>? LoadMissionDBAsync { get; set; }
    public static Func<Task>? InitPatchPool { get; set; }
    /// <summary>
    /// A null-conditional call on an empty slot gives a bool? that is null, neither true nor false,
    /// so the caller has to choose the fallback.
    /// </summary>
    public static Func<bool>? IsFirstEnterGame { get; set; }
    /// <summary>
    /// The answer may be null when no level is found, and GoToUIGameView takes a nullable level, so
    /// the type system lets that null pass straight on to the window.
    /// </summary>
    public static Func<int, LevelType, ALevel?>? GetLevel { get; set; }
    public static Action<ALevel?>? GoToUIGameView { get; set; }
    public static Action? ShowMainView { get; set; }
    public static Action<string>? ShowToast { get; set; }
    public static Action? SetADTimestamp { get; set; }

    // ---- app services ready and user properties ----
    public static Action? CheckNormalExit { get; set; }
    public static Action<bool>? SetFirstEnterGameTimestamp { get; set; }
    public static Func<bool>? IsOpenDevMode { get; set; }
    public static Action<bool>? FetchAllRemote { get; set; }
    public static Action? ReportUserProperties { get; set; }
    public static Func<bool>? IsVpnUser { get; set; }
    public static Action<string, string>? SetAnalyticsUserProperty { get; set; }
    public static Func<bool>? AlreadyRequestCampaign { get; set; }
    /// <summary>
    /// Null can occur at three depths: the slot, the awaited answer, and the Campaign or Network
    /// inside it. Check them in that order.
    /// </summary>
    public static Func<Task<CampaignAttribution?>>? RequestAttribution { get; set; }
    public static Action<string>? SetUserCampaignInfo { get; set; }
    public static Action? SetAlreadyRequestCampaign { get; set; }
    public static Func<bool>? HasNotificationPermission { get; set; }
    public static Action? RequestNotificationPermission { get; set; }

    // ---- low memory, clean-up, versions, destroy ----
    public static Func<LowMemoryRule>? ReadLowMemoryQuit { get; set; }
    public static Func<Task>? UnloadUnusedAssets { get; set; }
    /// <summary>
    /// The slot, the list it returns and single entries in the list may each be null, so a loop
    /// over the levels must skip null entries. The next three slots follow the same pattern, the
    /// story and activity ones with one more level of nesting.
    /// </summary>
    public static Func<IReadOnlyList<ALevel?>?>? MainlineDBList { get; set; }
    public static Func<IReadOnlyList<ALevel?>?>? DailyLevelsDBList { get; set; }
    public static Func<IEnumerable<IReadOnlyList<ALevel?>?>?>? LocalStoryLevels { get; set; }
    public static Func<IEnumerable<IEnumerable<ALevel?>?>?>? LocalActivityLevels { get; set; }
    public static Func<string, string>? GetSavePath { get; set; }
    /// <summary>
    /// The result is a value tuple, so skipping an empty slot gives a null tuple and not a pair of
    /// empty strings.
    /// </summary>
    public static Func<(string AppVersion, string ResourceVersion)>? VersionNumbers { get; set; }
    public static Action? StoreDataOnDestroy { get; set; }
    public static Action? ActivityOnDestroy { get; set; }
    public static Action? ConfigManagerOnDestroy { get; set; }

    /// <summary>Empties every slot (tests start from a clean road).</summary>
    public static void Reset()
    {
        // Finds the slots by reflection, so a new public static property is cleared without being
        // listed here; a field or a non-public property would be missed. The first null is the
        // target object, which static properties do not have, and the second is the new value.
        // CanWrite passes over properties without a setter, for which SetValue would throw.
        foreach (var p in typeof(GameSeams).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite) p.SetValue(null, null);
    }
}
