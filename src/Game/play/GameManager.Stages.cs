/*
 * Drives a level from stage to stage up to the win. ToNextLevel picks the stage and its patch
 * lists, then LoadLevel shows the background, role and lines in turn before dragging is allowed.
 * AddScore counts each placed patch, and CheckNextLevel moves on once the count reaches the
 * stage's size, with _isStageCross blocking a second move meanwhile. A stage without patches means
 * the picture is finished and leads through CompletePage to GameWin. The set-up tasks are not
 * awaited by their starters, so they check again after waits that the view is still alive.
 */
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Features.Story;
using PuzzleGame.Data;
using PuzzleGame.Sdk;
using PuzzleGame.Menu;
using PuzzleGame.Features.Mission;

namespace PuzzleGame.Play;

public sealed partial class GameManager
{
    // ---- stage flow ----

    public void StartStage()
    {
        // Any sign of earlier progress resumes the stage: a level saved at stage 3, step 0 comes
        // back as stage 3 instead of moving to 4.
        var recovery = _model.GetCurrentStage() > 1 || _model.GetCurrentStep() > 0 || _stageCompletePatch.Count > 0;
        ToNextLevel(recovery, AdPoint.LevelStart);
        GameBeginTime = Now;
    }

    public void ToNextLevel() => ToNextLevel(false, AdPoint.StageEnd);

    /// <summary>
    /// Recovery keeps the stage number, step and placed patches; otherwise the stage goes up by one
    /// and both counts start empty. The step and _stageCompletePatch must be reset together, as
    /// AddScore raises them together.
    /// </summary>
    public void ToNextLevel(bool isRecover, AdPoint adPoint)
    {
        if (isRecover)
        {
            if (_recoverPatch != null && _uiGameView != null) Forget(_uiGameView.LoadAutoPatches(_recoverPatch, false, true), "LoadAutoPatches");
        }
        else
        {
            _model.SetCurrentStage(_model.GetCurrentStage() + 1);
            _model.SetCurrentStep(0);
            _stageCompletePatch.Clear();
        }
        // The stage's lists are copies: the model keeps every stage's own, which the stage count and
        // the stage dots read.
        _finishAutoPatch.Clear();
        var stage = _model.GetCurrentStage();
        _stageAllPatch = [.. _model.GetStageAllPatch(stage) ?? []];
        _stageAllLine = [.. _model.GetLineAllPatch(stage) ?? []];
        _needAutoPatch = [.. _model.GetAutoAllPatch(stage) ?? []];
        _finishAutoPatch.Add(_model.GetFinishPatch());
        // Having no patches is how the end is recognised: after the last of 3 stages the number
        // becomes 4, whose list is null or empty.
        if (_stageAllPatch.Count == 0)
        {
            Forget(CompletePage(), "CompletePage");
        }
        else
        {
            var t = Now;
            var b = CurStageBeginTime;
            CurStageBeginTime = t;
            // A begin time of -1 means no stage has begun yet, so the first stage gets its own
            // start as the previous one.
            LastStageBeginTime = b == -1 ? t : b;
            Forget(LoadLevel(isRecover, adPoint), "LoadLevel");
        }
        // Lets CheckNextLevel act again, now against the new stage's lists.
        _isStageCross = false;
    }

    /// <summary>
    /// Nobody awaits these tasks, so without this continuation their exceptions would go unseen. It
    /// runs only on failure and logs the innermost cause.
    /// </summary>
    private static void Forget(Task task, string what) =>
        task.ContinueWith(t => Log.E("[GameManager] " + what + " failed: " + t.Exception?.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    public async Task LoadLevel(bool isRecover, AdPoint adPoint)
    {
        if (!ViewAlive) return;
        // Dragging stays shut through the whole set-up; InitPatches opens it again at the end.
        _canDragging = false;
        if (!isRecover) await PuzzleGame.App.Timer.Instance.SetTimeoutAsync(0.5f);
        // The view may have closed during the wait.
        if (!ViewAlive) return;
        await LoadLevelInner(isRecover, adPoint);
    }

    private async Task LoadLevelInner(bool isRecover, AdPoint adPoint)
    {
        // The background is loaded once, at stage 1 or on recovery; later stages go on with the
        // one already shown.
        if (isRecover || _model.GetCurrentStage() == 1) await Step(v => v.LoadBg(), "LoadBg");
        if (!ViewAlive) return;
        await Step(v => v.LoadRole(isRecover, false), "LoadRole");
        if (!ViewAlive) return;
        await LoadLineTemplate(isRecover, adPoint);
    }

    private async Task LoadLineTemplate(bool isRecover, AdPoint adPoint)
    {
        await Step(v => v.LoadLineTemplate(), "LoadLineTemplate");
        if (!ViewAlive) return;
        // A true result from InitPatches skips the interstitial, and with it the prefetch that
        // ShowAuto3MinAdWithDownload would start when no ad is shown.
        if (!InitPatches(isRecover))
            ShowAuto3MinAdWithDownload(adPoint, _model.GetCurrentLevel()?.type ?? LevelType.None);
    }

    // A picture step that fails (a level without a background entry, say) is logged and the set-up
    // goes on, so the tray still comes up and the drag gate still opens.
    private async Task Step(Func<IPuzzleGameView, Task> step, string what)
    {
        // The local copy keeps the null check and the call on the same view.
        var view = _uiGameView;
        if (view == null) return;
        try { await step(view); }
        catch (Exception e) { Log.E("[GameManager] " + what + " failed, stage set-up goes on: " + e.Message); }
    }

    private bool InitPatches(bool isRecover)
    {
        var result = false;
        var stage = _model.GetCurrentStage();
        // The tray is filled per stage if the model shows only the current patches; otherwise one
        // filling at stage 1 or on recovery serves the level, asked for with -1. When it is
        // filled, the view's callback opens dragging; when it is not, dragging opens at once.
        if (_model.IsShowCurrentPatche() || stage == 1 || isRecover)
        {
            if (ViewAlive)
                result = _uiGameView!.InitPatches(_model.IsShowCurrentPatche() ? stage : -1, () => _canDragging = true);
        }
        else
        {
            _canDragging = true;
        }
        // A saved stage may already be full, say 8 of 8 placed. No further patch would then
        // trigger the check, so it is made here.
        if (isRecover) CheckNextLevel(-1);
        EventManager.Dispatch(GameDefine.Event.START_NEXT_LEVEL);
        return result;
    }

    // ---- placed patches ----

    public int AddScore(APatch aPatch)
    {
        // Counts one placed patch and returns how many are placed in this stage. It does not test
        // for the stage's end; that is CheckNextLevel's work. Duplicates are not filtered, so it
        // must be called once per patch. ToNextLevel resets the stage's step but not
        // _levelDurationStep, which GameWin reports for the whole level.
        _levelDurationStep++;
        _model.SetCurrentStep(_model.GetCurrentStep() + 1);
        _model.AddTotalStep();
        _model.AddCompletePatchCount(1);
        _stageCompletePatch.Add(aPatch);
        return _stageCompletePatch.Count;
    }

    /// <summary>
    /// All is true for an empty list, so the count test keeps a stage without patches from passing
    /// as complete. Patches are matched by value.
    /// </summary>
    public bool IsCompleteStage() => _stageAllPatch.Count > 0 && _stageAllPatch.All(p => _stageCompletePatch.Contains(p));

    public bool IsCompletedPatch(APatch aPatch) => _stageCompletePatch.Contains(aPatch);

    /// <summary>
    /// Returns the first unplaced patch, or the middle one for isCenter: with 10 patches and 4
    /// placed, k is 3, the fourth of the 6 left. When nothing is left the result is a default
    /// patch, whose isValid is false, so callers should test that.
    /// </summary>
    public APatch GetOneUnCompletePatch(bool isCenter)
    {
        var unplaced = _stageAllPatch.Where(p => !_stageCompletePatch.Contains(p)).ToList();
        if (unplaced.Count == 0) return default;
        if (!isCenter) return unplaced[0];
        // The two counts need not match the filtered list when equal patches occur, hence the
        // lower bound here and the fall back to the last entry below.
        var k = Math.Max(0, (_stageAllPatch.Count - _stageCompletePatch.Count) / 2);
        return k < unplaced.Count ? unplaced[k] : unplaced[^1];
    }

    /// <summary>
    /// Hands out the live list that CheckNextLevel counts against, so callers must not change it.
    /// The next stage gets a new list, and a reference held from before goes stale.
    /// </summary>
    public List<APatch> GetCurrentStageData() => _stageAllPatch;
    public List<APatch> GetCurrentStageLineData() => _stageAllLine;
    public bool IsStageCross() => _isStageCross;

    // ---- stage end ----

    public void CheckNextLevel(int step)
    {
        // The move to the next stage may be asked for again while it is under way; without this
        // guard the stage number could rise twice.
        if (_isStageCross) return;
        // -1 stands for the step held by the model. The test goes by number alone: step 7 of 8
        // returns, 8 of 8 moves on.
        if (step == -1) step = _model.GetCurrentStep();
        if (step < _stageAllPatch.Count) return;
        _isStageCross = true;
        if (ViewAlive) Forget(_uiGameView!.RemoveLineTemplate(), "RemoveLineTemplate");
        if (_needAutoPatch.Count > 0)
        {
            if (!ViewAlive)
            {
                // No screen to place them on: nothing follows, so the change must not stay marked.
                _isStageCross = false;
                return;
            }
            // Started before ToNextLevel, which replaces _needAutoPatch with the next stage's
            // list.
            var placing = _uiGameView!.LoadAutoPatches(_needAutoPatch, false, false);
            var nextStage = _model.GetStageAllPatch(_model.GetCurrentStage() + 1);
            // After the last stage comes the finished picture, so the auto patches must be in
            // place first. Between two stages they may be placed while the next stage loads.
            if (nextStage == null || nextStage.Count == 0)
            {
                Forget(AfterAutoPatches(placing), "auto patches");
                return;
            }
            Forget(placing, "LoadAutoPatches");
        }
        // The save comes after the move, so that it is made with the new stage number in the
        // model.
        ToNextLevel(false, AdPoint.StageEnd);
        SaveLevel(false);
    }

    private async Task AfterAutoPatches(Task placing)
    {
        // A failure must not stop the move: _isStageCross is still set, and only ToNextLevel
        // clears it on this path, so the level would hang here.
        try { await placing; }
        catch (Exception e) { Log.E("[GameManager] auto patches failed, the level goes on: " + e.Message); }
        ToNextLevel(false, AdPoint.StageEnd);
        SaveLevel(false);
    }

    // ---- saving ----

    public void SaveLevel(bool isWin)
    {
        // Takes the patches from the view as they lie on the picture. Magic copies and pieces that
        // are neither patch nor auto are left out. The model takes the list first, and its current
        // level is then stored in the slot for its type.
        var kept = new List<APatch>();
        if (_uiGameView is { IsViewAlive: true } view)
            foreach (var (patch, isMagicCopy) in view.PuzzleBasePatches())
                if (!isMagicCopy && (patch.IsPatch() || patch.IsAuto())) kept.Add(patch);
        _model.SaveLevel(kept);
        var level = _model.GetCurrentLevel();
        if (level == null) return;
        var player = PlayerData.Instance;
        switch (level.type)
        {
            case LevelType.MainLine: player.SetMainLocalLevelInfo(level); break;
            case LevelType.Daily: player.SetDailyLocalLevelInfo(level); break;
            case LevelType.Story: PlayerData.Instance.SetStoryLocalLevelInfo(level, false); break;
            case LevelType.Activity: PlayerData.Instance.SetActivityLocalLevelInfo(level); break;
            default: Log.E("保存的关卡类型无效"); break;
        }
        if (level.psdID != null) player.SetLevelDuration(level.psdID, _levelDuration);
    }

    // ---- the finished picture and the win ----

    public async Task CompletePage()
    {
        // Nobody awaits the outcome, so failures are logged here, those of GameWin included. With
        // the view already gone no win is counted; if it closes while the role loads, the win is
        // still recorded.
        try
        {
            if (!ViewAlive) return;
            await _uiGameView!.LoadRole(true, false);
            GameWin();
        }
        catch (Exception e)
        {
            Log.E("[GameManager] CompletePage failed: " + e);
        }
    }

    public void GameWin()
    {
        // Rewards, counters and reports below must happen once per level, so later calls return
        // here.
        if (_isGameWin) return;
        _isGameWin = true;
        CancelNextLevelDownload();
        var level = _model.GetCurrentLevel();
        if (level == null) return;
        // Taken before AddPassPSDID records this pass; it is used only in the level-end report.
        var replay = IsReplay(level);
        var player = PlayerData.Instance;
        var isDrop = false;
        var hasDoubleBuff = false;
        // Drops and mission puzzles are given for a first pass only. This must stay ahead of
        // AddPassPSDID, which marks the level as passed.
        if (!player.IsPass(level))
        {
            var coin = CoinConfig.Current;
            var drop = coin.GetDrop(level.type);
            // Main line levels up to and including main_level_no_drop give nothing: with a setting
            // of 5, level 6 is the first to drop. Other types have no such limit.
            if (drop.HasReward() && (level.type != LevelType.MainLine || level.level > coin.main_level_no_drop))
            {
                player.AddDrop(drop, level.type, true, true);
                isDrop = true;
            }
            var n = _model.GetTotalPatchCount();
            hasDoubleBuff = BuffMgr.HasInstance && BuffMgr.Instance.GetBuff(BuffType.DoublePuzzle) != null;
            // Before the week tasks open (or between two windows) there is no run to count into; that is no fault.
            if (MissionMgr.Instance.CurMissionData != null)
                MissionMgr.Instance.AddPuzzle(hasDoubleBuff ? n * 2 : n, hasDoubleBuff, level.type);
            if (level.type is LevelType.MainLine or LevelType.Daily)
            {
                Features.Activity.Instance.CheckAllOpeningTips();
                Features.Activity.Instance.CheckAllWillEndTips();
                IsShowMainWelcome = true;
            }
        }
        player.AddPassPSDID(level);
        player.SetFirstEnterGame();
        // The archive already says the level is complete; the pass record is stored now rather than at
        // the end of the frame, so a kill in between does not leave the one without the other.
        LocalStoreage.Save();
        var d = _levelDuration;
        player.SetPlayingPSDID("", level.type);
        // Comes before the mission unlock test and the SDK report, both of which read the highest
        // level.
        _model.UpdatePlayMaxLevel();
        if (!MissionMgr.Instance.IsUnlockMission() && player.GetPlayMaxLevel() >= MissionRemoteConfig.Current.unlockLevel)
            MissionMgr.Instance.SetUnlockMission();
        switch (level.type)
        {
            case LevelType.MainLine: player.SetMainLocalLevelInfo(level); break;
            case LevelType.Daily: player.SetDailyLocalLevelInfo(level); break;
            // Passes true for a won story level, where SaveLevel passes false.
            case LevelType.Story: PlayerData.Instance.SetStoryLocalLevelInfo(level, true); break;
            case LevelType.Activity: PlayerData.Instance.SetActivityLocalLevelInfo(level); break;
        }
        TuvoSDK.SetUserBLevel(player.GetPlayMaxLevel());
        var played = player.AddPlayedCount();
        TuvoSDK.SetUserBPlay(played);
        var psdID = level.psdID ?? "";
        var reportLevel = level.level;
        var category = level.GetTypeName();
        // Story and activity levels report a number of their own in place of level.level, and an
        // activity its own category as well.
        if (level.type == LevelType.Story) reportLevel = player.RecordPlayedStory(psdID);
        else if (level.type == LevelType.Activity) (category, reportLevel) = ConfigManager.Instance.ActivityLevelReport(level);
        if (category == "MainLine") category = "main";
        // Must be read before DeleteLevelContinueDuration clears it. With 120 now and 300 from
        // before, the report gets 120000 for this run and 420000 in total.
        var continued = player.GetLevelContinueDuration(psdID);
        var vpn = player.IsVpnUser();
        ZQGameAnalytics.LevelEnd(category, psdID, level.GetLevelName(), reportLevel, exit: false, d * 1000,
            _levelDurationStep, replay, (d + continued) * 1000, vpn);
        player.DeleteLevelContinueDuration(psdID);
        player.RefreshDayTenFailTimes();
        EventManager.Dispatch(GameDefine.Event.LEVEL_END);
        // Only the display depends on the view; the records, reports and LEVEL_END above go ahead
        // without it.
        if (ViewAlive) _uiGameView!.GameWin(isDrop, hasDoubleBuff);
    }

    // ---- interstitial and prefetch ----

    public void ShowAuto3MinAdWithDownload(AdPoint adPoint, LevelType levelType)
    {
        var shown = ADManager.Instance.ShowAuto3MinInterstitiaAD("AUTO_Gaming_" + GetCategoryByLevelType(levelType), adPoint, levelType, null, false);
        // The prefetch of the next level is started here only when no ad came up.
        if (!shown && ViewAlive) _uiGameView!.CheckDownloadNextLevelRes();
    }

    public void CheckDownloadNextLevelRes(ALevel? level)
    {
        if (level == null) return;
        // Each type has its own source for the next level; a type outside these, or a source with
        // nothing left, gives null and no download.
        var next = level.type switch
        {
            LevelType.MainLine => ConfigManager.Instance.GetLevelPoolFirst(),
            LevelType.Daily => ConfigManager.Instance.GetDailyLevelPoolFirst(),
            LevelType.Activity => Features.Activity.Instance.GetNextDownload(level),
            LevelType.Story => StoryHelper.GetNextLevel(level),
            _ => null,
        };
        if (next != null) DownloadLevelAssetBundle(next, null, null, null);
    }

    /// <summary>Starts the level's bundle download; false when none was started (no callback will come).</summary>
    public bool DownloadLevelAssetBundle(ALevel levelData, Action? completed, Action<float>? updated, Action<Download>? failed)
    {
        // Checks the save path and server address first and returns false before anything is
        // created. Once true is returned, the outcome arrives through the callbacks, which may
        // already have run inside Start.
        var name = levelData.GameABName();
        if (!PathTools.TryGetSavePath(name, out var savePath)) return false;
        // The trailing slash is cut because the url below adds its own.
        var root = ZQCDNConfig.GetContentDownloadRoot().TrimEnd('/');
        if (!Uri.TryCreate(root, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttps && server.Scheme != Uri.UriSchemeHttp))
        {
            // With no content server the shipped packages are all there is; nothing to fetch ahead.
            Log.I("GameManager abName = " + name + " not prefetched: no content server is configured");
            return false;
        }
        var info = new DownloadInfo
        {
            size = 0, hash = levelData.gameHash, verifyMode = VerifyMode.Hash, encryptMode = EncryptMode.None,
            url = root + "/" + name, savePath = savePath,
        };
        var download = Download.DownloadAsync(info,
            d =>
            {
                Log.I("GameManager abName = " + name + " 下载完成：");
                if (d.status != DownloadStatus.Success) return;
                completed?.Invoke();
                // The completed callback may have started another download, which must stay
                // tracked, so the field is cleared only if it still holds this one.
                if (ReferenceEquals(_nextLevelDownload, d)) _nextLevelDownload = null;
            },
            (_, p) =>
            {
                Log.I("GameManager abName = {0} 下载进度：{1}", name, p);
                updated?.Invoke(p);
            },
            failed);
        // Set before Start, since a download can finish inside it and the callback compares
        // against this field. Only the latest download is tracked, and so only that one can be
        // cancelled.
        _nextLevelDownload = download;
        download.Start();
        // A file already in the cache with the right hash finishes inside Start.
        if (download.status == DownloadStatus.Success && ReferenceEquals(_nextLevelDownload, download)) _nextLevelDownload = null;
        return true;
    }

    public void CancelNextLevelDownload()
    {
        // A download that has succeeded is left alone, as there is nothing to stop.
        if (_nextLevelDownload == null || _nextLevelDownload.status == DownloadStatus.Success) return;
        _nextLevelDownload.Cancel();
        _nextLevelDownload = null;
    }
}
