using Engine.Assets;
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>
/// What the puzzle screen and the level-complete screen read and call of the level run
/// (<c>GameManager</c>) and the level model (<c>GameModel</c>). The screens keep no bookkeeping of
/// their own; every count and decision comes from here.
/// </summary>
public interface IPuzzleLevelRun
{
    // ---- GameManager ----
    bool _canDragging { get; }
    bool _isGameWin { get; }
    bool IsQuickPatch { get; }
    bool IsAutoPlay { get; }
    bool IsCheckMode { get; }
    SceneObjectPool? PatchPool { get; }
    object? _cab { get; }
    IReadOnlyList<APatch> _stageAllPatch { get; }
    IReadOnlyList<APatch> _stageAllLine { get; }
    int _curBPlay { get; }
    void RegistGameView(UIGameView? view);
    void StartStage();
    int AddScore(APatch patch);
    bool IsCompleteStage();
    bool IsCompletedPatch(APatch patch);
    void CheckNextLevel(int step);
    void ExitGame(bool fromWelcome, bool isWin);
    void ResetLevelDuration();
    void LevelDurationUpdate();
    void CheckDownloadNextLevelRes(ALevel level);
    void StartGame(string psdID, StartMode startMode, LevelType levelType);

    // ---- GameModel ----
    ALevel? GetCurrentLevel();
    int _currStage { get; }
    int _currStep { get; }
    int _completePatchCount { get; }
    int GetTotalPatchCount();
    (int Current, int Count) GetStageProgress();
    bool IsCompleteByPatch();
    IReadOnlyList<APatch> GetOperablePatch();
    IReadOnlyDictionary<string, APatch> GetPatchDB();
    bool isHideLineWhenPatched { get; }
    bool IsReplay { get; }
    StartMode GetStartMode();
}

/// <summary>
/// Calls of the puzzle screens into subsystems that are built elsewhere; each slot is one call, filled
/// by its owner. An empty slot is skipped (a query gives the neutral answer written beside it).
/// </summary>
public static class PlayUiSeams
{
    private static IPuzzleLevelRun? _levelRun;

    /// <summary>The level run the screens work against: GameManager with its GameModel unless a test gives another.</summary>
    public static IPuzzleLevelRun? LevelRun
    {
        get => _levelRun ??= new GameManagerLevelRun();
        set => _levelRun = value;
    }

    /// <summary>Where the screens' pictures come from when a test gives its own; otherwise the level bundle.</summary>
    public static Func<string, object?, Sprite?>? LoadSprite { get; set; }

    /// <summary>A picture of the level bundle ("Levels/..." path); null when it is not there.</summary>
    public static Sprite? Sprite(string path, object? cab)
    {
        if (LoadSprite != null) return LoadSprite(path, cab);
        if (cab is not PuzzleGame.Data.CustomAssetBundle bundle) return null;
        try { return PuzzleGame.Data.AssetBundleManager.Instance.LoadAsset<Sprite>(path, bundle, ""); }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or InvalidOperationException)
        {
            App.Log.E("Load Sprite Error: " + path + " " + e.Message);
            return null;
        }
    }

    /// <summary>AudioManager.PlaySoundEffect by the sound's name ("Put", "StageWin", "Win", "BtnSound").</summary>
    public static Action<string>? PlaySound { get; set; }

    /// <summary>VibrationManager.Haptic by the impact's name ("LightImpact", "MediumImpact").</summary>
    public static Action<string>? Haptic { get; set; }

    /// <summary>ZQGameAnalytics.StartDragEvent / DragSuccessEvent / DragFailEvent(level, patch number).</summary>
    public static Action<int, int>? StartDragEvent { get; set; }
    public static Action<int, int>? DragSuccessEvent { get; set; }
    public static Action<int, int>? DragFailEvent { get; set; }

    /// <summary>The level start and level end reports of the puzzle screen.</summary>
    public static Action<UIGameView>? TrackLevelStart { get; set; }
    public static Action<UIGameView>? TrackLevelEnd { get; set; }

    /// <summary>ADManager.OnInitCompleteRequestAD(entering a level).</summary>
    public static Action<bool>? OnInitCompleteRequestAD { get; set; }

    /// <summary>IAPManager.GetInfo(product) is known, TuvoSDK.LogIAPClick, IAPManager.RemoveAds.</summary>
    public static Func<string, string?>? RemoveAdsProductId { get; set; }
    public static Action<string, string>? LogIAPClick { get; set; }
    public static Action? RemoveAds { get; set; }

    /// <summary>PropsMgr.DisposeAll and the prop buttons' set-up and tear-down.</summary>
    public static Action? PropsDisposeAll { get; set; }
    public static Action<UIGameView, bool>? InitPropButtons { get; set; }
    public static Action<UIGameView>? DestroyPropButtons { get; set; }

    /// <summary>The free hint in tutorial mode (ShowTips(true, true)); answers whether a hint is showing.</summary>
    public static Action<UIGameView>? ShowTutorialHint { get; set; }
    public static Func<bool>? IsHintShowing { get; set; }

    /// <summary>CommentManager.ShowComment().</summary>
    public static Action? ShowComment { get; set; }

    /// <summary>UIMainView.IsMainLineRewardAnim.</summary>
    public static Action<bool>? SetMainLineRewardAnim { get; set; }

    /// <summary>StoryHelper.GetStoryByPsdId: the story's id and whether the level is its last.</summary>
    public static Func<string, (int StoryId, bool IsLast)?>? GetStoryOfLevel { get; set; }

    /// <summary>Activity.CurActivityId.</summary>
    public static Func<string>? CurActivityId { get; set; }

    /// <summary>Watches the level-end clean-up (the call itself goes to the application root).</summary>
    public static Action? ClearedHistory { get; set; }

    internal static void ClearHistory()
    {
        ClearedHistory?.Invoke();
        if (App.Game.HasInstance) App.Game.Instance.ClearHistory();
    }

    public static void Reset()
    {
        foreach (var p in typeof(PlayUiSeams).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite) p.SetValue(null, null);
    }
}
