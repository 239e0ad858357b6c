/*
 * Chooses, loads and plays background music and sound effects. Initialize loads the template,
 * whose arrival yields the sources, the pool and the stored volumes, and then the sound table;
 * until the table is there, requests by SoundType play nothing. UI_OPENED events select the music.
 * Clips loaded by path alone are played in a callback that first checks that the path is still the
 * wanted one. OnUpdate returns finished effect sources to the pool. Dispose stops the music and
 * releases the assets, while OnDestroy ends the event subscription.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>
/// Plays the music and the sound effects: one music source, at most six pooled effect sources (the
/// oldest is cut off and reused when all six sound), volumes in the player's preferences (0 is off),
/// the music chosen by the full-screen window that opened, clips found by sound in the sound table.
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    public const string BGM_KEY = "BGM_VOLUME";
    public const string SE_KEY = "SE_VOLUME";
    public const int MAX_AUDIO_COUNT = 6;
    public const string Tag = "AudioManager";
    public const string PrefabPath = "Prefabs/Misc/AudioManager.prefab";
    public const string ConfigPath = "Audio/AudioConfig.asset";

    private SoundChannel? _bgmSource;
    private SoundChannel? _seSource;
    /// <summary>
    /// The last type asked for, kept even when nothing could play, so that OnInitCompleted can
    /// start it later.
    /// </summary>
    private SoundType _playMusicType;
    private bool _bgmEnable;
    /// <summary>
    /// The path awaiting its clip, empty when there is none; a callback whose path differs from it
    /// is out of date.
    /// </summary>
    private string _loadingBGMPath = "";
    private string _playingBGMPath = "";
    private float _bgmVolume = 1;
    private bool _seEnable;
    private string _loadingSEPath = "";
    private string _playingSEPath = "";
    private float _seVolume = 1;
    private bool _inited;
    public Action? OnInitCompleted;
    public AudioConfigSO? config;
    private SceneObjectPool? _pool;
    private Node? _root;
    /// <summary>
    /// Ordered by start, oldest first; TakeSource relies on this to pick the one to cut off.
    /// </summary>
    private readonly List<SoundChannel> _activeAudioSources = new(MAX_AUDIO_COUNT);
    private bool _subscribed;

    /// <summary>The activities' side of the music, registered by them when they start; none before.</summary>
    public IActivityMusic? ActivityMusic { get; set; }

    /// <summary>Where the object, the table and the clips come from; the asset-bundle road of this manager's world when null.</summary>
    internal IAudioAssets? Assets { get; set; }

    private IAudioAssets Source => Assets ??= new BundleAudioAssets(World ?? World.Current!);

    public bool Inited => _inited;
    public IReadOnlyList<SoundChannel> ActiveSources => _activeAudioSources;
    public SoundChannel? MusicSource => _bgmSource;
    public string PlayingMusicPath => _playingBGMPath;
    public string LoadingMusicPath => _loadingBGMPath;
    public string PlayingEffectPath => _playingSEPath;

    /// <summary>Registers the audio object's template: "BGM" (the looping music source) and "SE" (the effect source the pool clones).</summary>
    public static void RegisterTemplate(World world) =>
        TemplateRegistry.Of(world).Register(PrefabPath, () =>
        {
            var root = new Node("AudioManager");
            // OnTemplate looks the child nodes up by name, so BGM and SE must match the names it
            // passes to PartAt.
            var bgm = new Node("BGM");
            bgm.AddComponent<SoundChannel>().Loop = true;
            bgm.SetParent(root);
            var se = new Node("SE");
            se.AddComponent<SoundChannel>();
            se.SetParent(root);
            return root;
        }, replace: true);

    // ---- start ----

    public void Initialize()
    {
        Source.LoadTemplate(PrefabPath, Tag, OnTemplate);
        // A repeated call loads the template again but must not add a second listener, which would
        // handle each opened window twice.
        if (_subscribed) return;
        _subscribed = true;
        EventManager.AddListenner(GameDefine.Event.UI_OPENED, OnUiOpened);
    }

    private void OnTemplate(Node instance)
    {
        instance.Name = "AudioManager";
        if (instance.World == null) World?.AddRoot(instance);
        _root = instance;
        _bgmSource = instance.PartAt<SoundChannel>("BGM");
        var se = instance.PartAt("SE");
        _seSource = se?.Expect<SoundChannel>();
        if (se != null) _pool = SceneObjectPool.CreatePool(se, MAX_AUDIO_COUNT, false);
        _bgmVolume = LocalStoreage.GetFloat(BGM_KEY, 1);
        _seVolume = LocalStoreage.GetFloat(SE_KEY, 1);
        // The setters also derive the enable flags; these start out false, and PlayMusic and
        // PlaySoundEffect ignore a path while they are.
        SetMusicVolume(_bgmVolume);
        SetSoundEffectVolume(_seVolume);
        Source.LoadConfig(ConfigPath, Tag, table =>
        {
            if (table == null)
            {
                Log.E("音频配置加载失败");
                return;
            }
            // Set before the callback runs, because PlayMusic(SoundType) returns early while
            // config is null.
            config = table;
            config.Init();
            OnInitCompleted?.Invoke();
            _inited = true;
        });
    }

    // ---- music ----

    public void PlayMusic(SoundType type)
    {
        _playMusicType = type;
        if (config == null) return;
        var path = config.GetPath(type);
        if (!string.IsNullOrEmpty(path)) PlayMusic(path);
    }

    public void PlayMusic(string path)
    {
        // Asking again for the path that is loading or playing changes nothing, so opening several
        // windows with the same music does not restart it.
        if (!_bgmEnable || path == _loadingBGMPath || path == _playingBGMPath) return;
        StopMusic();
        // Set before LoadClip, which may answer at once; otherwise the callback would find another
        // path and drop its own clip.
        _loadingBGMPath = path;
        Source.LoadClip(path, Tag, clip =>
        {
            // Music asked for after this one wins; this clip is dropped.
            if (_loadingBGMPath != path) return;
            _playingBGMPath = path;
            _loadingBGMPath = "";
            StartMusic(clip);
        });
    }

    public void PlayMusic(CustomAssetBundle? cab, string path, string tag)
    {
        if (cab == null || !_bgmEnable || path == _loadingBGMPath || path == _playingBGMPath) return;
        StopMusic();
        var clip = Source.LoadClip(cab, path, tag);
        // Clears any pending request, so that a clip still on its way from PlayMusic(string) is
        // dropped when it arrives.
        _loadingBGMPath = "";
        _playingBGMPath = path;
        if (clip != null) StartMusic(clip);
    }

    private void StartMusic(AudioClip clip)
    {
        if (_bgmSource == null) return;
        _bgmSource.Stop();
        _bgmSource.Clip = clip;
        _bgmSource.Volume = _bgmVolume;
        _bgmSource.Play();
    }

    public void StopMusic()
    {
        if (_bgmSource != null)
        {
            _bgmSource.Stop();
            _bgmSource.Clip = null;
        }
        // Without clearing the path, the same music asked for again would count as still playing
        // and be ignored.
        _playingBGMPath = "";
    }

    public bool IsPlayingMusic() => _bgmSource is { IsPlaying: true };

    /// <summary>The open activity map's music for its current stage (the stage's own bundle when it has one), else the table's activity music.</summary>
    public void PlayActivityBGMInner()
    {
        Log.I("PlayActivityBGMInner step ===> 1");
        var music = ActivityMusic?.StageMusic();
        Log.I("PlayActivityBGMInner step ===> 2");
        // The positional pattern fails on null, so a missing ActivityMusic and a null answer both
        // end at the table's activity music.
        if (music is var (bundle, path))
        {
            Log.I("PlayActivityBGMInner step ===> 5");
            PlayMusic(bundle, path, UIManager.Instance.GetUIConfig(UIID.UIActivityMain).path);
            return;
        }
        Log.I("PlayActivityBGMInner step ===> 10");
        PlayMusic(SoundType.ActivityBGM);
    }

    private void OnUiOpened(IEventData? data)
    {
        if (data is not EventData<UIBase> { Data: { } window }) return;
        var layer = window.GetUIConfig().orderType;
        // Windows of these layers leave the current music alone.
        if (layer is OrderType.Top or OrderType.Popup or OrderType.Notity) return;
        switch (window.GetUIID())
        {
            case UIID.UIGameView:
                if (ActivityMusic?.PlayingActivityLevel == true) PlayActivityBGMInner();
                else PlayMusic(SoundType.BGM);
                break;
            case UIID.UIGameWin:
                break;
            case UIID.UIActivityMain:
                PlayActivityBGMInner();
                break;
            default:
                PlayMusic(SoundType.BGM);
                break;
        }
        // While the table is missing, PlayMusic(SoundType) can only record its type; the callback
        // plays the last one recorded. Assigning rather than adding keeps a single callback
        // however many windows open early.
        if (!_inited) OnInitCompleted = () => PlayMusic(_playMusicType);
    }

    // ---- effects ----

    public void PlaySoundEffect(SoundType type)
    {
        if (config == null) return;
        var path = config.GetPath(type);
        if (!string.IsNullOrEmpty(path)) PlaySoundEffect(path);
    }

    public void PlaySoundEffect(string path)
    {
        if (!_seEnable) return;
        _loadingSEPath = path;
        Source.LoadClip(path, Tag, clip =>
        {
            // Only the latest effect asked for is played: if B is requested while A is loading,
            // A's clip is dropped on arrival.
            if (_loadingSEPath != path) return;
            _playingSEPath = path;
            _loadingSEPath = "";
            var source = TakeSource();
            if (source == null) return;
            source.Stop();
            source.Clip = clip;
            source.Volume = _seVolume;
            source.Play();
        });
    }

    private SoundChannel? TakeSource()
    {
        // With A to F all in use, A is returned and the order becomes B, C, D, E, F, A, so it now
        // counts as the newest.
        if (_activeAudioSources.Count >= MAX_AUDIO_COUNT)
        {
            var oldest = _activeAudioSources[0];
            _activeAudioSources.RemoveAt(0);
            _activeAudioSources.Add(oldest);
            return oldest;
        }
        // No pool exists before the template arrives or after Dispose; the effect is then skipped.
        if (_pool == null) return null;
        var channel = _pool.GetObj(_root, true).GetComponent<SoundChannel>();
        if (channel != null) _activeAudioSources.Add(channel);
        return channel;
    }

    protected override void OnUpdate()
    {
        // Runs backwards because RemoveAt shifts later items down, which would make a forward loop
        // skip one.
        for (var i = _activeAudioSources.Count - 1; i >= 0; i--)
        {
            var source = _activeAudioSources[i];
            if (source.IsPlaying) continue;
            _activeAudioSources.RemoveAt(i);
            _pool?.RecycleObj(source.Node);
        }
    }

    // ---- volumes ----

    public void SetMusicVolume(float volume)
    {
        _bgmEnable = volume > 0;
        _bgmVolume = volume;
        if (_bgmSource != null) _bgmSource.Volume = volume;
        LocalStoreage.SetFloat(BGM_KEY, volume);
    }

    public void SetSoundEffectVolume(float volume)
    {
        _seEnable = volume > 0;
        _seVolume = volume;
        // Idle pooled sources need no update; PlaySoundEffect sets the volume each time it takes
        // one.
        foreach (var s in _activeAudioSources) s.Volume = volume;
        LocalStoreage.SetFloat(SE_KEY, volume);
    }

    public float GetMusicVolume() => _bgmVolume;
    public bool GetMusicEnable() => _bgmEnable;
    public float GetSoundEffectVolume() => _seVolume;
    public bool GetSoundEffectEnable() => _seEnable;

    public void Dispose()
    {
        // StopMusic comes first because it needs _bgmSource. With the source and the pool then
        // null, a clip that arrives late finds nothing to play on.
        StopMusic();
        _bgmSource = null;
        _activeAudioSources.Clear();
        _pool?.Destroy();
        _pool = null;
        Source.Release(Tag);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) EventManager.RemoveListenner(GameDefine.Event.UI_OPENED, OnUiOpened);
        _subscribed = false;
    }
}
