/*
 * Shows the player's progress through a picture: stage dots, a spark, a praise banner, a bar with
 * marks, piece outlines and the win screen. At a stage's end OnLastDotComplete flies the spark to
 * the stage's dot, then dispatches UPDATE_PROGRESS_DOT with flags that UpdateProgressDot unpacks
 * for RefreshDotView. That may in turn dispatch MATCH_STAGE_SUCCESS a little later. The numbers
 * are read from the run's model at each refresh, and timer ids hold -1 when nothing is pending.
 * Delayed steps test _isClose, since the screen can close while they wait.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Play;

// Stage dots, the spark, the praise banner, the progress bar and its marks, outlines, timed effects
// and the hand-over to the level-complete screen.
public sealed partial class UIGameView
{
    public Node? objDotProgress;
    public Node? obj_stageEndFx;
    public Node? fxStageExplosion;
    public Node? objGameTips;
    public Node? rtGameTips;
    public AlphaGroup? cgGameTips;
    public Label? i2GameTips;
    public readonly List<string> _tipsKey = ["NICE", "GREAT", "GOOD", "PERFECT"];
    /// <summary>
    /// Distance between dot centres. Because the row is centred, four dots sit at -126, -42, 42 and
    /// 126.
    /// </summary>
    private const float DotSpacing = 84;
    public Slider? sldLevelProgress;
    public Label? txtProgress;
    public Node? rtProgress;
    public Node? objLineNode;
    public Canvas? uiCanvas;
    /// <summary>
    /// The running bar move, kept so that the next one can stop it.
    /// </summary>
    private PlayTween? _sliderMove;

    /// <summary>The source of the banner's pick; tests give a seeded one.</summary>
    public Random random = new();

    // ---- dots ----

    private void ResetDots()
    {
        if (objDotProgress == null) return;
        // Dots stay from earlier use, so they are hidden first; a picture with a single stage then
        // shows none.
        foreach (var dot in objDotProgress.Children)
        {
            dot.SetActive(false);
            dot.PartAt("complete")?.SetActive(false);
            dot.PartAt("current")?.SetActive(false);
        }
        var run = Run;
        if (run == null) return;
        var (current, count) = run.GetModel().GetStageProgress();
        if (count > 1) RefreshDotView(current, count, false, false);
    }

    /// <summary>
    /// progress is the current stage counted from 1. With 3 of 4, dots 1 and 2 are complete, 3 is
    /// current and 4 is open; total + 1 makes them all complete. Dots beyond total are left as they
    /// are, so ResetDots has to hide them.
    /// </summary>
    public void RefreshDotView(int progress, int total, bool isAnim, bool showStageTips)
    {
        var dots = objDotProgress;
        if (dots == null || dots.ChildCount == 0) return;
        for (var i = 0; i < total; i++)
        {
            var dot = i < dots.ChildCount ? dots.GetChild(i) : dots.GetChild(0).Clone(dots);
            dot.SetActive(true);
            // One row, centred on the holder.
            dot.Rect.AnchoredPosition = new Vector2((i - (total - 1) / 2f) * DotSpacing, 0);
            var uncomplete = dot.PartAt("uncomplete");
            var complete = dot.PartAt("complete");
            var current = dot.PartAt("current");
            if (i >= progress - 1)
            {
                uncomplete?.SetActive(progress != i + 1);
                complete?.SetActive(false);
                current?.SetActive(progress == i + 1);
            }
            else
            {
                uncomplete?.SetActive(false);
                complete?.SetActive(true);
                current?.SetActive(false);
                // Index progress - 2 is the stage just finished: at progress 3 it is index 1, the
                // second dot. Only that one pops and bursts; earlier dots change without a show.
                if (isAnim && i == progress - 2 && complete != null)
                {
                    var c = complete;
                    Tweens.Scale(c, 1.5f, 0.2f).Then(() => Tweens.Scale(c, 1f, 0.1f));
                    if (fxStageExplosion != null)
                        ShowFx(fxStageExplosion, root ?? Node, c.Rect.Position, 0.7f, 1, true);
                }
            }
        }
        if (isAnim && showStageTips)
        {
            // A pending notice is replaced, so two refreshes within 0.6 s announce one success.
            if (_tipsTimerId != -1) Timer.Instance.Stop(_tipsTimerId);
            _tipsTimerId = Timer.Instance.SetTimeout(0.6f, () =>
            {
                _tipsTimerId = -1;
                EventManager.Dispatch(GameDefine.Event.MATCH_STAGE_SUCCESS);
            });
        }
        // Waits a frame so that each dot's width is settled before AdaptGoal copies it to the
        // height and makes the dot square.
        Timer.Instance.WaitFrame(AdaptGoal);
    }

    private void AdaptGoal()
    {
        if (_isClose || objDotProgress == null) return;
        foreach (var dot in objDotProgress.Children) dot.Rect.SetHeight(dot.Rect.Width);
    }

    /// <summary>World position of the dot of <paramref name="stage"/>; the origin when there is no such dot.</summary>
    public Vector3 GetEndPos(int stage)
    {
        // stage counts from 1 and children from 0.
        if (objDotProgress != null && stage >= 1 && objDotProgress.ChildCount >= stage)
            return objDotProgress.GetChild(stage - 1).Rect.Position;
        return Vector3.Zero;
    }

    /// <summary>
    /// Expects three flags: stage start, animate, show the praise. A flag that isn't a true bool
    /// counts as false, and a shorter array is ignored.
    /// </summary>
    private void UpdateProgressDot(IEventData? data)
    {
        if (data is not EventData<object[]> { Data: { Length: >= 3 } flags }) return;
        var run = Run;
        if (run == null) return;
        var stageStart = flags[0] is true;
        var animate = flags[1] is true;
        var show = flags[2] is true;
        var (current, count) = run.GetModel().GetStageProgress();
        // At a stage's end the model still reports the finished stage, so one is added: finishing
        // stage 2 passes 3, which marks dot 2 complete.
        if (count > 1) RefreshDotView(current + (stageStart ? 0 : 1), count, animate, show);
    }

    // ---- stage end ----

    private void OnLastDotComplete(IEventData? data)
    {
        // The payload holds the last piece, a completion action and a show flag. The completion
        // has to run on each path below, because the caller's next step hangs on it; without a
        // piece or with a single stage it runs at once.
        if (data is not EventData<object[]> { Data: var items }) return;
        var patche = items.Length > 0 ? items[0] as Patche : null;
        var completion = items.Length > 1 ? items[1] as Action : null;
        var show = items.Length > 2 && items[2] is true;
        if (patche == null) { completion?.Invoke(); return; }
        if (show) AudioManager.Instance.PlaySoundEffect(SoundType.StageWin);
        var run = Run;
        var (current, count) = run?.GetModel().GetStageProgress() ?? (1, 1);
        if (count <= 1) { completion?.Invoke(); return; }

        // A hide timer left from the previous spark would switch the new one off in mid-flight.
        if (_hideStageEndFxTimer != -1) { Timer.Instance.Stop(_hideStageEndFxTimer); _hideStageEndFxTimer = -1; }
        var a = patche.Node.Rect.Position;
        var b = GetEndPos(current);
        void Arrive()
        {
            _hideStageEndFxTimer = Timer.Instance.SetTimeout(0.2f, () =>
            {
                _hideStageEndFxTimer = -1;
                obj_stageEndFx?.SetActive(false);
            });
            // The dots are told before the completion runs, because a completion that moves the
            // model to the next stage would make UpdateProgressDot count one too many.
            EventManager.Dispatch(GameDefine.Event.UPDATE_PROGRESS_DOT, new EventData<object[]>([false, true, show]));
            completion?.Invoke();
        }
        var spark = obj_stageEndFx;
        if (spark == null) { Arrive(); return; }
        spark.Rect.Position = a;
        spark.SetActive(true);
        var d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        // Short flights get a wider scatter so that the path still shows: distance 1 gives 0.3,
        // distance 0 gives 0.4, and 3 or more gives 0.1.
        var spread = d < 3 ? 0.1f + (3 - d) * 0.1f : 0.1f;
        spark.AFRandomMovePath(new Vector3(b.X, b.Y, a.Z), 3, 0.5f, spread).SetEase(Ease.InCirc).SetTarget(spark).OnComplete(Arrive);
    }

    // ---- praise banner ----

    private void StageComplete(IEventData? data) => _ = PlayStageWinFx();

    public Task PlayStageWinFx() => PlayStageGameTips();

    public async Task PlayStageGameTips()
    {
        var banner = objGameTips;
        if (banner == null) return;
        var token = cancellationToken?.Token;
        banner.SetActive(true);
        // The upper bound is exclusive and fixed at the four keys; a changed list needs a changed
        // bound.
        var term = _tipsKey[random.Next(0, 4)];
        if (i2GameTips != null) i2GameTips.Text = ILUtil.Translate(term);
        if (cgGameTips != null) cgGameTips.Alpha = 1;
        banner.Rect.LocalScale = new Vector3(0, 1.1f, 1);
        // The banner widens to 1.1 in 0.4 s and settles to 1 in 0.2 s, which leaves about 0.2 s of
        // rest before the 0.8 s wait below ends and it fades.
        Tweens.Value(0.4f, k => banner.Rect.LocalScale = banner.Rect.LocalScale with { X = 1.1f * k }, PlayEase.OutQuad, 0, banner)
            .Then(() => Tweens.Scale(banner, 1f, 0.2f));
        Timer.Instance.WaitFrame(RefreshLayoutGameTips);
        await Timer.Instance.SetTimeoutAsync(0.8f, token);
        // The screen may have closed during the wait, and its nodes must not be animated then.
        if (_isClose) return;
        if (cgGameTips != null) Tweens.Alpha(cgGameTips, 0, 0.2f);
        Tweens.Scale(banner, 1.3f, 0.2f).Then(() => banner.SetActive(false));
    }

    public void RefreshLayoutGameTips()
    {
        if (_isClose || rtGameTips == null) return;
        rtGameTips.Rect.SizeDelta = rtGameTips.Rect.SizeDelta;
    }

    // ---- progress bar ----

    private void UpdateProgress(IEventData? data)
    {
        var run = Run;
        if (run == null) return;
        // The text counts patches of the whole picture, while the bar moved below counts only the
        // current stage.
        if (txtProgress != null) txtProgress.Text = run.GetModel().GetCompletePatchCount() + "/" + run.GetModel().GetTotalPatchCount();
        MoveSlider(run);
    }

    private void OnNextLevel(IEventData? data)
    {
        var run = Run;
        if (run != null) MoveSlider(run);
    }

    private void MoveSlider(GameManager run)
    {
        if (sldLevelProgress != null)
        {
            var slider = sldLevelProgress;
            // At least 1, so an empty stage doesn't give the bar a zero range.
            slider.MaxValue = Math.Max(1, run.GetCurrentStageData().Count);
            // Two moves at once would both write the value. The new one starts from the value on
            // show, so an interrupted bar goes on without a jump.
            _sliderMove?.Kill();
            var from = slider.Value;
            var to = run.GetModel().GetCurrentStep();
            _sliderMove = Tweens.Value(0.2f, k => slider.SetValueWithoutNotify(from + (to - from) * k), PlayEase.OutQuad, 0, slider.Node);
        }
        RefreshLine();
    }

    /// <summary>The local x of progress mark <paramref name="i"/> of a stage of <paramref name="n"/> patches on a bar <paramref name="width"/> wide; marks only for 2 to 19 patches.</summary>
    public static float[] MarkPositions(int n, float width)
    {
        if (n < 2 || n > 19) return [];
        var xs = new float[n - 1];
        // Marks divide the bar between patches and leave out both ends: 4 patches on a width of
        // 400 give 100, 200 and 300.
        for (var i = 1; i < n; i++) xs[i - 1] = width / n * i;
        return xs;
    }

    public void RefreshLine()
    {
        var node = objLineNode;
        var run = Run;
        if (node == null || node.ChildCount == 0 || run == null) return;
        // Stages differ in size, so marks from a longer stage are hidden before the needed ones
        // are shown.
        foreach (var mark in node.Children) mark.SetActive(false);
        var n = run.GetCurrentStageData().Count;
        var xs = MarkPositions(n, node.Rect.Width);
        for (var i = 1; i <= xs.Length; i++)
        {
            var mark = i - 1 < node.ChildCount ? node.GetChild(i - 1) : node.GetChild(0).Clone(node);
            mark.SetActive(true);
            // Marks are laid from the bar's left edge.
            mark.Rect.LocalPosition = new Vector2(node.Rect.LocalRect.X + xs[i - 1], 0);
            // Mark i lights up once i patches are placed: after 2 steps, marks 1 and 2 are
            // complete.
            mark.PartAt("complete")?.SetActive(i - 1 < run.GetModel().GetCurrentStep());
        }
    }

    // ---- outlines ----

    public async Task LoadLineTemplate()
    {
        var run = Run;
        var level = run?.GetModel().GetCurrentLevel();
        if (run == null || level == null) return;
        var hideLevel = PlayConfig.GetHideLineLevel(level.type);
        foreach (var line in run.GetCurrentStageLineData().ToArray())
        {
            // Up to the hide level, an outline is left out when its patch already lies in the
            // picture. The two are matched by name, with "line" replaced by "patch", so the assets
            // must keep to that naming.
            if (level.level <= hideLevel && puzzleBaseImg.Find(line.name.Replace("line", "patch", StringComparison.Ordinal)) != null) continue;
            var obj = TakePatch(puzzleBaseImgLines);
            var patche = obj?.GetComponent<Patche>();
            if (patche == null) continue;
            obj!.SetAsLastSibling();
            patche.SetData(this, line, "Levels/" + level.psdID + "/Lines/" + line.name + ".png", _cab);
            patche.PositionedFinal(false, null);
            // Not awaited, so the outlines appear together; the single wait after the loop covers
            // them all.
            _ = patche.ShowEffect(true, false, null, _patchEffectConfig.scale);
        }
        await Timer.Instance.SetTimeoutAsync(1f, cancellationToken?.Token);
    }

    public async Task RemoveLineTemplate()
    {
        if (puzzleBaseImgLines.ChildCount == 0) return;
        // Goes backwards because recycling can take a child out of the parent and shift the ones
        // after it.
        for (var i = puzzleBaseImgLines.ChildCount - 1; i >= 0; i--) RemoveALine(puzzleBaseImgLines.GetChild(i));
        await Timer.Instance.SetTimeoutAsync(2f);
    }

    public void RemoveALine(Node? line)
    {
        var patche = line?.GetComponent<Patche>();
        if (patche == null) return;
        // The piece returns to the pool only when its effect reports the end, so it isn't reused
        // while still fading.
        _ = patche.ShowEffect(false, false, () => Run?.PatchPool?.RecycleObj(patche.Node), _patchEffectConfig.scale);
    }

    public void RemoveLine(APatch patch)
    {
        // Outlines go one by one only where the model hides them on placing, and only for pieces
        // tagged "patch".
        if (Run?.GetModel().IsHideLineWhenPatched() != true || patch.tag != "patch") return;
        var name = patch.name.Replace("patch", "line", StringComparison.Ordinal);
        Log.I("需要移除 " + name);
        var line = puzzleBaseImgLines.Find(name);
        if (line != null) RemoveALine(line);
    }

    // ---- effects ----

    public void ShowFx(Node effect, Node parent, Vector3 position, float duration, float scale, bool noSetSortingOrder)
    {
        // Plays a copy, so the source stays unchanged as a template and several effects can
        // overlap.
        var copy = effect.Clone(parent);
        copy.SetActive(true);
        copy.Rect.Position = position;
        copy.Rect.LocalScale = new Vector3(scale, scale, scale);
        if (!noSetSortingOrder)
        {
            // The canvas order is added to each emitter's own, which lifts them with the window
            // and keeps their order among themselves.
            var order = uiCanvas?.EffectiveSortOrder ?? 0;
            foreach (var emitter in copy.GetComponentsInChildren<ParticleEmitter>(true))
                emitter.SortingOrder = (emitter.SortingOrder ?? 0) + order;
        }
        foreach (var emitter in copy.GetComponentsInChildren<ParticleEmitter>(true)) emitter.Play();
        // The copy may already be gone with its parent when the time is up, hence both tests.
        Timer.Instance.SetTimeout(duration, () => { if (!_isClose && !copy.IsDestroyed) copy.Destroy(); });
    }

    // ---- win ----

    public void GameWin(bool isDrop, bool hasDoubleBuff)
    {
        // Cancels the waits that use the screen's token, such as the banner's, before the win
        // window opens.
        CancelToken();
        StopTipsTimer();
        StopLevelDuration();
        var run = Run;
        var level = run?.GetModel().GetCurrentLevel();
        // Books the maximum on the counter that MinusPropsCount raises by one for each free hint,
        // so this picture's allowance counts as spent.
        if (level?.psdID != null) PlayerData.Instance.AddUsedFreeCount(level.psdID, int.MaxValue);
        var cab = _cab ?? run?.GetCustomAssetBundle();
        UIManager.Instance.Show(UIID.UIGameWin, [level, isDrop, hasDoubleBuff, false], window =>
        {
            // The window's tag goes on the shared bundle before ExitGame runs, so the window has
            // its claim on the bundle before the run lets go.
            if (cab is Ref shared) shared.AddTag(window.GetTag());
            run?.ExitGame(false, true);
        });
    }
}
