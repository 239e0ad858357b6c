/*
 * Checks which sounds the audio manager starts, keeps, drops or silences, without a sound device.
 * The manager gets its clips and sound table from HeldAudioAssets, which can hold back answers to
 * imitate slow loads, and plays into a SilentMixer whose history the tests inspect. The
 * constructor prepares the world, preferences, mixer and table; a test then adjusts them and calls
 * Started, which creates and initializes the manager. Window events, vibration and the parsing of
 * the sound table are covered as well.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using Game.Tests.Shared;

namespace Game.Tests.Audio;

/// <summary>Asset answers the test releases by hand, in any order, to stand for slow loads.</summary>
internal sealed class HeldAudioAssets : IAudioAssets
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Entries stay in the list after they are answered, so an index always means the same request
    /// whatever the order of arrival.
    /// </summary>
    public readonly List<(string Path, Action<AudioClip> Arrive)> Waiting = new();
    public bool Hold { get; set; }
    public AudioConfigSO? Table { get; set; }
    /// <summary>
    /// Null until a table is requested while HoldConfig is set. The test then calls it to deliver
    /// the table.
    /// </summary>
    public Action<AudioConfigSO?>? ConfigArrival { get; private set; }
    public bool HoldConfig { get; set; }
    public int Requests { get; private set; }

    /// <summary>
    /// Keeps one clip per path, so repeated loads return the same object. Each tone lasts one
    /// second, a length the source pool test depends on.
    /// </summary>
    public AudioClip Clip(string path) =>
        _clips.TryGetValue(path, out var c) ? c : _clips[path] = ToneGenerator.Tone(path, 440, 1.0, sampleRate: 8000);

    /// <summary>
    /// Answered at once even while Hold is set: only clips and the table can be delayed. It needs
    /// World.Current to be set.
    /// </summary>
    public void LoadTemplate(string path, string tag, Action<Node> arrived) =>
        arrived(TemplateRegistry.Of(World.Current!).Instantiate(path));

    public void LoadConfig(string path, string tag, Action<AudioConfigSO?> arrived)
    {
        if (HoldConfig) ConfigArrival = arrived;
        else arrived(Table);
    }

    public void LoadClip(string path, string tag, Action<AudioClip> arrived)
    {
        Requests++;
        if (Hold) Waiting.Add((path, arrived));
        else arrived(Clip(path));
    }

    public AudioClip? LoadClip(CustomAssetBundle bundle, string path, string tag) => Clip(path);
    public void Release(string tag) { }

    public void Arrive(int index) => Waiting[index].Arrive(Clip(Waiting[index].Path));
}

public sealed class AudioManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { Headless = true });
    private readonly MemoryPreferences _prefs = new();
    private readonly HeldAudioAssets _assets = new();
    private readonly SilentMixer _mixer;

    public AudioManagerTests()
    {
        // Clears process-wide state before anything is built on it. The world and preferences must
        // then be in place before Started, because the manager reads stored volumes while
        // initializing.
        GameProcessState.Reset();
        World.Current = _host.World;
        LocalStoreage.Preferences = _prefs;
        // The mixer runs on unscaled world time, so stepping the host is what brings a tone to its
        // end, and the game's time scale doesn't affect it.
        _mixer = _host.World.SetAudioBackend(new SilentMixer(() => _host.World.Time.UnscaledTime));
        AudioManager.RegisterTemplate(_host.World);
        var table = new AudioConfigSO();
        // Only these types get a path. StarWin is left out, and a later test relies on it being
        // missing.
        foreach (var t in new[] { SoundType.BGM, SoundType.ActivityBGM, SoundType.BtnSound, SoundType.Put, SoundType.Win })
            table.paths.Add(new AudioConfigItem { type = t, path = "Audio/" + t + ".wav" });
        _assets.Table = table;
    }

    /// <summary>
    /// The assets must be replaced before Initialize, which asks for the sound table. Stored
    /// volumes or a held table must likewise be set up before this is called.
    /// </summary>
    private AudioManager Started()
    {
        AudioManager manager = null!;
        _host.Run(() => { manager = AudioManager.Instance; manager.Assets = _assets; manager.Initialize(); });
        return manager;
    }

    /// <summary>
    /// Tells effects from music by the name of the source. History also contains playbacks that
    /// have ended, and the query is evaluated afresh on each use.
    /// </summary>
    private IEnumerable<SilentPlayback> Effects => _mixer.History.Where(p => !p.Source.Contains("BGM", StringComparison.Ordinal));

    [Fact]
    public void The_seventh_effect_cuts_off_the_first_and_reuses_its_source()
    {
        var audio = Started();
        for (var i = 1; i <= 7; i++) audio.PlaySoundEffect("Audio/fx" + i + ".wav");

        Assert.Equal(AudioManager.MAX_AUDIO_COUNT, audio.ActiveSources.Count);
        var effects = Effects.ToList();
        Assert.Equal(7, effects.Count);
        // Seven effects meet six sources, so the oldest is stopped to make room while effects 2 to
        // 7 play on. Effect 7 then takes over the source of effect 1.
        Assert.Equal(PlaybackEnd.Stopped, effects[0].EndReason);
        Assert.All(effects.Skip(1), e => Assert.True(e.IsPlaying));
        Assert.Equal(effects[0].Source, effects[6].Source);
        Assert.Equal("Audio/fx7.wav", audio.ActiveSources[^1].Clip!.Name);

        // Finished sources go back to the pool on the next frame.
        _host.StepSeconds(1.1);
        Assert.Empty(audio.ActiveSources);
    }

    [Fact]
    public void Of_two_effects_whose_clips_arrive_late_only_the_second_plays()
    {
        var audio = Started();
        _assets.Hold = true;
        audio.PlaySoundEffect("Audio/a.wav");
        audio.PlaySoundEffect("Audio/b.wav");
        // The newer clip arrives first. When the older one follows it must be dropped, although
        // there are free sources: the latest request wins, not the latest arrival.
        _assets.Arrive(1);
        _assets.Arrive(0);
        Assert.Equal(["Audio/b.wav"], Effects.Select(e => e.ClipName));
    }

    [Fact]
    public void Overtaken_music_is_dropped_when_its_clip_arrives_after_the_newer_one()
    {
        var audio = Started();
        _assets.Hold = true;
        audio.PlayMusic("Audio/old.wav");
        audio.PlayMusic("Audio/new.wav");
        _assets.Arrive(1);
        _assets.Arrive(0);
        Assert.Equal("Audio/new.wav", audio.MusicSource!.Clip!.Name);
        Assert.Equal("Audio/new.wav", audio.PlayingMusicPath);
        // One playback in the history shows that the old music never started, rather than starting
        // and being replaced.
        Assert.Single(_mixer.History);
    }

    [Fact]
    public void Volume_zero_silences_without_stopping_and_refuses_later_requests()
    {
        var audio = Started();
        audio.PlayMusic(SoundType.BGM);
        Assert.True(audio.IsPlayingMusic());

        audio.SetMusicVolume(0);
        audio.SetSoundEffectVolume(0);
        Assert.True(audio.IsPlayingMusic());
        // The playback goes on at volume zero, so raising the volume again can bring it back
        // without a restart.
        Assert.Equal(0, _mixer.History[0].Volume);
        audio.PlayMusic(SoundType.ActivityBGM);
        audio.PlaySoundEffect(SoundType.Put);
        // A request made at volume zero is refused outright, not remembered, so the first music
        // stays current.
        Assert.Equal("Audio/BGM.wav", audio.PlayingMusicPath);
        Assert.Empty(Effects);
        // The default of -1 tells a stored zero from a value that was never written.
        Assert.Equal((0f, 0f), (_prefs.GetFloat("0_BGM_VOLUME", -1), _prefs.GetFloat("0_SE_VOLUME", -1)));

        audio.SetMusicVolume(1);
        // Needed because asking for music that is already playing does nothing. After the stop the
        // request makes a new playback, which must start at the restored volume.
        audio.StopMusic();
        audio.PlayMusic(SoundType.BGM);
        Assert.True(audio.IsPlayingMusic());
        Assert.Equal(1, _mixer.History[^1].Volume);
    }

    [Fact]
    public void Stored_volumes_are_read_at_start()
    {
        // Must be written before Started, since the manager reads them during initialization. Zero
        // counts as disabled, 0.5 as enabled.
        _prefs.SetFloat("0_BGM_VOLUME", 0);
        _prefs.SetFloat("0_SE_VOLUME", 0.5f);
        var audio = Started();
        Assert.False(audio.GetMusicEnable());
        Assert.True(audio.GetSoundEffectEnable());
        Assert.Equal(0.5f, audio.GetSoundEffectVolume());
    }

    [Fact]
    public void Asking_again_for_playing_or_loading_music_changes_nothing()
    {
        var audio = Started();
        audio.PlayMusic(SoundType.BGM);
        audio.PlayMusic(SoundType.BGM);
        Assert.Single(_mixer.History);
        // From here clips are held, which moves the second half from music that is playing to
        // music still loading. A repeated request must not queue a second load.
        _assets.Hold = true;
        audio.PlayMusic("Audio/next.wav");
        audio.PlayMusic("Audio/next.wav");
        Assert.Single(_assets.Waiting);
    }

    private sealed class FakeWindow : UIBase
    {
        protected override void AddEvent() { }
        protected override void OnRefresh() { }
    }

    /// <summary>
    /// Sends the opened event by hand for a bare window. The manager sees only the id and the
    /// layer, so no real window has to be loaded.
    /// </summary>
    private void Open(UIID id, OrderType layer)
    {
        var node = _host.World.CreateRoot(id.ToString());
        var w = node.AddComponent<FakeWindow>();
        w.SetUIID(id);
        w.SetUIConfig(new UIConfig(layer, id + ".prefab"));
        EventManager.Dispatch(GameDefine.Event.UI_OPENED, new EventData<UIBase>(w));
    }

    /// <summary>
    /// Each row starts from silence, so an empty path means the window asked for no music: UIStore
    /// as a popup, and UIGameWin although it is on the base layer.
    /// </summary>
    [Theory]
    [InlineData(UIID.UIMainView, OrderType.Base, "Audio/BGM.wav")]
    [InlineData(UIID.UIActivityMain, OrderType.Base, "Audio/ActivityBGM.wav")]
    [InlineData(UIID.UIStore, OrderType.Popup, "")]
    [InlineData(UIID.UIGameWin, OrderType.Base, "")]
    public void A_window_opening_chooses_the_music_by_its_layer_and_id(UIID id, OrderType layer, string music)
    {
        var audio = Started();
        Open(id, layer);
        Assert.Equal(music, audio.PlayingMusicPath);
    }

    [Fact]
    public void A_popup_over_the_activity_map_keeps_its_music_and_music_asked_before_the_table_starts_when_it_arrives()
    {
        _assets.HoldConfig = true;
        var audio = Started();
        Open(UIID.UIActivityMain, OrderType.Base);
        // The type can't be turned into a path before the table is there. The request must be
        // remembered and started when the table arrives.
        Assert.Equal("", audio.PlayingMusicPath);
        _assets.ConfigArrival!(_assets.Table);
        Assert.Equal("Audio/ActivityBGM.wav", audio.PlayingMusicPath);
        Open(UIID.UIStore, OrderType.Popup);
        Assert.Equal("Audio/ActivityBGM.wav", audio.PlayingMusicPath);
    }

    [Theory]
    [InlineData(SoundType.Put, true)]
    [InlineData(SoundType.StarWin, false)]
    public void Effects_by_type_come_from_the_table(SoundType type, bool inTable)
    {
        var audio = Started();
        audio.PlaySoundEffect(type);
        // StarWin has no row in the table built by the constructor, so asking for it plays nothing
        // and raises no error.
        Assert.Equal(inTable ? ["Audio/" + type + ".wav"] : Array.Empty<string>(), Effects.Select(e => e.ClipName).ToArray());
    }

    [Fact]
    public void Haptics_follow_the_stored_switch_and_a_failing_device_is_ignored()
    {
        var recorded = new RecordedHaptics();
        VibrationManager.Instance.Player = recorded;
        // The stored switch is read by Initialize, so it has to be written first.
        _prefs.SetInt("0_VIBRATION", 0);
        var v = VibrationManager.Instance;
        v.Initialize();
        v.Haptic(HapticType.LightImpact);
        Assert.Empty(recorded.Played);
        v.SetEnable(true);
        v.Haptic(HapticType.MediumImpact);
        Assert.Equal([HapticType.MediumImpact], recorded.Played.Select(p => p.Type));
        Assert.Equal(1, _prefs.GetInt("0_VIBRATION", -1));

        VibrationManager.Instance.Player = new ThrowingHaptics();
        // There is nothing to assert: the test fails if the player's exception escapes from
        // Haptic.
        v.Haptic(HapticType.LightImpact);
    }

    private sealed class ThrowingHaptics : IHapticsPlayer
    {
        public void Initialize() => throw new InvalidOperationException();
        public void Play(HapticType type) => throw new InvalidOperationException("no device");
    }

    [Fact]
    public void A_sound_table_with_a_repeated_type_keeps_the_first_row_and_an_uninitialised_table_answers_nothing()
    {
        var table = AudioConfigSO.Parse("{\"paths\":[{\"type\":\"Put\",\"path\":\"a.wav\"},{\"type\":\"Put\",\"path\":\"b.wav\"}]}")!;
        // Parsing only fills the list of rows. The lookup by type exists after Init, and until
        // then every type answers null.
        Assert.Null(table.GetPath(SoundType.Put));
        table.Init();
        Assert.Equal("a.wav", table.GetPath(SoundType.Put));
        Assert.Null(table.GetPath(SoundType.Win));
        // Malformed text gives null instead of an exception, so callers must check the result
        // before calling Init.
        Assert.Null(AudioConfigSO.Parse("{not json"));
    }

    public void Dispose()
    {
        // The host goes first, while the process-wide state it may use is still there. The reset
        // then keeps that state from reaching the next test.
        _host.Dispose();
        GameProcessState.Reset();
    }
}
