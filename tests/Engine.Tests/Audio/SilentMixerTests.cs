/*
 * Checks playback bookkeeping where no sound is heard. The first tests drive `SilentMixer`
 * directly with `_now` as its clock: they move the field forward and read the playback's state, so
 * no real time passes. The next ones go through `SoundChannel` on a `HeadlessHost`, where stepping
 * the host moves the clock and the mixer is looked up from the world. The last test opens
 * `RaylibAudio` without a device and expects it to record into its own silent mixer.
 */
using Engine.Audio;
using Engine.Audio.Raylib;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Tests.Audio;

public class SilentMixerTests
{
    /// <summary>
    /// The clock in seconds. xUnit makes a new instance for each test case, so it starts at 10
    /// every time; a start other than zero exposes mix-ups between clock time and time since the
    /// start.
    /// </summary>
    private double _now = 10;
    private static readonly AudioClip Half = ToneGenerator.Tone("half", 440, 0.5, sampleRate: 8000);

    /// <summary>
    /// The mixer receives a function and not a value, so later changes to `_now` reach playbacks
    /// already under way.
    /// </summary>
    private SilentMixer Mixer() => new(() => _now);

    [Theory]
    [InlineData(0.0, true, 0.0)]
    [InlineData(0.3, true, 0.3)]
    [InlineData(0.4999, true, 0.4999)]
    [InlineData(0.5, false, 0.0)]
    [InlineData(2.0, false, 0.0)]
    public void A_clip_plays_for_exactly_its_duration(double elapsed, bool playing, double time)
    {
        var mixer = Mixer();
        var p = mixer.Play(Half, new PlayRequest("fx"));
        _now += elapsed;

        Assert.Equal(playing, p.IsPlaying);
        Assert.Equal(!playing, p.IsFinished);
        Assert.Equal(time, p.Time, 9);
        // Played time stops growing at the clip's 0.5 seconds, whereas `Time` falls back to 0 once
        // the clip has ended.
        Assert.Equal(Math.Min(elapsed, 0.5), p.PlayedSeconds, 9);
        if (!playing)
        {
            // The end is the start plus the duration, 10 + 0.5, and not the moment someone asks:
            // in the last case the clock already reads 12.
            Assert.Equal(10.5, p.EndedAt!.Value, 9);
            Assert.Equal(PlaybackEnd.Finished, p.EndReason);
        }
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing_until_stopped()
    {
        var mixer = Mixer();
        var p = mixer.Play(Half, new PlayRequest("bgm", Loop: true));
        _now += 1.7;
        Assert.True(p.IsPlaying);
        // 1.7 seconds are three whole passes of 0.5 plus 0.2 into the fourth. `PlayedSeconds` does
        // not wrap.
        Assert.Equal(0.2, p.Time, 9);
        Assert.Equal(1.7, p.PlayedSeconds, 9);

        p.Stop();
        _now += 5;
        Assert.False(p.IsPlaying);
        Assert.Equal(PlaybackEnd.Stopped, p.EndReason);
        // The five seconds added after the stop must not move the recorded end from 10 + 1.7.
        Assert.Equal(11.7, p.EndedAt!.Value, 9);
        Assert.Equal(1.7, p.PlayedSeconds, 9);
        Assert.Equal(0, p.Time);
    }

    [Fact]
    public void Turning_looping_off_ends_the_playback_at_the_end_of_the_current_pass()
    {
        var mixer = Mixer();
        var p = mixer.Play(Half, new PlayRequest("bgm", Loop: true));
        _now += 1.1; // third pass, 0.1 s in
        p.Loop = false;
        _now += 0.39;
        Assert.True(p.IsPlaying);
        _now += 0.02;
        Assert.True(p.IsFinished);
        // Passes end at 10.5, 11.0 and 11.5, and looping was switched off at 11.1. The check at
        // 11.49 still finds it playing, while the one at 11.51 finds it ended at 11.5.
        Assert.Equal(11.5, p.EndedAt!.Value, 9);
        Assert.Equal(1.5, p.PlayedSeconds, 9);
    }

    [Fact]
    public void Paused_time_does_not_count_and_stopping_early_records_what_was_heard()
    {
        var mixer = Mixer();
        var p = mixer.Play(Half, new PlayRequest("fx", Volume: 2f));
        // The requested volume of 2 is clamped to 1.
        Assert.Equal(1f, p.Volume);
        _now += 0.2;
        p.Pause();
        _now += 3;
        Assert.True(p.IsPaused);
        Assert.False(p.IsPlaying);
        Assert.Equal(0.2, p.Time, 9);
        p.Resume();
        _now += 0.29;
        Assert.True(p.IsPlaying);
        _now += 0.02;
        Assert.True(p.IsFinished);
        // The pause lasts from 10.2 to 13.2 and leaves 0.3 seconds of the clip to play, hence
        // 13.5.
        Assert.Equal(13.5, p.EndedAt!.Value, 9);
        Assert.Equal(0.5, p.PlayedSeconds, 9);

        var q = mixer.Play(Half, new PlayRequest("fx2", StartAt: 0.4));
        _now += 0.05;
        q.Stop();
        // Starting at 0.4 and stopping 0.05 later counts 0.05, the part that was heard, and not
        // the position 0.45.
        Assert.Equal(0.05, q.PlayedSeconds, 9);
        Assert.Equal(["fx", "fx2"], mixer.History.Select(h => h.Source));
        Assert.Empty(mixer.Playing);
    }

    [Fact]
    public void An_empty_clip_ends_at_once_even_when_looping()
    {
        var mixer = Mixer();
        var empty = ToneGenerator.Silence("none", 0);
        // A clip of zero length has no pass to wrap into, so the loop flag must not keep it alive.
        Assert.True(mixer.Play(empty, new PlayRequest("a", Loop: true)).IsFinished);
        Assert.True(mixer.Play(empty, new PlayRequest("b")).IsFinished);
    }

    // ---- the channel component on a headless world ----

    [Fact]
    public void A_channel_plays_through_the_worlds_silent_mixer_on_the_world_clock()
    {
        using var host = new HeadlessHost();
        var node = host.World.CreateRoot("AudioManager").AddChild("SE");
        var channel = node.AddComponent<SoundChannel>();
        channel.Clip = Half;
        channel.Volume = 0.3f;
        host.Step();

        channel.Play();
        host.StepSeconds(0.25);
        Assert.True(channel.IsPlaying);
        // The host advances in frames, so the position is checked within a hundredth of a second
        // and not exactly.
        Assert.InRange(channel.Time, 0.24, 0.26);
        host.StepSeconds(0.3);
        Assert.False(channel.IsPlaying);
        Assert.Equal(0, channel.Time);

        var mixer = Assert.IsType<SilentMixer>(host.World.GetAudioBackend());
        var record = Assert.Single(mixer.History);
        Assert.Equal(("half", "AudioManager/SE", 0.3f), (record.ClipName, record.Source, record.Volume));
        // The clock has moved about 0.55 seconds by now, but the record holds the clip's own 0.5.
        // The source name is the node's path from its root.
        Assert.Equal(0.5, record.PlayedSeconds, 9);
    }

    public static TheoryData<string> Interruptions => ["deactivate", "destroy", "change-clip", "stop", "play-again"];

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_channel_stops_what_it_plays_when_interrupted(string how)
    {
        using var host = new HeadlessHost();
        var node = host.World.CreateRoot("BGM");
        var channel = node.AddComponent<SoundChannel>();
        channel.Clip = Half;
        // Looping keeps the clip from ending by itself, so a finished playback can only come from
        // the interruption.
        channel.Loop = true;
        host.Step();
        channel.Play();
        host.Step();
        // The playback is held here because "play-again" gives the channel a new one, and the
        // check below is about the old one.
        var first = channel.Voice!;

        switch (how)
        {
            case "deactivate": node.SetActive(false); break;
            case "destroy": node.DestroyNow(); break;
            case "change-clip": channel.Clip = ToneGenerator.Tone("other", 220, 1); break;
            case "stop": channel.Stop(); break;
            case "play-again": channel.Play(); break;
        }
        host.Step();

        Assert.True(first.IsFinished);
        // Playing again is the one case that leaves the channel sounding; changing the clip stops
        // the old one without starting the new.
        Assert.Equal(how == "play-again", channel.IsPlaying);
    }

    [Fact]
    public void Loop_and_volume_changes_reach_the_playback_in_progress()
    {
        using var host = new HeadlessHost();
        var channel = host.World.CreateRoot("BGM").AddComponent<SoundChannel>();
        channel.Clip = Half;
        host.Step();
        channel.Play();
        channel.Loop = true;
        channel.Volume = 0.6f;
        // 1.2 seconds is well past the clip's 0.5, so it still plays only if the loop flag set
        // after `Play` reached the running playback.
        host.StepSeconds(1.2);
        Assert.True(channel.IsPlaying);
        Assert.Equal(0.6f, channel.Voice!.Volume);
        channel.Pause();
        Assert.True(channel.IsPaused);
        channel.Resume();
        Assert.True(channel.IsPlaying);
    }

    [Fact]
    public void Without_a_device_the_window_backend_says_so_once_and_records_like_the_silent_mixer()
    {
        var log = new MemoryLogSink();
        // The logger is shared by the whole process, so the sink must come off again in the
        // `finally` block even if a check fails.
        Logger.AddSink(log);
        try
        {
            using var audio = new RaylibAudio(() => _now, openDevice: () => false);
            var p = audio.Play(Half, new PlayRequest("fx"));
            audio.Play(Half, new PlayRequest("fx"));
            audio.Update();
            _now += 0.6;

            Assert.False(audio.IsAudible);
            Assert.True(p.IsFinished);
            Assert.Equal(2, audio.Silent!.History.Count);
            // Two plays and an update give three chances to report the missing device, and a
            // single line is expected.
            Assert.Single(log.Lines, l => l.Message.Contains("no audio device"));
        }
        finally { Logger.RemoveSink(log); }
    }
}
