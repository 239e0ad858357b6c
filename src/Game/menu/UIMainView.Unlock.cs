using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Features.Story;

namespace PuzzleGame.Menu;

/// <summary>
/// The feature-unlock show: the feature's icon grows in the middle of the darkened screen with its
/// name, then shrinks into its entry, whose padlock springs open and gives way to the caption.
/// </summary>
public sealed partial class UIMainView
{
    /// <summary>Which entry an unlock show ends in.</summary>
    public const int UnlockStory = 1, UnlockActivity = 2;

    /// <summary>Where the icon starts, above the middle of the screen.</summary>
    public static readonly Vector2 FuncIconStart = new(0, 187.5482f);

    public Node? objFuncNode, objLight, fx, objDes1, csFuncMid;
    public Image? imgFuncIcon, imgFuncMask;
    public Label? i2Des2;
    public Sprite? storySprite, unlockSprite;

    private TweenSequence? _sequence;

    /// <summary>Stories open: nothing new is announced for them, and the show ends in the story entry.</summary>
    private void PerformStoryUnlock(TaskEntity task) => AddTimeout(0.001f, () =>
    {
        StoryHelper.SetUnlock();
        StoryHelper.SetAllNewStory(true);
        StoryHelper.SetAllNew();
        OnAnimUnlockFunc(UnlockStory, storyEndPos?.Rect.Position, imgStoryIcon, imgStoryLock, objStoryTxt, null, null, () =>
        {
            task.Complete(false);
            CheckStoryRedPoint();
        });
    });

    /// <summary>Activities open with the tips of those already running counted as seen, and the show ends in the activity entry.</summary>
    private void PerformActivityUnlock(TaskEntity task) => AddTimeout(0.001f, () =>
    {
        Features.Activity.Instance.SetUnlock();
        Features.Activity.Instance.SetAllNotify();
        OnAnimUnlockFunc(UnlockActivity, activityEndPos?.Rect.Position, ActivityIcon, imgActivityLock, objActivityTxt, imgActivityBG, objActivityMask, () =>
        {
            task.Complete(false);
            PlayActivityRedPointUpdate(null);
        });
    });

    /// <summary>
    /// Plays the unlock show of <paramref name="type"/> (stories 1, activities 2) ending at <paramref name="endPos"/>;
    /// <paramref name="onComplete"/> runs when the entry's caption has settled. Parts the screen lacks are skipped,
    /// but the completion always comes, so the queue behind the show goes on.
    /// </summary>
    public void OnAnimUnlockFunc(int type, Vector3? endPos, Image? imgEndIcon, Image? imgLock, Node? objTxt, Image? imgBG, Node? mask, Action onComplete)
    {
        objFuncNode?.SetActive(true);
        var order = CanvasOrder();
        if (fx != null) UIManager.SetCanvasOrder(fx, order + 1);
        if (csFuncMid != null) UIManager.SetCanvasOrder(csFuncMid, order + 2);

        if (type == UnlockActivity)
        {
            if (i2Des2 != null) i2Des2.Text = ILUtil.Translate("Event");
            if (imgFuncIcon != null)
            {
                var entry = Features.Activity.Instance.MainEntryActivity;
                if (entry is { isComplete: false }) SetActivityIcon(imgFuncIcon, entry).Forget("[UIMainView] unlock icon");
                else imgFuncIcon.Sprite = normalActivitySprite;
            }
        }
        else
        {
            if (i2Des2 != null) i2Des2.Text = ILUtil.Translate("Stories");
            if (imgFuncIcon != null) imgFuncIcon.Sprite = storySprite;
        }

        var lockParent = imgLock?.Node.Parent;
        if (lockParent != null) lockParent.Rect.LocalScale = Vector3.One;
        if (imgLock != null) imgLock.Node.Rect.LocalScale = Vector3.One;
        if (imgFuncMask != null) imgFuncMask.Alpha = 0.9f;
        var icon = imgFuncIcon?.Node;
        if (icon != null && imgFuncIcon != null)
        {
            icon.Rect.LocalPosition = FuncIconStart;
            icon.Rect.LocalScale = new Vector3(2, 2, 1);
            imgFuncIcon.Color = Color4.White with { A = 0 };
        }
        objLight?.SetActive(false);
        fx?.SetActive(false);
        objDes1?.SetActive(false);
        i2Des2?.Node.SetActive(false);
        if (objDes1 != null) objDes1.Rect.LocalScale = ReverseRoot.TextScale(objDes1, 2);
        if (i2Des2 != null) i2Des2.Node.Rect.LocalScale = ReverseRoot.TextScale(i2Des2.Node, 2);
        if (IsViewActive) AudioManager.Instance.PlaySoundEffect(SoundType.PropsUnlock);

        _sequence?.Kill();
        var sq = Runner.Sequence();
        _sequence = sq;
        if (icon != null && imgFuncIcon != null)
        {
            sq.Append(icon.ScaleTo(0.8f, 0.3f).OnComplete(() => { objLight?.SetActive(true); fx?.SetActive(true); }));
            sq.Join(imgFuncIcon.FadeTo(1, 0.2f));
            sq.Append(icon.ScaleTo(1f, 0.1f));
        }
        if (objDes1 != null)
        {
            sq.AppendCallback(() => objDes1.SetActive(true));
            sq.Append(objDes1.ScaleTo(ReverseRoot.TextScale(objDes1, 1f), 0.3f));
        }
        if (i2Des2 != null)
        {
            sq.AppendCallback(() => i2Des2.Node.SetActive(true));
            sq.Append(i2Des2.Node.ScaleTo(ReverseRoot.TextScale(i2Des2.Node, 1f), 0.3f));
        }
        sq.AppendInterval(1.5f);
        sq.AppendCallback(() =>
        {
            if (imgFuncMask != null) imgFuncMask.Alpha = 0;
            fx?.SetActive(false);
            objLight?.SetActive(false);
            objDes1?.SetActive(false);
            i2Des2?.Node.SetActive(false);
        });
        if (icon != null)
        {
            sq.Append(icon.ScaleTo(0.4f, 0.3f));
            if (endPos is { } end) sq.Append(icon.MoveTo(end, 0.5f));
        }
        sq.AppendCallback(() =>
        {
            if (IsViewActive) Collect();
            objFuncNode?.SetActive(false);
        });
        sq.AppendInterval(0.5f);
        sq.AppendCallback(() =>
        {
            if (imgEndIcon != null) imgEndIcon.Material = null;
            if (type == UnlockActivity && imgBG != null) imgBG.Material = null;
        });
        if (type == UnlockActivity && mask != null)
        {
            sq.Append(mask.GetOrAddComponent<AlphaGroup>().FadeTo(0, 0.6f));
            sq.AppendCallback(() => mask.SetActive(false));
        }
        if (imgLock != null)
        {
            var padlock = imgLock.Node;
            sq.Append(padlock.ScaleTo(1.7f, 0.2f));
            sq.AppendCallback(() => imgLock.Sprite = unlockSprite);
            sq.AppendInterval(0.3f);
            sq.Append(padlock.ScaleTo(1f, 0.2f));
        }
        if (lockParent != null)
        {
            sq.Append(lockParent.ScaleTo(0f, 0.2f));
            sq.AppendCallback(() =>
            {
                imgLock?.Node.SetActive(false);
                objTxt?.SetActive(true);
            });
            sq.Append(lockParent.ScaleTo(1.1f, 0.2f)).Append(lockParent.ScaleTo(0.9f, 0.1f)).Append(lockParent.ScaleTo(1f, 0.1f));
        }
        else
        {
            sq.AppendCallback(() =>
            {
                imgLock?.Node.SetActive(false);
                objTxt?.SetActive(true);
            });
        }
        sq.AppendCallback(onComplete);
        sq.OnComplete(() => { if (ReferenceEquals(_sequence, sq)) _sequence = null; });
    }

    /// <summary>The sorting order of this window's canvas, the base the effects above it count from.</summary>
    private int CanvasOrder() => Node.GetComponent<Canvas>()?.SortOrder ?? 0;

    private void DisposeUnlockAnim()
    {
        _sequence?.Kill();
        _sequence = null;
    }
}
