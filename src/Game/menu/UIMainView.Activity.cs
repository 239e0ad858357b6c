using System.Numerics;
using Engine.Assets;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features;
using Ev = PuzzleGame.App.GameDefine.Event;

namespace PuzzleGame.Menu;

/// <summary>
/// The activity entry of the home screen: the running activity's picture, name and countdown, or the
/// coming one's preview, its red dot and padlock.
/// </summary>
public sealed partial class UIMainView
{
    /// <summary>Below this many seconds left, every tick of the countdown turns its arrow a quarter.</summary>
    public const long ArrowTurnsBelow = 86400;

    public const string RecordIcon = "record_icon";

    public Image? imgActivityBG, imgActivityLock, imgActivityBtn;
    public Node? objActivityRedPoint, objActivityTitle, objActivityDes, objTimeNode, trTimeArrow, objActivityMask, objActivityTxt, activityEndPos;
    public Label? txtActivityTime, txtActivityName, txtActivityPreview;
    public Sprite? normalActivitySprite, normalActivityBGSprite, spriteNoActive, spriteActive;

    /// <summary>The entry's picture (the node is also where the stars of a won level land).</summary>
    public Image? ActivityIcon => imgActivityIcon?.GetComponent<Image>();

    private (string, MyEventHandler)[] ActivityListeners() =>
    [
        (Ev.CUR_ACTIVITY_CHANGE, RefreshActivity),
        (Ev.ACTIVITY_PREVIEW_CONFIG_UPDATE_SUCCESS, RefreshActivity),
        (Ev.ACTIVITY_PREVIEW_END, RefreshActivity),
        (Ev.ACTIVITY_CUR_TIME_UPDATE, SetActivityTime),
        (Ev.NO_ACTIVE_ACTIVITY, SetActivityTxt),
        (Ev.PLAY_ACTIVITY_RED_POINT_UPDATE, PlayActivityRedPointUpdate),
    ];

    public void RefreshActivity(IEventData? data)
    {
        var entry = Activity.Instance.MainEntryActivity;
        var icon = ActivityIcon;
        if (entry == null || entry.isComplete)
        {
            var preview = ActivityPreviewConfig.Current.GetActiveConfig();
            if (preview != null)
            {
                if (icon != null) SetActivityIcon(icon, preview).Forget("[UIMainView] preview picture");
                if (txtActivityPreview != null)
                {
                    txtActivityPreview.Text = PreviewText(preview);
                    txtActivityPreview.Node.SetActive(true);
                }
                objActivityDes?.SetActive(false);
                Activity.Instance.CheckPreviewEnd();
            }
            else
            {
                if (icon != null) { Record(icon, ""); icon.Sprite = normalActivitySprite; }
                txtActivityPreview?.Node.SetActive(false);
                objActivityDes?.SetActive(true);
            }
            SetActivityTxt(null);
            objActivityTitle?.SetActive(true);
            txtActivityName?.Node.SetActive(false);
            objTimeNode?.SetActive(false);
            if (imgActivityBtn != null) imgActivityBtn.Sprite = spriteNoActive;
            if (imgActivityBG != null) { Record(imgActivityBG, ""); imgActivityBG.Sprite = normalActivityBGSprite; }
            return;
        }
        if (icon != null) SetActivityIcon(icon, entry).Forget("[UIMainView] activity picture");
        if (imgActivityBG != null) SetActivityBG(imgActivityBG, entry).Forget("[UIMainView] activity background");
        SetActivityTime(null);
        objActivityTitle?.SetActive(false);
        if (txtActivityName != null)
        {
            txtActivityName.Text = Activity.Instance.GetActivityName(entry.psdId);
            txtActivityName.Node.SetActive(true);
        }
        objActivityDes?.SetActive(false);
        txtActivityPreview?.Node.SetActive(false);
        objTimeNode?.SetActive(true);
        if (imgActivityBtn != null) imgActivityBtn.Sprite = spriteActive;
    }

    /// <summary>"Opens in: 2d" — the term, ": " and how long until the previewed activity opens.</summary>
    public static string PreviewText(ActivityPreviewItem preview) =>
        ILUtil.Translate("activity_preview_des") + ": " + Activity.ConvertPreviewTime(Math.Max(0, preview.activity_open_stamp - Utility.Time.Timestamp));

    public void SetActivityTime(IEventData? data)
    {
        if (Activity.Instance.MainEntryActivity is not { isComplete: false } || txtActivityTime == null) return;
        var left = Activity.Instance.CurTime;
        var text = Activity.ConvertTime(left);
        if (txtActivityTime.Text != text) txtActivityTime.Text = text;
        txtActivityTime.Color = Color4.White;
        if (left <= ArrowTurnsBelow && trTimeArrow != null) trTimeArrow.Rect.LocalRotation -= 90;
    }

    public void SetActivityTxt(IEventData? data)
    {
        if (txtActivityTime == null) return;
        txtActivityTime.Text = ILUtil.Translate("Event");
        txtActivityTime.Color = Color4.White;
    }

    public void SetPreviewTime(IEventData? data)
    {
        var preview = ActivityPreviewConfig.Current.GetActiveConfig();
        if (preview == null || txtActivityPreview == null) return;
        txtActivityPreview.Text = PreviewText(preview);
    }

    public void PlayActivityRedPointUpdate(IEventData? data) =>
        objActivityRedPoint?.SetActive(Activity.Instance.IsUnlock() && Activity.Instance.HasRedPoint());

    public void RefreshActivityUnlock()
    {
        objActivityMask?.SetActive(false);
        var locked = !Activity.Instance.IsUnlock();
        var icon = ActivityIcon;
        if (!locked)
        {
            if (icon != null) icon.Material = null;
            if (imgActivityBG != null) imgActivityBG.Material = null;
        }
        else
        {
            if (icon != null) icon.Material = photoMaterial;
            var running = Activity.Instance.MainEntryActivity is { isComplete: false };
            if (imgActivityBG != null) imgActivityBG.Material = running ? photoMaterial : null;
            if (running && objActivityMask != null)
            {
                objActivityMask.SetActive(true);
                // The mask's own colour is the dimming; its group's alpha is what the unlock show fades.
                objActivityMask.GetOrAddComponent<AlphaGroup>().Alpha = 1;
            }
        }
        ShowLock(imgActivityLock, objActivityTxt, locked);
    }

    /// <summary>An entry's padlock while locked, its caption once open; both at rest after any unlock show.</summary>
    private static void ShowLock(Image? padlock, Node? caption, bool locked)
    {
        if (padlock != null)
        {
            padlock.Sprite = MenuTemplates.LockSprite;
            padlock.Node.SetActive(locked);
            padlock.Node.Rect.LocalScale = Vector3.One;
            if (padlock.Node.Parent is { } parent) parent.Rect.LocalScale = Vector3.One;
        }
        caption?.SetActive(!locked);
    }

    // ---- pictures ----

    public Task SetActivityIcon(Image image, AActivity entry) => SetEntryPicture(image, entry.MainIconABName(), entry.GetMainIconPath(), null);

    public Task SetActivityIcon(Image image, ActivityPreviewItem preview) => SetEntryPicture(image, preview.ABName(), preview.GetAssetsPath(), null);

    /// <summary>A background that cannot be had falls back to the entry's plain one.</summary>
    public Task SetActivityBG(Image image, AActivity entry) => SetEntryPicture(image, entry.MainIconABName(), entry.GetMainBGPath(), normalActivityBGSprite);

    /// <summary>
    /// Loads a picture of an entry from its bundle and shows it, unless the entry asked for another picture
    /// meanwhile; a picture that cannot be had leaves the image as it was, or shows <paramref name="fallback"/>.
    /// </summary>
    private async Task SetEntryPicture(Image image, string bundle, string path, Sprite? fallback)
    {
        Record(image, path);
        var tag = GetTag();
        var cab = await UIItemCell.PictureBundle(bundle, tag, ContentRoot(), CancellationToken);
        if (IsWindowGone || image.IsDestroyed || RecordOf(image) != path) return;
        var sprite = UIItemCell.Picture(path, cab, tag);
        if (sprite != null) image.Sprite = sprite;
        else if (fallback != null) image.Sprite = fallback;
    }

    private static void Record(Image image, string path) => image.Node.GetOrAddComponent<Recorder>().SetKeyValue(RecordIcon, path);

    private static string RecordOf(Image image) => image.Node.GetComponent<Recorder>()?.GetValue(RecordIcon) ?? "";
}
