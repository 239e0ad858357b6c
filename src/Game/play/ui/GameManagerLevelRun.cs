/*
 * Adapts the GameManager singleton and its GameModel to the interface the puzzle screens work
 * against. PlayUiSeams creates it as the default level run when no other has been set. It stores
 * nothing: each member forwards to the manager or the model at the moment of the call, so two
 * reads in a row can differ once the level has moved on.
 */
using PuzzleGame.App;

namespace PuzzleGame.Play;

/// <summary>The screens' view of the running level: <see cref="GameManager"/> and its <see cref="GameModel"/>.</summary>
public sealed class GameManagerLevelRun : IPuzzleLevelRun
{
    /// <summary>
    /// Looked up on each use and not cached, so neither the manager nor the model can go stale
    /// here.
    /// </summary>
    private static GameManager M => GameManager.Instance;
    private static GameModel Model => M.GetModel();

    public bool _canDragging => M._canDragging;
    public bool _isGameWin => M.IsGameWin();
    public bool IsQuickPatch => M.IsQuickPatch;
    public bool IsAutoPlay => M.IsAutoPlay;
    public bool IsCheckMode => M.IsCheckMode;
    public SceneObjectPool? PatchPool => M.PatchPool;
    /// <summary>
    /// Passed on as a plain object; PlayUiSeams.Sprite tests it for CustomAssetBundle and gives
    /// null for anything else.
    /// </summary>
    public object? _cab => M.GetCustomAssetBundle();
    public IReadOnlyList<APatch> _stageAllPatch => M.GetCurrentStageData();
    public IReadOnlyList<APatch> _stageAllLine => M.GetCurrentStageLineData();
    public int _curBPlay => M.GetCurBPlay();
    public void RegistGameView(UIGameView? view) => M.RegistGameView(view);
    public void StartStage() => M.StartStage();
    public int AddScore(APatch patch) => M.AddScore(patch);
    public bool IsCompleteStage() => M.IsCompleteStage();
    public bool IsCompletedPatch(APatch patch) => M.IsCompletedPatch(patch);
    public void CheckNextLevel(int step) => M.CheckNextLevel(step);
    public void ExitGame(bool fromWelcome, bool isWin) => M.ExitGame(fromWelcome, isWin);
    public void ResetLevelDuration() => M.ResetLevelDuration();
    public void LevelDurationUpdate() => M.LevelDurationUpdate();
    public void CheckDownloadNextLevelRes(ALevel level) => M.CheckDownloadNextLevelRes(level);
    public void StartGame(string psdID, StartMode startMode, LevelType levelType) => M.StartGame(psdID, startMode, levelType);

    /// <summary>
    /// From here on the calls go to the model, which is fetched through the manager first, so
    /// GetModel must be able to give one.
    /// </summary>
    public ALevel? GetCurrentLevel() => Model.GetCurrentLevel();
    public int _currStage => Model.GetCurrentStage();
    public int _currStep => Model.GetCurrentStep();
    public int _completePatchCount => Model.GetCompletePatchCount();
    public int GetTotalPatchCount() => Model.GetTotalPatchCount();
    public (int Current, int Count) GetStageProgress() => Model.GetStageProgress();
    public bool IsCompleteByPatch() => Model.IsCompleteByPatch();
    public IReadOnlyList<APatch> GetOperablePatch() => Model.GetOperablePatch();
    public IReadOnlyDictionary<string, APatch> GetPatchDB() => Model.GetPatchDB();
    public bool isHideLineWhenPatched => Model.IsHideLineWhenPatched();
    public bool IsReplay => Model.IsReplay;
    public StartMode GetStartMode() => Model.GetStartMode();
}
