/*
 * Tests three device-facing parts against a headless host: the observer that samples network
 * reachability, the quality presets and the VPN check. The constructor resets the process state
 * before it makes the host's world current and adds the log sink, and Dispose resets it again,
 * because the tested code is reached through static members. Observe replaces the static reading
 * delegate and listener first and only then creates the component; stepping the host moves scene
 * time on, and reported changes collect in _heard.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;
using PuzzleGame.App;
using Game.Tests.Shared;

namespace Game.Tests.Audio;

public sealed class DeviceCheckTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { Headless = true });
    private readonly MemoryLogSink _log = new();
    private readonly List<InternetReachability> _heard = new();

    /// <summary>
    /// Appends to the test's own list, so listeners made by successive Observe calls share one
    /// record.
    /// </summary>
    private sealed class Listener(List<InternetReachability> heard) : INetworkListener
    {
        public void OnReachablityChanged(InternetReachability r) => heard.Add(r);
    }

    public DeviceCheckTests()
    {
        GameProcessState.Reset();
        World.Current = _host.World;
        Logger.AddSink(_log);
    }

    public void Dispose()
    {
        _host.Dispose();
        Logger.RemoveSink(_log);
        GameProcessState.Reset();
    }

    /// <summary>Starts an observer whose reading follows a timeline of (from scene time, value).</summary>
    private NetworkObserver Observe(bool withListener, params (double From, InternetReachability Value)[] timeline)
    {
        // The value is worked out from scene time at each call. Entries must be in ascending order
        // and the first must already have begun, since Last takes the latest entry begun and
        // throws when there is none. The 1e-9 lets an entry count when summed frame times land
        // just under its start.
        NetworkObserver.ReadReachability = _ =>
        {
            var now = _host.World.Time.Time;
            return Task.FromResult(timeline.Last(t => t.From <= now + 1e-9).Value);
        };
        NetworkObserver.listener = withListener ? new Listener(_heard) : null;
        NetworkObserver o = null!;
        _host.Run(() => o = _host.World.CreateRoot("net").AddComponent<NetworkObserver>());
        return o;
    }

    [Fact]
    public void A_flip_that_comes_back_between_two_samples_is_not_reported()
    {
        // The carrier value holds for only 0.3 s, from 0.55 to 0.85. Samples at 0.5 and 1.0, for
        // example, would both read the local network, so there is no change to report or store.
        var lan = InternetReachability.ViaLocalAreaNetwork;
        var o = Observe(true, (0, lan), (0.55, InternetReachability.ViaCarrierDataNetwork), (0.85, lan));
        _host.StepSeconds(2);
        Assert.Empty(_heard);
        Assert.Equal(lan, o.m_Reachability);
    }

    [Fact]
    public void A_change_is_reported_once_and_stored_even_without_a_listener()
    {
        var o = Observe(true, (0, InternetReachability.ViaLocalAreaNetwork), (0.6, InternetReachability.NotReachable));
        _host.StepSeconds(3);
        Assert.Equal([InternetReachability.NotReachable], _heard);

        // Observe sets the static listener to null here, so _heard must keep just the entry from
        // the first half, while the new value still reaches m_Reachability.
        var quiet = Observe(false, (0, InternetReachability.ViaLocalAreaNetwork), (0.3, InternetReachability.ViaCarrierDataNetwork));
        _host.StepSeconds(1);
        Assert.Equal(InternetReachability.ViaCarrierDataNetwork, quiet.m_Reachability);
        Assert.Single(_heard);
    }

    [Fact]
    public void A_stopped_observer_samples_nothing_until_restarted()
    {
        var o = Observe(true, (0, InternetReachability.ViaLocalAreaNetwork), (0.2, InternetReachability.NotReachable));
        // One step lets the observer run before it is stopped. The value flips at 0.2, during the
        // stop, so the flip may be heard only after ReStart.
        _host.Step();
        o.Stop();
        _host.StepSeconds(2);
        Assert.Empty(_heard);
        o.ReStart();
        _host.StepSeconds(0.6);
        Assert.Equal([InternetReachability.NotReachable], _heard);
    }

    [Fact]
    public void A_slow_reading_never_holds_a_frame_and_its_answer_is_taken_when_ready()
    {
        // The first reading completes at once and gives the value to compare with; later calls get
        // this one unfinished task until the test completes it.
        var pending = new TaskCompletionSource<InternetReachability>();
        var first = true;
        NetworkObserver.ReadReachability = _ =>
        {
            if (!first) return pending.Task;
            first = false;
            return Task.FromResult(InternetReachability.ViaLocalAreaNetwork);
        };
        NetworkObserver.listener = new Listener(_heard);
        _host.Run(() => _host.World.CreateRoot("net").AddComponent<NetworkObserver>());
        var frames = _host.World.Time.FrameCount;
        _host.StepSeconds(2);
        // Two seconds at 60 frames a second are 120 frames, and the bound allows one fewer. A
        // frame that waited for the pending reading would stall the count.
        Assert.True(_host.World.Time.FrameCount - frames >= 119);
        Assert.Empty(_heard);
        pending.SetResult(InternetReachability.NotReachable);
        _host.Step();
        Assert.Equal([InternetReachability.NotReachable], _heard);
    }

    [Theory]
    [InlineData(QualityLevel.Mid)]
    [InlineData(QualityLevel.High)]
    public void Only_the_low_preset_changes_anything(QualityLevel level)
    {
        var rate = _host.World.Time.TargetFrameRate;
        DevicePerformanceUtil.SetQualitySettings(level);
        Assert.Equal(rate, _host.World.Time.TargetFrameRate);
        // Mid and High both end at index 2, whereas Low ends at 0.
        Assert.Equal(2, DevicePerformanceUtil.Current.QualityLevelIndex);
    }

    [Fact]
    public void The_low_preset_runs_at_30_frames_a_second_without_vsync()
    {
        DevicePerformanceUtil.SetQualitySettings(QualityLevel.Low);
        Assert.Equal(30, _host.World.Time.TargetFrameRate);
        Assert.Equal((0, 0, 30f, 0), (DevicePerformanceUtil.Current.VSyncCount, DevicePerformanceUtil.Current.AntiAliasing,
            DevicePerformanceUtil.Current.ShadowDistance, DevicePerformanceUtil.Current.QualityLevelIndex));
    }

    [Theory]
    [InlineData(true, null, "IsVPNOrProxy: True")]
    [InlineData(false, null, "IsVPNOrProxy: False")]
    [InlineData(false, "plug-in missing", "IsVPNOrProxy: False")]
    public void The_vpn_check_answers_and_never_throws(bool active, string? error, string line)
    {
        // When an error text is given the fake throws it, so the third row expects two log lines:
        // the error itself and the answer false.
        Utility.SystemInfo = new Game.Tests.App.FakeSystemInfo { VpnAnswer = () => error == null ? active : throw new InvalidOperationException(error) };
        Assert.Equal(active, VPNHelper.IsVPNOrProxy());
        Assert.Contains(_log.Lines, l => l.Message == line);
        Assert.Equal(error == null ? 0 : 1, _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "IsVPNOrProxy: " + error));
    }
}
