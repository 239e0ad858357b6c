/*
 * Performs the tasks that the main-view queue fires as events: OnTask picks the show for an
 * action, and the queue can move on once that show, or the popup handed the task, completes it.
 * The shows combine tween sequences with separate timers, so a task may complete while its
 * pictures still move. Sequences are kept in fields so that a new show can end the one before it,
 * DisposeAnim can finish them and DisposeTaskAnims can drop them. The won-level show relies on the
 * carousel's order, with the won level at index 1 and the next at index 2, until EndRewardAnim
 * rebuilds it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Features.Story;
using PuzzleGame.Sdk;
using An = PuzzleGame.App.GameDefine.Analytics;
using T = PuzzleGame.App.GameDefine.Task;

namespace PuzzleGame.Menu;

/// <summary>
/// The main-view task queue as the home screen performs it: one task at a time behind the touch mask,
/// and the reward animations of a won level (the picture flying to the history button, coins to the
/// counter, stars to the activity entry), the new-levels banner; the feature-unlock show has a file of its own.
/// </summary>
public sealed partial class UIMainView
{
    /// <summary>The stagger of the flying coins by groups of five; later groups add nothing.</summary>
    private static readonly float[] CoinGroupDelay = [0, 0.05f, 0.1f, 0.15f, 0.2f];

    // ---- scene parts of the animations ----
    public Node? objMainAnimNode, objMainFxNode, objMainIconNode, objMainEmpty, objMainCenterPos, csMid, fxMainIcon2,
        transMainAnimNode, objMainCenterPos2;
    public Image? imgMainAnimIcon;
    public Node? objCoinAnimNode, animNode, mainLineCell;
    public Node? objStarAnimNode, transStarNode, objStarCenterPos;
    public Node? objUpdateNode, img_UpdatePoint, img_UpdateBg, img_UpdateIcon, btnUpdateClose;
    public Label? txt_UpdateTips;

    /// <summary>
    /// The running sequence of each show. _coinScaleSq is also the mark that the coin bar is
    /// pulsing, so it has to return to null when the pulse ends or is killed.
    /// </summary>
    private TweenSequence? _mainIconSq, _mainCoinSq, _coinScaleSq;
    private Tween? _coinCountTween;
    private readonly List<TweenSequence> _starSqs = new();
    /// <summary>
    /// The copy of the won cell while it flies; FlyWonCell creates it, and destroys it on landing.
    /// </summary>
    private Node? _thumbnailCopy;

    private (string, MyEventHandler)[] TaskListeners() =>
    [
        (GameDefine.Event.TASK_ENTITY_FIRE, OnTask),
        (GameDefine.Event.TASK_ENTITY_FIRE_MAIN_FINISH, OnTaskFinish),
        (GameDefine.Event.UI_OPENED, OnUiOpened),
        (GameDefine.Event.MAIN_STORY_ICON_ANIM, OnAnimStoryIcon),
    ];

    private TweenRunner Runner => TweenRunner.Of(World ?? World.Current!);

    /// <summary>
    /// Asked before a sound or vibration is played: a show may run on after the window is closed or
    /// hidden, and should then be silent.
    /// </summary>
    private bool IsViewActive => !IsWindowGone && Node.ActiveInHierarchy;

    // ---- the queue ----

    /// <summary>True while a live task waits that is neither a reward animation nor the welcome back.</summary>
    public bool IsShowMask() =>
        TaskMgr.Instance.MainViewTaskQueue.GetTasks().Any(t => !t.IsExpired() && t.GetAction() is not
            (T.ACTION_MAIN_MAIN_THUMBNAIL_ANIM or T.ACTION_MAIN_MAIN_COIN_ANIM or T.ACTION_MAIN_MAIN_STAR_ANIM or T.ACTION_MAIN_WELCOME_BACK));

    /// <summary>
    /// The payload is the action, its parameter and the task, in that order; anything else is
    /// ignored. The parameter's type depends on the action, hence the pattern tests: a count of the
    /// wrong type is taken as 0, and a thumbnail or intro without its two values completes the task
    /// at once so that the queue goes on.
    /// </summary>
    public void OnTask(IEventData? data)
    {
        if (data is not EventData<object?[]> { Data: { Length: >= 3 } payload } || payload[0] is not string action) return;
        var param = payload[1];
        var task = payload[2] as TaskEntity;
        // The mask goes up before the action is looked at, so the branches for a missing task,
        // another queue's mission animation and an unknown action have to lower it again. For a
        // performed task, OnTaskFinish lowers it.
        if (IsShowMask()) pnlTouchMask?.SetActive(true);
        TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_ONTASK, new Dictionary<string, object> { ["action"] = action });
        // Tasks of the story and activity queues fire the same event with actions of their own: those fall to the default.
        if (task == null) { pnlTouchMask?.SetActive(false); return; }
        // The mission animation is queued on three screens' queues; this screen plays only its own queue's.
        if (action == T.ACTION_MISSION_ANIM)
        {
            var queue = TaskMgr.Instance.MainViewTaskQueue;
            if (queue.Current == task) MissionMgr.Instance.RunMissionAction(queue, task);
            else pnlTouchMask?.SetActive(false);
            return;
        }
        switch (action)
        {
            case T.ACTION_MISSION_INTRO:
                // An intro queued for a run that has since been replaced is stale.
                if (param is object?[] { Length: >= 2 } intro && intro[0] != null && ReferenceEquals(intro[0], MissionMgr.Instance.CurMissionData))
                    UIManager.Instance.Show(UIID.WeekTaskPopup, [WeekTaskPopupState.Intro, task, intro[1] as string]);
                else task.Complete(false);
                break;
            case T.ACTION_MAIN_MAIN_THUMBNAIL_ANIM:
                // The flag marks a main-line win, whose picture is taken from its carousel cell;
                // otherwise the parameter gives the bundle name and the picture's id.
                if (IsMainLineRewardAnim) OnAnimMainThumbnail2(task);
                else if (param is object?[] { Length: >= 2 } p) OnAnimMainThumbnail(p[0] as string ?? "", p[1] as string ?? "", task);
                else task.Complete(false);
                break;
            case T.ACTION_MAIN_MAIN_COIN_ANIM:
                OnAnimMainCoin(param is int coins ? coins : 0, task);
                break;
            case T.ACTION_MAIN_MAIN_STAR_ANIM:
                AddTimeout(0.001f, () => OnAnimMainStar(param is int stars ? stars : 0, task));
                break;
            case T.ACTION_MAIN_WELCOME_BACK:
                if (Node.ActiveInHierarchy && param is object?[] { Length: >= 3 } w)
                    UIManager.Instance.Show(UIID.UIWelcomeBack, [w[0], w[1], w[2], task]);
                break;
            case T.ACTION_MAIN_MAIN_UPDATED:
                OnUpdateMainline(param is int count ? count : 0, task);
                // Runs as soon as the banner has been started, not when the player closes it.
                ConfigManager.SetMainUpdateComp();
                break;
            case T.ACTION_MAIN_STORY_UNLOCK:
                PerformStoryUnlock(task);
                break;
            case T.ACTION_MAIN_STORY_UPDATED:
                UIManager.Instance.Show(UIID.UIStoryUpdateTips, [param, task]);
                break;
            case T.ACTION_MAIN_ACTIVITY_UNLOCK:
                PerformActivityUnlock(task);
                break;
            case T.ACTION_MAIN_ACTIVITY_START:
                UIManager.Instance.Show(UIID.UIActivityStartTips, [param, task]);
                break;
            case T.ACTION_MAIN_ACTIVITY_END:
                UIManager.Instance.Show(UIID.UIActivityEndTips, [param, task]);
                break;
            case T.ACTION_MAIN_ACTIVITY_WILL_END:
                UIManager.Instance.Show(UIID.UIActivityWillEndTips, [param, task]);
                break;
            default:
                pnlTouchMask?.SetActive(false);
                break;
        }
    }

    public void OnTaskFinish(IEventData? data)
    {
        pnlTouchMask?.SetActive(false);
        TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_ONTASK_END);
    }

    /// <summary>A task queued late by a feature starts a run once the last run has ended.</summary>
    public void OnRestartMainTaskQueue(IEventData? data)
    {
        var queue = TaskMgr.Instance.MainViewTaskQueue;
        if (queue.IsFinish) queue.Execute();
    }

    private void OnUiOpened(IEventData? data)
    {
        if (data is EventData<UIBase> { Data: { } w } && w.GetUIID() == UIID.UIGameEnterLoading) DisposeAnim();
    }

    // ---- the won picture flies to the history button ----

    /// <summary>A daily picture: its finished thumbnail rises from the centre and flies to the history button.</summary>
    public void OnAnimMainThumbnail(string bundleName, string psdID, TaskEntity task)
    {
        _mainIconSq?.Complete();
        objMainAnimNode?.SetActive(true);
        objMainFxNode?.SetActive(true);
        csMid?.SetActive(true);
        if (objMainIconNode != null) objMainIconNode.Rect.LocalScale = Vector3.One;
        if (imgMainAnimIcon != null) SetMainIcon(bundleName, psdID, imgMainAnimIcon).Forget("[UIMainView] finished picture");
        var history = btnHistory?.Node;
        var sq = Runner.Sequence();
        _mainIconSq = sq;
        // The timeline is 0.4 s of rest, 0.5 s of flight, 0.15 s of bounce on the button and 0.5 s
        // more until the task completes, about 1.55 s in all. Without a history button the flight
        // and the bounce drop out, but the task still completes.
        sq.AppendInterval(0.4f);
        if (objMainFxNode != null && objMainIconNode != null && history != null)
        {
            // Without a centre marker the middle control point falls on the button itself, so the
            // path loses its bend.
            var path = CommonFunc.GetBezierPoints(10, objMainIconNode.Rect.Position, objMainCenterPos?.Rect.Position ?? history.Rect.Position, history.Rect.Position);
            sq.Append(objMainFxNode.MovePath(path, 0.5f));
            sq.Join(objMainIconNode.ScaleTo(0.3f, 0.4f));
        }
        sq.AppendCallback(() =>
        {
            if (IsViewActive) Collect();
            csMid?.SetActive(false);
        });
        if (history != null) sq.Append(history.ScaleTo(0.9f, 0.1f)).Append(history.ScaleTo(1f, 0.05f));
        sq.OnComplete(() =>
        {
            // The node stays up 0.4 s past the bounce, and is tested inside the timer because it
            // may have been destroyed by then.
            AddTimeout(0.4f, () => { if (objMainAnimNode is { IsDestroyed: false }) objMainAnimNode.SetActive(false); });
            if (history != null) history.Rect.LocalScale = Vector3.One;
            TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_THUM_ANIM);
            AddTimeout(0.5f, () => task.Complete(false));
        });
    }

    /// <summary>
    /// A main-line level: its carousel cell stamps itself finished, a copy of it flies to the history
    /// button while the next cell unlocks, and the carousel is rebuilt without the won level.
    /// </summary>
    public void OnAnimMainThumbnail2(TaskEntity task)
    {
        AddTimeout(0.001f, () =>
        {
            var list = galleryLoopList?.loopListView;
            // Index 1 is the won level: a spacer holds index 0, and CarouselLevels puts the won
            // level first while IsMainLineRewardAnim is set.
            var item = list?.ShownItemFor(1);
            var cell = item?.GetComponent<UIItemCell>();
            var cellRoot = cell?.root;
            var missing = item == null ? "item1 is null!" : cell == null ? "cell is null!" : cellRoot == null ? "item is null!" : null;
            if (missing != null)
            {
                Log.E(missing);
                // Nothing can fly, but the run must go on: the won level is dropped and the next one shown.
                EndRewardAnim();
                task.Complete(false);
                return;
            }
            // From here the task depends on PlayCompleteAnim calling back: FlyWonCell starts in
            // that callback, and the task is completed from there.
            cell!.PlayCompleteAnim(() => FlyWonCell(cell, cellRoot!, task)).Forget("[UIMainView] completion stamp");
        });
    }

    private void FlyWonCell(UIItemCell cell, Node cellRoot, TaskEntity task)
    {
        // The window can close while the stamp plays; completing the task keeps the queue from
        // waiting on a show that cannot run.
        if (IsWindowGone) { task.Complete(false); return; }
        _mainIconSq?.Complete();
        var parent = root ?? Node;
        // The copy hangs under the window's root and not in the list, so the list can glide to the
        // next level while the copy flies its own way.
        var copy = cellRoot.Clone(parent);
        // The cell's root fills its cell; under the window's root the copy keeps the cell's size instead.
        copy.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        copy.Rect.SizeDelta = cellRoot.Rect.Size;
        var parentScale = parent.Rect.LossyScale;
        // The cell's world scale divided by the parent's gives the local scale that keeps the copy
        // as large on screen as the cell: a cell at 0.45 under a root at 0.5 gets 0.9. A parent
        // scale of zero would break the division, so 1 is used then. Later scales multiply this
        // base.
        copy.Rect.LocalScale = parentScale.X > 0 && parentScale.Y > 0 ? new Vector3(cellRoot.Rect.LossyScale / parentScale, 1) : Vector3.One;
        copy.Rect.Position = cellRoot.Rect.Position;
        _thumbnailCopy = copy;
        var baseScale = copy.Rect.LocalScale;
        var history = btnHistory?.Node;
        var sq = Runner.Sequence();
        _mainIconSq = sq;
        sq.Append(copy.ScaleTo(baseScale * 1.1f, 0.1f)).Append(copy.ScaleTo(baseScale, 0.1f)).AppendInterval(0.1f);
        // At 0.3 s the effect is attached to the copy, so that it travels along, and the cell
        // beneath is hidden. The unlock of the next cell starts from this step and runs during the
        // flight; the task is completed by that branch, not by the landing.
        sq.AppendCallback(() =>
        {
            if (fxMainIcon2 != null && !copy.IsDestroyed) { fxMainIcon2.SetParent(copy); fxMainIcon2.SetActive(true); }
            cellRoot.SetActive(false);
            AddTimeout(0.08f, () => UnlockNextCell(task));
        });
        if (history != null)
        {
            var start = cellRoot.Rect.Position;
            var path = CommonFunc.GetBezierPoints(10, start, objMainCenterPos2?.Rect.Position ?? (start + history.Rect.Position) / 2, history.Rect.Position);
            sq.Append(copy.MovePath(path, 0.5f).SetEase(Ease.InSine).OnComplete(() =>
            {
                // On landing the effect moves to transMainAnimNode, which stays up for 1 s so that
                // the effect can outlast the copy.
                transMainAnimNode?.SetActive(true);
                if (fxMainIcon2 != null && transMainAnimNode != null) fxMainIcon2.SetParent(transMainAnimNode);
                TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_THUM_ANIM);
                AddTimeout(1f, () => { if (transMainAnimNode is { IsDestroyed: false }) transMainAnimNode.SetActive(false); });
            }));
            sq.Join(copy.ScaleTo(baseScale * 0.3f, 0.4f));
        }
        sq.AppendInterval(0.001f);
        sq.AppendCallback(() =>
        {
            if (IsViewActive) Collect();
            // Without a history button or transMainAnimNode the effect is still the copy's child
            // here. It is moved out first, because destroying the copy would destroy it too and
            // leave none for the next win.
            if (fxMainIcon2 != null && fxMainIcon2.Parent == copy) fxMainIcon2.SetParent(transMainAnimNode ?? parent);
            if (!copy.IsDestroyed) copy.Destroy();
            // Cleared only if the field still means this copy, so that a later flight does not
            // lose its own.
            if (ReferenceEquals(_thumbnailCopy, copy)) _thumbnailCopy = null;
        });
        if (history != null) sq.Append(history.ScaleTo(0.9f, 0.1f)).Append(history.ScaleTo(1f, 0.05f));
    }

    private void UnlockNextCell(TaskEntity task)
    {
        // Index 2 is the next level, as the won one still holds index 1. This needs the carousel
        // as it was before EndRewardAnim, which runs 1 s later and moves the next level to index
        // 1.
        galleryLoopList?.loopListView?.GlideToItem(2, 24000);
        var next = galleryLoopList?.loopListView?.ShownItemFor(2)?.GetComponent<UIItemCell>();
        // Records the level being unlocked when the cell agrees to play; EndRewardAnim clears it
        // again.
        if (next != null && next.PlayUnlockAnimPre()) AnimPsdId = next.Level?.psdID;
        AddTimeout(0.2f, () => next?.PlayUnlockAnim());
        // With a lock image the task completes at 1.5 s, after the carousel's rebuild at 1 s;
        // without one it completes at 0.5 s, before the rebuild.
        AddTimeout(0.5f, () =>
        {
            if (next?.imgLock != null) AddTimeout(1f, () => task.Complete(false));
            else task.Complete(false);
        });
        AddTimeout(1f, EndRewardAnim);
    }

    /// <summary>The won level leaves the carousel: the flag drops and the cells are rebuilt from the next level.</summary>
    private void EndRewardAnim()
    {
        // The flag must drop before RefreshCellData, which reads it to decide whether the won
        // level stays in front. Levels 7, 8, 9 then become 8, 9, and the glide to index 1 centres
        // level 8.
        IsMainLineRewardAnim = false;
        AnimPsdId = null;
        RefreshCellData();
        RefreshCellView();
        galleryLoopList?.loopListView?.GlideToItem(1);
    }

    private async Task SetMainIcon(string bundleName, string psdID, Image image)
    {
        // The placeholder shows until the picture has loaded, and stays if it cannot be had. The
        // flight does not wait for the loading, so the placeholder may be what flies.
        objMainEmpty?.SetActive(true);
        image.Node.SetActive(false);
        var tag = GetTag();
        var cab = await UIItemCell.PictureBundle(bundleName, tag, ContentRoot(), CancellationToken);
        if (IsWindowGone || image.IsDestroyed) return;
        if (UIItemCell.Picture(UIItemCell.FinishPath(psdID), cab, tag) is not { } sprite) return;
        image.Sprite = sprite;
        image.Node.SetActive(true);
        objMainEmpty?.SetActive(false);
    }

    private static string ContentRoot()
    {
        // An InvalidOperationException from the configuration ends here, so picture loading
        // carries on with an empty root; other exceptions still reach the caller.
        try { return ZQCDNConfig.GetContentDownloadRoot(); }
        catch (InvalidOperationException) { return ""; }
    }

    private static void Collect()
    {
        AudioManager.Instance.PlaySoundEffect(SoundType.NormalCollect);
        VibrationManager.Instance.Haptic(HapticType.LightImpact);
    }

    // ---- coins ----

    /// <summary>How many coins fly for a reward: one per ten.</summary>
    public static int FlyingCoins(int count) => Math.Max(0, count / 10);

    /// <summary>When the coin task ends after its start: the next task may begin while coins still fly.</summary>
    public static float CoinTaskSeconds(int count) => FlyingCoins(count) * 0.04f + 0.4f;

    /// <summary>The start delay of flying coin <paramref name="i"/>.</summary>
    public static float CoinDelay(int i) => i * 0.05f + 0.1f + (i / 5 < CoinGroupDelay.Length ? CoinGroupDelay[i / 5] : 0);

    public void OnAnimMainCoin(int count, TaskEntity? task)
    {
        // A negative reward is held back as nothing by the counter, so it animates as nothing too.
        count = Math.Max(0, count);
        objCoinAnimNode?.SetActive(true);
        _animCoinNum = FlyingCoins(count);
        if (txtCoinTips != null)
        {
            var tips = txtCoinTips;
            // The move runs on the node and the fades on the label, so both are cleared; a
            // leftover tween of the last reward would fight the new ones over position and alpha.
            tips.Node.KillTweens();
            tips.KillTweens();
            tips.Node.SetActive(true);
            tips.Node.Rect.LocalPosition = _initTxtCoinPos;
            tips.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
            tips.Alpha = 0;
            tips.FadeTo(1, 0.3f);
            tips.Node.MoveLocalYTo(_initTxtCoinPos.Y + 200, 1.5f).SetDelay(0.2f);
            tips.FadeTo(0, 1.5f).SetDelay(0.5f);
        }
        // The player's balance is taken to include the reward already, so the counter steps back
        // and counts up again. With 230 coins after a reward of 50 it shows 180, waits 0.8 s and
        // reaches 230 in 0.5 s, 0.1 s for each of the 5 flying coins. A reward below 10 flies no
        // coin, and the floor of 0.0001 keeps the duration above zero.
        var coins = PlayerData.Instance.UserCoins.Value;
        var from = coins - count;
        ShowCoins(from);
        _coinCountTween?.Kill();
        var counted = (float)from;
        // The value runs as a float and is cut to whole coins for display; the last call shows the
        // exact balance.
        _coinCountTween = Runner.To(() => counted, v => { counted = v; ShowCoins((int)MathF.Truncate(v)); }, coins, Math.Max(0.0001f, _animCoinNum * 0.1f))
            .SetEase(Ease.Linear).SetDelay(0.8f).OnComplete(() => ShowCoins(coins));

        animNode?.SetActive(true);
        if (animNode != null) foreach (var c in animNode.Children) c.SetActive(false);
        _mainCoinSq?.Complete();
        var sq = Runner.Sequence();
        _mainCoinSq = sq;
        // Without a coin to copy or a target the sequence stays empty, while the tip and the
        // counter above still play.
        if (animNode is { ChildCount: > 0 } && endPos != null)
        {
            var template = animNode.GetChild(0);
            var start = (mainLineCell ?? Node).Rect.Position;
            var random = Runner.Random;
            for (var i = 0; i < _animCoinNum; i++)
            {
                // Children of animNode serve as a pool: existing ones are reused, and clones of
                // the first are added when they run out and stay for later rewards.
                var coin = i < animNode.ChildCount ? animNode.GetChild(i) : template.Clone(animNode);
                coin.SetActive(false);
                coin.Rect.LocalScale = _initScale;
                // Spread in layout units around the cell, as the coins burst out of it.
                var spread = 0.4f * 100 * (root ?? Node).Rect.LossyScale.X;
                // The offset is up to 40 layout units each way, multiplied by the root's world
                // scale because Position is in world space.
                coin.Rect.Position = start + new Vector3(Spread(random) * spread, Spread(random) * spread, 0);
                var image = coin.GetComponent<Graphic>();
                if (image != null) image.Alpha = 0;
                // Read after the position is set, as the drop of 0 to 149 units starts from the
                // coin's scattered place.
                var drop = coin.Rect.LocalPosition.Y - random.Next(0, 150);
                var one = Runner.Sequence();
                one.AppendCallback(() => coin.SetActive(true));
                one.Append(coin.ScaleTo(1f, 0.3f));
                if (image != null) one.Join(image.FadeTo(1, 0.3f));
                one.Join(coin.MoveLocalYTo(drop, 0.3f));
                one.Append(coin.MoveTo(endPos.Rect.Position, 0.6f).SetEase(Ease.InSine));
                one.AppendCallback(() => OnCoinLanded(coin));
                // A coin takes 0.9 s, 0.3 to burst out and 0.6 to fly. Coin 7 starts at 0.35 + 0.1
                // + 0.05 = 0.5 s, the last part being the delay of the second group of five.
                sq.Insert(CoinDelay(i), one);
            }
        }
        sq.OnComplete(() =>
        {
            objCoinAnimNode?.SetActive(false);
            TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_COIN_ANIM);
        });
        // A reward of 50 flies 5 coins and completes its task after 5 * 0.04 + 0.4 = 0.6 s, before
        // the counter starts to move.
        if (task != null) AddTimeout(CoinTaskSeconds(count), () => task.Complete(false));
    }

    private static float Spread(Random random) => (float)(random.NextDouble() * 2 - 1);

    private void OnCoinLanded(Node coin)
    {
        if (IsViewActive) { AudioManager.Instance.PlaySoundEffect(SoundType.CoinHit); VibrationManager.Instance.Haptic(HapticType.LightImpact); }
        coin.SetActive(false);
        // Coins land faster than the bar can pulse, so one landing during a pulse adds none.
        // OnKill clears the field as well, or a killed pulse would block those after it.
        if (_coinScaleSq != null || transCoin?.Parent is not { } bar) return;
        var pulse = Runner.Sequence();
        _coinScaleSq = pulse;
        pulse.Append(bar.ScaleTo(0.9f, 0.1f)).Append(bar.ScaleTo(1f, 0.05f));
        pulse.OnComplete(() => _coinScaleSq = null);
        pulse.OnKill(() => _coinScaleSq = null);
    }

    // ---- stars ----

    /// <summary>When the star task ends after the stars start.</summary>
    public static float StarTaskSeconds(int count) => count * 0.6f + 0.55f - 0.6f;

    public void OnAnimMainStar(int count, TaskEntity? task)
    {
        // An earlier star show is dropped where it stands, not played to its end, since its stars
        // are hidden and reused below.
        foreach (var s in _starSqs) s.Kill();
        _starSqs.Clear();
        objStarAnimNode?.SetActive(true);
        if (transStarNode != null) foreach (var c in transStarNode.Children) c.SetActive(false);
        var target = imgActivityIcon;
        if (transStarNode is { ChildCount: > 0 } && target != null)
        {
            var template = transStarNode.GetChild(0);
            var start = (mainLineCell ?? Node).Rect.Position;
            for (var i = 0; i < count; i++)
            {
                var star = i < transStarNode.ChildCount ? transStarNode.GetChild(i) : template.Clone(transStarNode);
                var icon = star.PartAt("IconNode");
                if (icon == null) continue;
                var bg = icon.PartAt<Graphic>("img_bg");
                icon.Rect.LocalScale = new Vector3(0.3f, 0.3f, 1);
                // A reused icon may still be turned: the spin makes one turn a second and the
                // flight lasts 0.5 s, so it stops about half way round.
                icon.Rect.LocalRotation = 0;
                star.Rect.Position = start;
                icon.Rect.LocalPosition = Vector2.Zero;
                if (bg != null) { bg.Node.SetActive(true); bg.Alpha = 0; }
                var sq = Runner.Sequence();
                // Stars follow each other by 0.6 s, so the third one starts at 1.2 s.
                sq.AppendInterval(i * 0.6f);
                sq.AppendCallback(() => { star.SetActive(true); icon.SetActive(true); });
                if (bg != null) sq.Append(bg.FadeTo(1, 0.2f)).Join(icon.ScaleTo(new Vector3(1.1f, 1.1f, 1), 0.1f));
                else sq.Append(icon.ScaleTo(new Vector3(1.1f, 1.1f, 1), 0.1f));
                sq.Append(icon.ScaleTo(new Vector3(0.9f, 0.9f, 1), 0.1f)).Append(icon.ScaleTo(Vector3.One, 0.1f));
                sq.AppendCallback(() =>
                {
                    // The spin repeats without end, so it runs beside the sequence, which could
                    // not finish with it inside. The KillTweens on landing is what stops it.
                    icon.RotateTo(icon.Rect.LocalRotation - 360, 1f).SetEase(Ease.Linear).SetLoops(-1);
                    bg?.Node.SetActive(false);
                });
                var path = CommonFunc.GetBezierPoints(10, start, objStarCenterPos?.Rect.Position ?? (start + target.Rect.Position) / 2, target.Rect.Position);
                sq.Append(icon.MovePath(path, 0.5f).SetEase(Ease.InSine));
                sq.Join(icon.ScaleTo(new Vector3(0.5f, 0.5f, 1), 0.5f).SetEase(Ease.InCubic));
                sq.AppendCallback(() =>
                {
                    if (IsViewActive) Collect();
                    icon.KillTweens();
                    icon.SetActive(false);
                });
                sq.Append(target.ScaleTo(0.9f, 0.1f)).Append(target.ScaleTo(1f, 0.05f));
                // The last star closes the show for all of them, hiding the shared node 1 s after
                // its own bounce.
                if (i == count - 1)
                {
                    sq.OnComplete(() =>
                    {
                        AddTimeout(1f, () => { if (objStarAnimNode is { IsDestroyed: false }) objStarAnimNode.SetActive(false); });
                        target.Rect.LocalScale = Vector3.One;
                        TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_STAR_ANIM);
                    });
                }
                _starSqs.Add(sq);
            }
        }
        // Three stars complete the task at 1.8 + 0.55 - 0.6 = 1.75 s, while the last one is still
        // flying. For a count of 0 the formula gives -0.05, which is held at 0.
        if (task != null) AddTimeout(Math.Max(0, StarTaskSeconds(count)), () => task.Complete(false));
    }

    // ---- new levels ----

    public void OnUpdateMainline(int count, TaskEntity task)
    {
        // While this is set, OnGetItemByIndex does not log the closing cell as seen, since the
        // banner itself scrolls there. Each way out of the show clears it.
        updateMainAniming = true;
        updateMainCount = count;
        if (objUpdateNode == null || img_UpdateIcon == null)
        {
            updateMainAniming = false;
            task.Complete(false);
            return;
        }
        objUpdateNode.SetActive(true);
        if (txt_UpdateTips != null)
        {
            txt_UpdateTips.Text = FormatTerm("Main_update__des", count);
            txt_UpdateTips.Node.SetActive(true);
        }
        img_UpdateIcon.SetActive(true);
        img_UpdateIcon.Rect.LocalPosition = Vector2.Zero;
        img_UpdateIcon.Rect.LocalScale = Vector3.One;
        img_UpdatePoint?.SetActive(true);
        if (img_UpdateBg?.GetComponent<Graphic>() is { } bg) bg.Alpha = 1;
        btnUpdateClose?.SetActive(true);
        // The close button is drawn one step above the window's own canvas, or above 0 if the
        // window has none.
        if (btnUpdateClose != null) UIManager.SetCanvasOrder(btnUpdateClose, (Node.GetComponent<Canvas>()?.SortOrder ?? 0) + 1);
        objUpdateNode.Rect.LocalScale = Vector3.Zero;
        // The button gets its listener when the banner has finished growing, so a tap during the
        // opening does nothing.
        objUpdateNode.ScaleTo(1f, 0.2f).OnComplete(() =>
            AddButtonListenner(btnUpdateClose, () => CloseUpdateBanner(count, task), WindowSound.BtnSound));
    }

    private void CloseUpdateBanner(int count, TaskEntity task)
    {
        // Removed first, so that a second tap cannot start the closing twice, and so that the next
        // banner does not add its listener to this one.
        btnUpdateClose?.GetComponent<Engine.UI.Controls.Button>()?.OnClick.RemoveAllListeners();
        img_UpdatePoint?.SetActive(false);
        if (img_UpdateBg?.GetComponent<Graphic>() is { } bg) bg.Alpha = 0;
        txt_UpdateTips?.Node.SetActive(false);
        btnUpdateClose?.SetActive(false);
        if (img_UpdateIcon != null) img_UpdateIcon.Rect.LocalScale = new Vector3(1.136f, 1.136f, 1);
        // total - 2 is the closing cell, just before the end spacer. The glide matters beyond the
        // looks: _lastItemCell is set when the list builds that cell, and FlyUpdateIcons needs it
        // 0.6 s from now.
        var total = galleryLoopList?.loopListView?.Count ?? 0;
        galleryLoopList?.loopListView?.GlideToItem(total - 2, 14000);
        AddTimeout(0.4f, () => galleryLoopList?.loopListView?.GlideToItem(total - 2));
        AddTimeout(0.6f, () => FlyUpdateIcons(count, task));
    }

    private void FlyUpdateIcons(int count, TaskEntity task)
    {
        var last = _lastItemCell;
        // Without a closing cell to fly to, the show ends here and the task is still completed.
        if (last == null || last.IsDestroyed || last.root == null || img_UpdateIcon == null)
        {
            updateMainAniming = false;
            objUpdateNode?.SetActive(false);
            task.Complete(false);
            return;
        }
        // Hands the cell the number of new levels and takes back the figure from which its label
        // will count up.
        var start = last.SetOldCount(count);
        var to = last.root.Rect.Position;
        for (var k = 0; k < 8; k++)
        {
            // Seven clones leave first and the original last, so that each clone is taken while
            // the original still rests at its start. Clones are destroyed on arrival; the original
            // is hidden and kept for the next banner.
            var icon = k < 7 ? img_UpdateIcon.Clone(img_UpdateIcon.Parent) : img_UpdateIcon;
            var own = icon;
            icon.ScaleTo(0.7f, 0.3f).SetDelay(k * 0.08f);
            icon.MoveTo(to, 0.3f).SetDelay(k * 0.08f).OnComplete(() =>
            {
                if (ReferenceEquals(own, img_UpdateIcon)) own.SetActive(false);
                else own.Destroy();
            });
        }
        // New levels that fill free places in the carousel are not counted by the closing cell. A
        // full carousel holds MAIN_LINE_PREVIEW_COUNT + 1 levels and adds the whole count; one
        // that is two short adds 8 of 10.
        var added = Math.Max(0, count + _mainLineTenLevels.Count - GameDefine.MAIN_LINE_PREVIEW_COUNT - 1);
        var label = last.txtLevel;
        // The last icon leaves at 0.56 s and lands at 0.86 s, so the label starts counting at 1.04
        // s, after all have arrived. The banner node is hidden when the counting ends, at about
        // 1.54 s.
        AddTimeout(0.64f + 0.4f, () =>
        {
            var value = (float)start;
            Runner.To(() => value, v =>
            {
                value = v;
                if (label is { IsDestroyed: false }) label.Text = ((int)MathF.Truncate(v)).ToString(CultureInfo.InvariantCulture);
            }, start + added, 0.5f).SetEase(Ease.Linear).OnComplete(() => objUpdateNode?.SetActive(false));
        });
        // At 1.94 s, once the counting is over, the list glides back to the next level; the task
        // completes 0.7 s later, to leave time for the glide.
        AddTimeout(0.64f + 1.3f, () =>
        {
            updateMainAniming = false;
            galleryLoopList?.loopListView?.GlideToItem(1, 24000);
            AddTimeout(0.7f, () => task.Complete(false));
        });
    }

    // ---- stopping ----

    /// <summary>Brings every running reward animation to its end at once (a level is about to load).</summary>
    public void DisposeAnim()
    {
        // Complete and not Kill, because the ends do needed work: they hide nodes, restore scales,
        // show the exact balance and, for a flying thumbnail, start the timer that completes its
        // task.
        foreach (var s in _starSqs) s.Complete();
        _starSqs.Clear();
        _mainCoinSq?.Complete();
        _mainCoinSq = null;
        _coinCountTween?.Complete();
        _coinCountTween = null;
        _mainIconSq?.Complete();
        _mainIconSq = null;
        _storyIconSq?.Complete();
        _storyIconSq = null;
    }

    private void DisposeTaskAnims()
    {
        // Kill stops the shows where they stand, without their closing steps, and also covers the
        // bar's pulse. The story flight is stopped separately by DisposeStoryAnims.
        foreach (var s in _starSqs) s.Kill();
        _starSqs.Clear();
        _mainCoinSq?.Kill();
        _coinScaleSq?.Kill();
        _coinCountTween?.Kill();
        _mainIconSq?.Kill();
        _mainCoinSq = _coinScaleSq = _mainIconSq = null;
        _coinCountTween = null;
    }
}
