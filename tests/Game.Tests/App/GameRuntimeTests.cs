/*
 * Runs the whole game on a headless host and checks its runtime services: retries of the remote
 * configuration, game speed, reactions to low memory, frame waits and the disk check. StartGame
 * builds the game from the fixture's substitutes, such as Remote, Device and LogSink, and the
 * tests steer it by setting those. Time passes only through Host.Step and its variants, so waits
 * are measured on the game's own clock and not in real time. Several tests recognise an action by
 * its log line.
 */
using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Sdk;
using Services.Device;
using Services.RemoteConfig;
using G = PuzzleGame.App.Game;

namespace Game.Tests.App;

public class RemoteRetryTests : AppFixture
{
    /// <summary>
    /// The wait is 2 to the power n, held at 64 from n = 6 on. The row for 40 shows that a power
    /// too large for an int still ends at the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(4, 16)]
    [InlineData(5, 32)]
    [InlineData(6, 64)]
    [InlineData(7, 64)]
    [InlineData(40, 64)]
    public void The_wait_doubles_up_to_64_seconds(int n, int seconds) => Assert.Equal(seconds, G.RetryDelaySeconds(n));

    [Fact]
    public void Failed_fetches_back_off_and_a_success_never_resets_the_count()
    {
        var game = StartGame();
        ServicesReady();
        var fetchTimes = new List<double>();
        var failuresLeft = 7;
        Remote.AutoAnswer = _ =>
        {
            fetchTimes.Add(Host.World.Time.Time);
            // The counter drops before the comparison, so starting from 7 gives six failures and a
            // success on the seventh fetch.
            return --failuresLeft > 0 ? RemoteValueFetch.Failed("offline") : RemoteValueFetch.Ok(new Dictionary<string, string>());
        };

        var start = Host.World.Time.Time;
        Host.Run(() => game.OnRemoteFetchComplete(false));
        // The waits add up to 190 seconds; the extra second absorbs the rounding of each wait to
        // whole frames.
        Host.StepSeconds(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);

        // Each wait is the gap to the fetch before it, and the first one is measured from the
        // moment the failure was reported.
        var waits = fetchTimes.Select((t, i) => t - (i == 0 ? start : fetchTimes[i - 1])).ToList();
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits.Select(w => (int)Math.Round(w)));
        // The failure reported by hand and the six failed fetches make seven, and the success that
        // followed left the count alone.
        Assert.Equal(7, game.RemoteRetryTimes);

        // The seventh fetch succeeded; the next failure still waits the capped time.
        fetchTimes.Clear();
        failuresLeft = 100;
        var again = Host.World.Time.Time;
        Host.Run(() => game.OnRemoteFetchComplete(false));
        // A count starting afresh would fetch after 2 seconds. Nothing may happen in 63, and the
        // next 1.1 pass the 64-second mark.
        Host.StepSeconds(63);
        Assert.Empty(fetchTimes);
        Host.StepSeconds(1.1);
        Assert.Single(fetchTimes);
        Assert.Equal(64, (int)Math.Round(fetchTimes[0] - again));
    }

    [Fact]
    public void The_retry_wait_follows_the_game_speed()
    {
        var game = StartGame();
        ServicesReady();
        var fetched = 0;
        Remote.AutoAnswer = _ => { fetched++; return RemoteValueFetch.Ok(new Dictionary<string, string>()); };

        // Pausing sets the time scale to 0, so the 2-second wait does not move during the ten
        // seconds stepped below.
        Host.Run(() => { game.OnRemoteFetchComplete(false); game.Pause(); });
        Host.StepSeconds(10);
        Assert.Equal(0, fetched);

        Host.Run(game.Resume);
        Host.StepSeconds(2.1);
        Assert.Equal(1, fetched);
    }
}

public class GameSpeedTests : AppFixture
{
    [Fact]
    public void Speed_written_through_the_game_reaches_the_one_settings_instance_and_the_clock()
    {
        var game = StartGame();
        Host.Step();
        var settings = G.Settings;

        G.GameSpeed = 2.5f;
        Assert.Same(settings, G.Settings);
        Assert.Equal(2.5f, G.Settings.GameSpeed);
        Assert.Equal(2.5, Host.World.Time.TimeScale);

        // A negative speed is stored as 0, and a speed of 0 counts as paused.
        G.GameSpeed = -3;
        Assert.Equal(0f, G.Settings.GameSpeed);
        Assert.True(G.IsGamePaused);
        game.NormalSpeed();
        Assert.Equal(1f, G.GameSpeed);
    }

    [Fact]
    public void Pause_keeps_the_speed_and_resume_restores_it()
    {
        var game = StartGame();
        Host.Step();
        G.GameSpeed = 1.5f;

        game.Pause();
        Assert.Equal(0, Host.World.Time.TimeScale);
        // The second pause must not save the current speed of 0 over the 1.5 kept by the first, or
        // resuming would leave the game stopped.
        game.Pause();
        game.Resume();
        Assert.Equal(1.5f, G.GameSpeed);

        // Resuming a game that is already running must leave its speed as it is.
        game.Resume();
        Assert.Equal(1.5f, G.GameSpeed);
    }

    [Fact]
    public void The_shipped_build_settings_are_read_from_the_resource()
    {
        // Loading falls back to defaults when the resource is missing, and the default version and
        // build mode equal the values expected below. Only this check shows that there was a file
        // to read.
        Assert.True(File.Exists(GameSettings.ResourcePath(Utility.Files.StreamingAssetsRoot)));
        var s = G.Settings;
        Assert.Equal("v0.2.0.8", s.HotupdateVersion);
        Assert.Equal("GooglePlay", s.Channel?.Name);
        Assert.Equal(BuildMode.Release, s.GameMode);
        Assert.NotNull(s.EncryptAgs);
    }
}

public class LowMemoryTests : AppFixture
{
    private sealed class PauseProbe : Component
    {
        public readonly List<string> Seen = new();
        protected override void OnApplicationPause(bool paused) => Seen.Add("pause " + paused);
    }

    [Fact]
    public void The_second_signal_quits_after_running_the_pause_save_path()
    {
        var memory = new MemoryPressure();
        var game = StartGame(memory: memory);
        PauseProbe probe = null!;
        Host.Run(() => probe = Host.World.CreateRoot("Probe").AddComponent<PauseProbe>());
        Host.Step();
        // The rule asks for cleaning and for quitting at a count of 2. The first signal therefore
        // only cleans, and the second quits without cleaning again.
        TuvoSDKExtensions.CacheData("low_memory_quit_clean", new LowMemoryQuit { triger_count = 2, is_quit = true, is_clean = true });

        Host.Run(game.OnLowMemory);
        Assert.False(Host.QuitRequested);
        Assert.Equal(1, LogSink.Lines.Count(l => l.Message == "OnLowMemory  释放内存"));
        Assert.Empty(probe.Seen);

        Host.Run(game.OnLowMemory);
        Assert.True(Host.QuitRequested);
        // Quitting has to send the pause notice to components, since that is where they save.
        Assert.Equal(["pause True"], probe.Seen);
        Assert.Equal(1, LogSink.Lines.Count(l => l.Message == "OnLowMemory  释放内存"));
    }

    [Fact]
    public void A_cleaning_signal_frees_the_pictures_of_a_closed_window_and_keeps_what_is_on_screen()
    {
        var load = 0L;
        // The reading is a pair of current load and high mark, and the lambda captures load, so
        // the test can raise it later.
        var memory = new MemoryPressure(() => (load, 100));
        StartGame(memory: memory);
        Assert.True(Host.StepUntil(() => UIManager.Instance.GetUI(UIID.UIGameView) != null, 1200), "the first level never opened");
        Host.Run(() => UIManager.Instance.Show(UIID.UISettings));
        Assert.True(Host.StepUntil(() => Host.Recorder.LastFrame.Any(d => d.TextureName == "ui_icon_sound"), 600), "the settings never showed their icons");
        var decoded = Host.World.GetService<Engine.Assets.IDecodedTextures>();
        var settingsIcon = decoded.Held.Single(t => t.Name == "ui_icon_sound");
        Host.Key(Engine.Input.KeyCode.Escape);
        Assert.True(Host.StepUntil(() => UIManager.Instance.GetUI(UIID.UISettings) == null, 600), "the settings never closed");
        Host.Step(2);
        // Closing the window does not drop its icon by itself. Without this check the later
        // absence would not prove that cleaning removed it.
        Assert.Contains(settingsIcon, decoded.Held);
        var onScreen = Host.Recorder.LastFrame.Where(d => d.Kind == Engine.Rendering.DrawKind.Quad).Select(d => d.TextureName).ToHashSet();
        TuvoSDKExtensions.CacheData("low_memory_quit_clean", new LowMemoryQuit { triger_count = 2, is_quit = false, is_clean = true });

        // The desktop's memory load crosses its high mark when the game next looks (every 5 s).
        load = 100;
        Host.Run(memory.Poll);

        Assert.Single(LogSink.Lines, l => l.Message == "OnLowMemory  释放内存");
        var held = decoded.Held.Select(t => t.Name).ToHashSet();
        Assert.DoesNotContain(settingsIcon, decoded.Held);
        // The first argument is the expected subset: each texture drawn in the last frame must
        // still be held after cleaning.
        Assert.Superset(onScreen, held);
        Assert.False(settingsIcon.Released, "the shared icon stays usable for the next showing");
        Assert.False(Host.QuitRequested);
    }

    [Fact]
    public void With_the_default_rule_a_signal_is_only_counted()
    {
        var game = StartGame();
        Host.Step();

        // No rule was cached in this test, so signals raise LowMemoryCount and cause neither
        // cleaning nor quitting.
        for (var i = 0; i < 3; i++) Host.Run(game.OnLowMemory);

        Assert.Equal(3, game.LowMemoryCount);
        Assert.DoesNotContain(LogSink.Lines, l => l.Message.StartsWith("OnLowMemory", StringComparison.Ordinal));
        Assert.False(Host.QuitRequested);
    }

    [Fact]
    public void The_desktop_signal_fires_once_per_rise_above_the_high_load()
    {
        var load = 10L;
        var memory = new MemoryPressure(() => (load, 100));
        var signals = 0;
        memory.LowMemory += () => signals++;

        memory.Poll();
        // The rise from 10 to 100 signals once and the repeated reading stays silent. Falling to
        // 50 arms it again, so 120 gives the second signal.
        load = 100; memory.Poll(); memory.Poll();
        load = 50; memory.Poll();
        load = 120; memory.Poll();

        Assert.Equal(2, signals);
    }
}

public class FrameWaitAndDiskTests : AppFixture
{
    [Fact]
    public void A_frame_wait_of_zero_runs_inside_the_call_and_of_n_after_n_frames()
    {
        var game = StartGame();
        Host.Step();
        var now = false;
        // Zero frames means the action has run by the time the call returns, with no step in
        // between.
        game.WaitFrame(() => now = true, 0);
        Assert.True(now);

        var ran = 0;
        Host.Run(() => game.WaitFrame(() => ran++, 3));
        Host.Step(2);
        Assert.Equal(0, ran);
        Host.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Quitting_stops_the_routines_of_the_root()
    {
        var game = StartGame();
        Host.Step();
        var ran = false;
        Host.Run(() => game.WaitFrame(() => ran = true, 5));

        // The quit notice must cancel the wait before its five frames are over; the ten steps that
        // follow would otherwise let it run.
        Host.World.MainLoop.Run(Host.World.NotifyQuit);
        Host.Step(10);

        Assert.False(ran);
        Assert.Equal(0, game.RoutineCount);
    }

    [Theory]
    [InlineData(101, false)]
    [InlineData(100, true)]
    [InlineData(0, true)]
    public void The_disk_check_cleans_below_101_MB(long freeMB, bool cleans)
    {
        Device.FreeMB = freeMB;
        var game = StartGame();
        Host.Step();
        // Cleaning is recognised by the line it logs with its running time.
        bool Cleaned() => LogSink.Contains("ClearHistory cost time = ");

        Host.Run(game.StartCheckDisk);
        // StartCheckDisk only schedules the work, so nothing is cleaned until the next frame.
        Assert.False(Cleaned());
        Host.Step();

        Assert.Equal(cleans, Cleaned());
        Assert.True(LogSink.Contains($"freeSpaceMB = {freeMB} MB"));
    }
}
