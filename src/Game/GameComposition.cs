using Engine.Assets;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using PuzzleGame.Features.Mission;
using PuzzleGame.Features.Story;
using PuzzleGame.Menu;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame;

/// <summary>
/// The composition root: opens the stores and creates the services outside the game (preferences,
/// the SDK's environment, the simulated store, the analytics backends), then builds the first scene.
/// Both hosts start the game through here, so the window and the headless runs take one road.
/// </summary>
public static class GameComposition
{
    public const string AppName = "PuzzleGame";

    public static Game Launch(Host host, DataFolder data, Action<GameStartOptionsBuilder>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(data);
        var builder = new GameStartOptionsBuilder(data);
        configure?.Invoke(builder);
        JsonContracts.Install();

        host.World.GetOrAddService(PointerRouter.Install);
        host.World.GetOrAddService(Keyboard.Install);

        // What needs no stored value comes first: on a first start the database library's own start-up
        // (shared with the desktop's warm-up thread) is still under way here.
        AudioSetup.Install(host.World);
        // The device language is the desktop's own; it is captured before the start-up sets en-US.
        LanguageSetup.Install(builder.DeviceLanguage == null ? null : [LanguageSetup.LanguageOption, builder.DeviceLanguage]);
        PlayTemplates.Register(TemplateRegistry.Of(host.World));
        ActivityTemplates.Register(TemplateRegistry.Of(host.World));
        ActivityMapTemplates.Register(TemplateRegistry.Of(host.World));
        ActivityWindowTemplates.Register(TemplateRegistry.Of(host.World));
        StoryTemplates.Register(TemplateRegistry.Of(host.World));
        MenuModule.Register(host.World);
        Features.Daily.DailyTemplates.Register(TemplateRegistry.Of(host.World));
        Devtools.DebuggerTemplates.Register(TemplateRegistry.Of(host.World));
        Devtools.DebugConsoleTemplate.Register(TemplateRegistry.Of(host.World));
        Devtools.QaTemplates.Register(TemplateRegistry.Of(host.World));
        Devtools.TestSceneTemplates.Register(TemplateRegistry.Of(host.World));
        Devtools.QaToolSettings.Current = builder.QaTools;
        MissionModule.Register(host.World);

        PlayerDataStartup.SweepStaleTemps(data);
        CachedPreferences preferences;
        if (builder.Preferences != null) PlayerDataStartup.Install(host.World, preferences = builder.Preferences);
        else preferences = PlayerDataStartup.Install(host.World, data);
        SdkStartup.Install(host.World, data, preferences, builder.Sdk, builder.OutsideCallbacks);
        PurchaseSetup.Install(host.World, data, preferences, builder.Purchases, builder.OutsideCallbacks);
        AnalyticsRegistration.Install(host.World, data, preferences, builder.Analytics);
        var game = GameBootstrap.Start(host, builder.Build(), new GameModules());
        // After the start has set the shipped content's folder, which the stand-in seeds its state from.
        Devtools.QaLocalService.StartIfAsked(host.World, data, builder.QaTools);
        return game;
    }
}

/// <summary>What a host may change about the start before it runs (tests pass their clock and device answers).</summary>
public sealed class GameStartOptionsBuilder(DataFolder data)
{
    public DataFolder Data { get; } = data;

    /// <summary>The preferences store; the data folder's own database when null.</summary>
    public CachedPreferences? Preferences { get; set; }
    public SdkStartOptions Sdk { get; set; } = new();

    /// <summary>No identity host or collector by default: the backends only write their files in the data folder.</summary>
    public AnalyticsOptions Analytics { get; set; } = new();

    /// <summary>The desktop store's set-up; who decides each purchase (the game's confirm popup by default).</summary>
    public PurchaseOptions? Purchases { get; set; }
    public Func<DataFolder, GameStartOptions>? Options { get; set; }

    /// <summary>The device's language as a culture name ("ar-SA"); the desktop's own language when null.</summary>
    public string? DeviceLanguage { get; set; }

    /// <summary>
    /// The thread the desktop's store, consent form, notification dialog and app-services check answer on,
    /// as the outside SDKs do on a device; the main loop when null. The window sets one, and so do the
    /// tests that run the game as the window does.
    /// </summary>
    public Services.CallbackThread? OutsideCallbacks { get; set; }

    /// <summary>The QA tools' service address and access codes (developer builds only).</summary>
    public Devtools.QaToolSettings QaTools { get; set; } = new();

    public GameStartOptions Build() => Options?.Invoke(Data) ?? new GameStartOptions { Data = Data };
}
