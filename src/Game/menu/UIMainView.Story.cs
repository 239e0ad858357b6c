using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Features.Story;
using PuzzleGame.Sdk;
using An = PuzzleGame.App.GameDefine.Analytics;

namespace PuzzleGame.Menu;

/// <summary>
/// The story entry of the home screen: its lock and new dot, and the flight of a new story's picture
/// into it.
/// </summary>
public sealed partial class UIMainView
{
    public Image? imgStoryIcon, imgStoryLock;
    public Node? objStoryTxt, objRedPoint, storyEndPos;
    public Node? objStoryAnimNode, objStoryIconNode, objStoryEmpty, objStoryCenterPos;
    public Image? imgStoryAnimIcon;
    public Sprite? normalStorySprite;

    /// <summary>The entry's call for attention while a new story waits.</summary>
    public EntryAttention? storyAnimator;

    private TweenSequence? _storyIconSq;

    // ---- the entry ----

    /// <summary>The new dot and the entry's call for attention: stories are open and one of them is new to the home screen.</summary>
    public void CheckStoryRedPoint()
    {
        var show = StoryHelper.isUnlock && StoryHelper.IsNewMain();
        objRedPoint?.SetActive(show);
        storyAnimator?.Play(show);
    }

    /// <summary>The entry's picture: the timed one of the story tips while one runs, otherwise the plain one.</summary>
    public void RefreshHallo(IEventData? data)
    {
        if (imgStoryIcon == null) return;
        var item = TuvoSDKExtensions.GetRemoteConfig<StoryTipsConfig>(StoryTipsConfig.Key)?.GetActiveConfig();
        if (item == null)
        {
            Record(imgStoryIcon, "");
            imgStoryIcon.Sprite = normalStorySprite;
            return;
        }
        SetIcon(imgStoryIcon, item).Forget("[UIMainView] story tips picture");
    }

    public Task SetIcon(Image image, StoryTipsItem item) => SetEntryPicture(image, item.ABName(), item.GetAssetsPath(), null);

    public void RefreshStoryUnlock()
    {
        var locked = !StoryHelper.isUnlock;
        if (imgStoryIcon != null) imgStoryIcon.Material = locked ? photoMaterial : null;
        ShowLock(imgStoryLock, objStoryTxt, locked);
    }

    // ---- a new story's picture flies into the entry ----

    public void OnAnimStoryIcon(IEventData? data)
    {
        if (data is not EventData<string> { Data: { Length: > 0 } storyId }) return;
        _storyIconSq?.Complete();
        if (objStoryAnimNode == null || objStoryIconNode == null || storyEndPos == null) return;
        objStoryAnimNode.SetActive(true);
        objStoryIconNode.SetActive(true);
        objStoryIconNode.Rect.LocalPosition = Vector2.Zero;
        objStoryIconNode.Rect.LocalScale = new Vector3(0.1f, 0.1f, 1);
        SetStoryIcon(storyId).Forget("[UIMainView] story picture");
        var node = objStoryIconNode;
        var sq = Runner.Sequence();
        _storyIconSq = sq;
        sq.Append(node.ScaleTo(new Vector3(1.1f, 1.1f, 1), 0.3f)).Append(node.ScaleTo(new Vector3(0.9f, 0.9f, 1), 0.1f)).Append(node.ScaleTo(Vector3.One, 0.1f));
        sq.AppendInterval(0.4f);
        var start = node.Rect.Position;
        var path = CommonFunc.GetBezierPoints(10, start, objStoryCenterPos?.Rect.Position ?? (start + storyEndPos.Rect.Position) / 2, storyEndPos.Rect.Position);
        sq.Append(node.MovePath(path, 0.7f));
        sq.Join(node.ScaleTo(new Vector3(0.2f, 0.2f, 1), 0.5f));
        sq.AppendCallback(() =>
        {
            if (IsViewActive) Collect();
            node.SetActive(false);
        });
        if (imgStoryIcon != null)
        {
            var entry = imgStoryIcon.Node;
            sq.Append(entry.ScaleTo(1.1f, 0.2f)).Append(entry.ScaleTo(0.9f, 0.1f)).Append(entry.ScaleTo(1f, 0.1f));
        }
        sq.OnComplete(() =>
        {
            objStoryAnimNode.SetActive(false);
            if (imgStoryIcon != null) imgStoryIcon.Node.Rect.LocalScale = Vector3.One;
            TuvoSDK.LogEvent(An.UIMAINVIEW_STEP_STORY_THUM_ANIM);
        });
    }

    private async Task SetStoryIcon(string storyId)
    {
        objStoryEmpty?.SetActive(true);
        imgStoryAnimIcon?.Node.SetActive(false);
        var sprite = await StoryHelper.GetIconThumb(storyId, GetTag(), CancellationToken);
        if (IsWindowGone || sprite == null || imgStoryAnimIcon == null) return;
        objStoryEmpty?.SetActive(false);
        imgStoryAnimIcon.Sprite = sprite;
        imgStoryAnimIcon.Node.SetActive(true);
    }

    private void DisposeStoryAnims()
    {
        _storyIconSq?.Kill();
        _storyIconSq = null;
    }
}
