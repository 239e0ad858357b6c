using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace Game.Tests.Shared;

/// <summary>
/// Everything process-wide a test of the game can touch, put back as a fresh process has it: what still
/// runs is stopped first, then the SDK, purchases and analytics, the seams, the event bus, the singletons
/// and timers, the save store, the bundle pipeline, language, audio and device answers, the clocks and
/// the resource roots. Fixtures call it before and after each test (and a "restart" calls it between runs).
/// </summary>
internal static class GameProcessState
{
    public static void Reset()
    {
        // The lines of this test (and of what it starts) reach only its own sinks, whatever runs beside it.
        Engine.Logging.Logger.EnsureScope();

        // What may still be running or holding files.
        AnalyticsRegistration.ResetProcessState();
        SdkLog.StopFile();
        // Tests read info lines, so every build configuration runs them at the full level; the release
        // level itself is checked by the log's own tests.
        SdkLog.Level = SdkLog.LogLevel.Max;

        // SDK, remote values and purchases.
        TuvoSDK.ResetProcessState();
        TuvoSDK.ResetPurchaseState();
        TuvoProducts.Reset();
        IAPManager.ResetInstance();
        TuvoSDKExtensions.ClearCache();
        RemoteConfigRegistry.ResetRows();

        // The event bus.
        EventManager.Clear();

        // Singletons, timers and routines.
        PlayerData.ResetInstance();
        PuzzleGame.Ads.ADManager.ResetInstance();
        ConfigManager.ResetInstance();
        StoreData.ResetInstance();
        TaskMgr.ResetInstance();
        PuzzleGame.Features.Mission.MissionMgr.ResetInstance();
        PuzzleGame.App.Timer.ResetInstance();
        Coroutiner.ResetInstance();
        BuffMgr.ResetInstance();
        PropsMgr.ResetInstance();
        GuideMgr.ResetInstance();
        PuzzleGame.Features.Activity.ResetInstance();
        GameManager.ResetInstance();
        UIManager.ResetInstance();
        CommentManager.ResetInstance();
        MailManager.ResetInstance();
        AndroidRatingManager.ResetInstance();
        PuzzleGame.Features.Story.StoryHelper.ResetProcessState();
        PuzzleGame.App.Game.ResetProcessState();

        // The save store.
        LocalStoreage.Detach();

        // The bundle pipeline.
        AssetBundleManager.ResetState();
        Download.ResetRegistry();
        HttpContentAccess.Reset();
        Versions.Reset();
        PathTools.Reset();

        // Language, device quality and network answers.
        ILUtil.Reset();
        LocalizationSupporter.Reset();
        DevicePerformanceUtil.Reset();

        // Audio and haptics.
        AudioManager.ResetInstance();
        VibrationManager.ResetInstance();

        // The clock, randomness, device answers, resource root, download limits, cipher settings and the
        // game's own flags live in the world of each game, so a new host starts from fresh ones; what a
        // test with no world set is put back here.
        Engine.Scene.WorldLocals.ResetProcessValues();
        // The current world is left to the hosts (a disposed host clears its own) and to the fixtures that
        // set it: cleared here as well, the late retries of a cancelled fetch in a host-less bundle test
        // came to be logged while a later start-up test was listening for errors.
    }
}
