/*
 * Checks vibration from the facade's calls down to the handler that receives them, in two
 * fixtures. The first starts the game with a recording handler and flips that handler's abilities
 * between calls, then compares the returned value, what was played and what was logged since the
 * start. The second supplies no handler, so the game runs on the desktop one, and the exact
 * command and JSON sent are compared. xUnit builds a new fixture for each test case, so each case
 * has its own game and an empty record of calls.
 */
using Engine.Logging;
using Game.Tests.App;
using PuzzleGame.Sdk;

namespace Game.Tests.Sdk;

/// <summary>The facade's vibration members on the game started with a device handler whose abilities the test sets.</summary>
public sealed class VibrationFacadeTests : AppFixture
{
    /// <summary>
    /// The same instance stays in the running game, so a test can change an ability after the start
    /// and the next facade call sees it.
    /// </summary>
    private readonly Device _device = new();
    private readonly int _startLines;

    public VibrationFacadeTests()
    {
        // Set before StartGame, because the game takes its handler as it starts.
        Vibration = _device;
        StartGame();
        Host.Step();
        // Counted after the first step, so lines logged by the start and that frame are skipped
        // and a test can demand exactly one error line.
        _startLines = LogSink.Lines.Count;
    }

    /// <summary>
    /// By default it vibrates and takes custom patterns but has neither amplitude control nor
    /// effects; tests override only what they need.
    /// </summary>
    private sealed class Device : IVibrationLib
    {
        public bool HasVibrator { get; set; } = true;
        public bool HasAmplitudeControl { get; set; }
        public bool HasCustomVibrationsSupport { get; set; } = true;
        public bool HasVibrationEffect { get; set; }
        public bool Throws { get; set; }
        public List<VibrateData> Played { get; } = new();

        public void Vibrate(VibrationCommand command, VibrateData data)
        {
            // Throws before recording, so a failed call leaves Played empty.
            if (Throws) throw new InvalidOperationException("handler gone");
            Played.Add(data);
        }
    }

    /// <summary>What the test's own calls logged, after the start.</summary>
    private IEnumerable<string> Lines(LogLevel level) =>
        LogSink.Lines.Skip(_startLines).Where(l => l.Level == level && l.Message.Contains("[Vibration]")).Select(l => l.Message);

    /// <summary>
    /// All four values are the opposite of the handler's defaults, so an answer that ignored the
    /// device would show up.
    /// </summary>
    [Fact]
    public void Capability_queries_answer_what_the_device_says()
    {
        _device.HasVibrator = false;
        _device.HasAmplitudeControl = true;
        _device.HasVibrationEffect = true;
        _device.HasCustomVibrationsSupport = false;

        Assert.Equal((false, true, true, false),
            (TuvoSDK.HasVibrationCapability(), TuvoSDK.SupportsAmplitudeControl(), TuvoSDK.SupportsVibrationEffect(), TuvoSDK.SupportsCustomVibration()));
    }

    [Fact]
    public void A_second_game_started_on_another_thread_keeps_its_own_handler_and_identity_service()
    {
        PuzzleGame.Sdk.IIdentityService? mine = null;
        Host.Run(() => mine = AppServicesUtil.Identity);
        Assert.NotNull(mine);

        // A folder of its own keeps the second game's data apart from the first game's.
        var secondRoot = Path.Combine(TempRoot, "second");
        Directory.CreateDirectory(secondRoot);
        // LongRunning gives the second game a thread of its own, and Result blocks until that game
        // has run and its host is disposed.
        var other = Task.Factory.StartNew(() =>
        {
            using var second = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Headless = true, DataDir = secondRoot });
            PuzzleGame.GameComposition.Launch(second, new Engine.Storage.DataFolder(secondRoot), b =>
            {
                // No vibration handler is set here, so the second game falls back to the desktop
                // one.
                b.Sdk = new SdkStartOptions { LogToFile = false, DependencyCheckDelay = TimeSpan.Zero, RemoteSource = Remote };
                b.Analytics = new AnalyticsOptions { InstallCrashHandler = false };
            });
            IVibrationLib lib = null!;
            PuzzleGame.Sdk.IIdentityService? identity = null;
            second.Run(() =>
            {
                lib = VibrationService.Library;
                identity = AppServicesUtil.Identity;
                // One real call shows where it lands: a single entry in the second game's Sent and
                // nothing in this game's Played.
                VibrationService.Heavy();
            });
            return (Lib: lib, Identity: identity);
        }, TaskCreationOptions.LongRunning).Result;

        var desktop = Assert.IsType<VibrationLibDesktop>(other.Lib);
        Assert.Single(desktop.Sent);
        Assert.NotNull(other.Identity);
        Assert.NotSame(mine, other.Identity);
        // Read again after the second game has come and gone, to show that neither its start nor
        // its disposal replaced this game's services.
        Host.Run(() =>
        {
            Assert.Same(_device, VibrationService.Library);
            Assert.Same(mine, AppServicesUtil.Identity);
        });
        Assert.Empty(_device.Played);
    }

    [Theory]
    [InlineData(VibrateType.Light, "Light")]
    [InlineData(VibrateType.Medium, "Medium")]
    [InlineData(VibrateType.Heavy, "Heavy")]
    [InlineData(VibrateType.Double, "Double")]
    [InlineData(VibrateType.Selection, "Selection")]
    public void A_preset_plays_its_own_style(VibrateType type, string style)
    {
        Assert.True(TuvoSDK.Vibrate(type));
        Assert.Equal([style], _device.Played.Select(p => p.style));
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains("[Vibration] Triggered vibration type: " + type));
    }

    [Fact]
    public void A_preset_fails_without_a_vibrator_or_when_the_handler_throws()
    {
        _device.HasVibrator = false;
        Assert.False(TuvoSDK.Vibrate(VibrateType.Heavy));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("[Vibration] Device does not support vibration!"));

        // The vibrator has to be back first, or the call would be refused before it reached the
        // throwing handler.
        _device.HasVibrator = true;
        _device.Throws = true;
        Assert.False(TuvoSDK.Vibrate(VibrateType.Heavy));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("[Vibration] Failed to execute vibration: handler gone"));
        Assert.Empty(_device.Played);
    }

    /// <summary>
    /// Intensities 1 and 255 are the accepted ends, 0 and 256 the first values outside. With 5, -1,
    /// 300 only -1 is reported, since checking stops at the first bad value. A pattern entry of 0
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 50 }, new[] { 1, 255 }, null)]
    [InlineData(new[] { 10 }, new[] { 0 }, "[Vibration] Invalid intensity: 0. Must be between 1 and 255")]
    [InlineData(new[] { 10 }, new[] { 256 }, "[Vibration] Invalid intensity: 256. Must be between 1 and 255")]
    [InlineData(new[] { 10, 20, 30 }, new[] { 5, -1, 300 }, "[Vibration] Invalid intensity: -1. Must be between 1 and 255")]
    [InlineData(new[] { 10, 20 }, new[] { 5 }, "[Vibration] Pattern and intensities must have same length!")]
    [InlineData(null, new[] { 5 }, "[Vibration] Invalid parameters: pattern or intensities is null!")]
    [InlineData(new[] { 5 }, null, "[Vibration] Invalid parameters: pattern or intensities is null!")]
    public void Custom_vibration_plays_only_checked_parameters(int[]? pattern, int[]? intensities, string? error)
    {
        var played = TuvoSDK.CustomVibrate(pattern, intensities);

        Assert.Equal(error == null, played);
        if (error == null)
        {
            var data = Assert.Single(_device.Played);
            Assert.Equal(pattern, data.pattern);
            Assert.Equal(intensities, data.intensities);
            Assert.Contains(Lines(LogLevel.Info), l => l.Contains("[Vibration] Triggered custom vibration with 2 patterns"));
        }
        else
        {
            Assert.Empty(_device.Played);
            Assert.Contains(error, Assert.Single(Lines(LogLevel.Error)));
        }
    }

    [Fact]
    public void Custom_vibration_is_refused_by_a_device_without_custom_patterns()
    {
        _device.HasCustomVibrationsSupport = false;

        // The parameters are valid, so only the missing ability can cause the refusal.
        Assert.False(TuvoSDK.CustomVibrate([10], [100]));
        Assert.Empty(_device.Played);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("[Vibration] Device does not support custom vibration!"));
    }
}

/// <summary>The desktop's handler, which the game has when it is started without one of its own.</summary>
public sealed class VibrationPresetTests : AppFixture
{
    public VibrationPresetTests() => StartGame();

    /// <summary>
    /// Presets carry only a style, with empty arrays. The custom row goes straight to the service,
    /// past the facade's range check, so its intensity 0 arrives in the JSON unchanged.
    /// </summary>
    [Theory]
    [InlineData("light", "{\"style\":\"Light\",\"pattern\":[],\"intensities\":[]}")]
    [InlineData("double", "{\"style\":\"Double\",\"pattern\":[],\"intensities\":[]}")]
    [InlineData("custom", "{\"style\":\"Custom\",\"pattern\":[0,50],\"intensities\":[0,255]}")]
    public void The_vibration_service_sends_the_command_and_json_of_each_preset(string preset, string json)
    {
        var lib = Assert.IsType<VibrationLibDesktop>(VibrationService.Library);
        switch (preset)
        {
            case "light": VibrationService.Light(); break;
            case "double": VibrationService.Double(); break;
            default: VibrationService.CustomVibrate(new VibrateData([0, 50], [0, 255], VibrationStyle.Custom)); break;
        }
        // Compares the whole list, so an extra send, even one made during the start, would fail
        // too.
        Assert.Equal([("Vibrate", json)], lib.Sent);
    }
}
