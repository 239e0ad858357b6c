/*
 * Drives one item of the main carousel, whose role follows from its node name: level cell, last
 * cell or spacer. Bind looks up the parts and is called first by the methods that use them, so
 * they work whether or not OnCreate has run. SetData fills a level cell and starts SetIcon, which
 * loads the thumbnail in the background; the recorder tag and Guard keep late results off a cell
 * that has moved on to another level. SetLastData fills the last cell, and the completion and
 * unlock animations share the lock, stamp and AnimPsdId state with SetData. Bundle loading and
 * sprite reading are static helpers that the history window uses too.
 */
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace PuzzleGame.Menu;

/// <summary>
/// A carousel item: a level cell (the playable level or a locked preview) with its thumbnail, lock and
/// completion stamp; the last cell with the count of pictures still waiting; or a spacer.
/// </summary>
public sealed class UIItemCell : Component
{
    public const string RecorderTag = "tag";
    public const float LockPreviewScale = 0.65f;

    public Label? txtLevel;
    public Image? imgIcon;
    public Node? thumbnailGoNode;
    public Image? imgComplete;
    public Image? imgLock;
    public Sprite? lockSprite, unlockSprite, emptySprite;
    public Node? root;
    public Recorder? recorder;
    public Button? btnClick;
    public Node? objEmpty;
    public Button? btnEmpty;
    public MaterialParams? mat;

    private ALevel? _level;
    private UIMainView? _mainView;
    private object? _cab;
    /// <summary>
    /// Resting place of the lock in the preview, taken in OnCreate before any animation moves it,
    /// so that SetData can put it back.
    /// </summary>
    private Vector2 _initLockPos;
    private TweenSequence? _sequence;
    private bool _bound;

    public ALevel? Level => _level;
    public object? Bundle => _cab;
    public Vector2 InitLockPos => _initLockPos;

    protected override void OnCreate()
    {
        Bind();
        if (imgLock != null) _initLockPos = imgLock.Node.Rect.LocalPosition;
    }

    // The parts are found by name, so a copy of the template finds its own. Which parts a cell has
    // depends on its template: the spacer has only its root, the last cell its count and its "coming soon" cover.
    private void Bind()
    {
        // The lookup happens once per instance, and the ??= assignments keep parts that were
        // already assigned. CloneComponent resets the flag so that a copy looks again.
        if (_bound) return;
        _bound = true;
        recorder ??= Node.GetComponent<Recorder>() ?? Node.AddComponent<Recorder>();
        root ??= Node.Part("root");
        if (Node.Name == UIMainView.SpacerTemplate) return;
        var scope = root ?? Node;
        txtLevel ??= scope.Part<Label>("txtLevel");
        if (Node.Name == UIMainView.LastTemplate)
        {
            objEmpty ??= scope.Part("objEmpty");
            btnEmpty ??= objEmpty?.Expect<Button>();
            return;
        }
        imgIcon ??= scope.Part<Image>("imgIcon");
        thumbnailGoNode ??= scope.Part("thumbnailGoNode");
        imgComplete ??= scope.Part<Image>("imgComplete");
        imgLock ??= scope.Part<Image>("imgLock");
        btnClick ??= scope.Part<Button>("btnClick");
    }

    protected override Component CloneComponent()
    {
        var copy = (UIItemCell)base.CloneComponent();
        // Without clearing the flag and the part references, Bind would skip the copy or keep the
        // template's nodes, and the copy would then draw into the template. The sprites and mat
        // are not cleared here, as they are not nodes of the cell.
        copy._bound = false;
        copy.txtLevel = null; copy.imgIcon = null; copy.thumbnailGoNode = null; copy.imgComplete = null;
        copy.imgLock = null; copy.root = null; copy.recorder = null; copy.btnClick = null; copy.objEmpty = null; copy.btnEmpty = null;
        copy._level = null; copy._mainView = null; copy._cab = null; copy._sequence = null;
        return copy;
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    /// <summary>
    /// Dissolve level of the completion stamp, driven by the tween in PlayCompleteAnim. The
    /// material is replaced by a changed copy instead of being edited, so another holder of the old
    /// one is unaffected; that is also why the image must be given the new object. It is handed
    /// over only while the image uses the same shader, so an unrelated material is left alone.
    /// </summary>
    public float Threshold
    {
        set
        {
            if (mat == null) return;
            mat = mat with { Threshold = value };
            if (imgComplete != null && imgComplete.Material?.Shader == mat.Shader) imgComplete.Material = mat;
        }
    }

    // ---- binding ----

    public void SetData(UIMainView mainView, ALevel level, int index)
    {
        Bind();
        if (imgLock != null)
        {
            // PlayUnlockAnim fades the lock to transparent, so a reused cell needs its full colour
            // back.
            imgLock.Color = Color4.White;
            // True between PlayUnlockAnimPre, which stores this level's id in the view, and
            // PlayUnlockAnim, which clears it. An empty id never counts as animating.
            var animating = !string.IsNullOrEmpty(mainView.AnimPsdId) && mainView.AnimPsdId == level.psdID;
            if (!animating)
            {
                imgLock.Node.Rect.LocalPosition = _initLockPos;
                imgLock.Node.Rect.LocalScale = new Vector3(LockPreviewScale);
            }
            else
            {
                // A rebind in the middle of the unlock jumps to the end state of
                // PlayUnlockAnimPre, centred at full size. The tweens are killed first, or they
                // would go on writing over these values.
                imgLock.Node.KillTweens();
                imgLock.KillTweens();
                imgLock.Node.Rect.LocalPosition = Vector2.Zero;
                imgLock.Node.Rect.LocalScale = Vector3.One;
            }
        }
        if (imgIcon != null) imgIcon.Material = null;
        if (root != null)
        {
            root.Rect.AnchoredPosition = Vector2.Zero;
            root.SetActive(true);
        }
        // A sequence left from the previous level would still swap the sprite and fade the lock of
        // the new one.
        _sequence?.Kill();
        _sequence = null;
        _cab = null;
        imgComplete?.Node.SetActive(false);

        _level = level;
        _mainView = mainView;
        if (imgLock != null)
        {
            imgLock.Sprite = lockSprite;
            // Index 0 is the playable level and has no lock; the cells after it are previews.
            imgLock.Node.SetActive(index > 0);
        }
        if (txtLevel != null) txtLevel.Text = level.level.ToString(CultureInfo.InvariantCulture);
        // Must follow the _mainView assignment, because SetIcon reads the tag, token and photo
        // material from that view. It is not awaited, so the rest of the cell is ready while the
        // picture loads.
        SetIcon(level, index).Forget("[UIItemCell] thumbnail");

        if (btnClick != null)
        {
            var playable = index == 0;
            // The handler captures this call's level and playable flag, so a press acts on the
            // level bound here: index 0 enters it, any other index only shows a toast.
            mainView.AddButtonListenner(btnClick, () =>
            {
                if (playable) UIMainView.EnterLevel(level);
                else UIManager.Instance.Show(UIID.UIToast, ["main_unlock_des"]);
            }, WindowSound.BtnSound);
        }
    }

    /// <summary>The picture of a level cell; a load that lands after the cell was rebound to another level is dropped.</summary>
    public async Task SetIcon(ALevel level, int index)
    {
        Bind();
        imgIcon?.Node.SetActive(false);
        thumbnailGoNode?.SetActive(false);
        // Remote setting that picks the artwork of the playable cell, with 2 used when the config
        // is absent: 2 shows the finished picture, 3 shows the bad and finished pictures together,
        // any other value the bad picture alone. Locked cells use the finished picture whatever
        // the setting.
        var imageType = Sdk.TuvoSDKExtensions.GetRemoteConfig<ABMainImageConfig>("ab_main_image_config")?.image_type ?? 2;
        var root = ContentRoot();
        var mine = level.level.ToString(CultureInfo.InvariantCulture);
        // Written before the first await, so that a load still running for the previous level
        // finds a different number when it returns and fails Guard.
        recorder?.SetKeyValue(RecorderTag, mine);
        var view = _mainView;
        var tag = view?.GetTag() ?? "";
        var psd = level.psdID ?? "";
        var model = GameManager.HasInstance ? GameManager.Instance.GetModel() : new GameModel();

        if (imageType == 2 || index > 0)
        {
            ShowEmpty(imgIcon);
            var token = view?.CancellationToken ?? CancellationToken.None;
            var cab = await PictureBundle(model.GetThumbanilAbPath(level, true), tag, root, token);
            // The node may be destroyed during the wait, so nothing of the cell is touched before
            // this check.
            if (IsDestroyed) return;
            _cab = cab;
            if (Guard(mine) && imgIcon != null)
            {
                var sprite = Picture(FinishPath(psd), cab, tag);
                // A null sprite means that the bundle or picture could not be had; the placeholder
                // from ShowEmpty then remains.
                if (sprite != null) imgIcon.Sprite = sprite;
            }
            if (imgIcon != null) imgIcon.Material = view?.photoMaterial;
        }
        else if (imageType != 3)
        {
            ShowEmpty(imgIcon);
            var cab = await PictureBundle(model.GetThumbanilAbPath(level, false), tag, root, CancellationToken.None);
            if (IsDestroyed) return;
            if (Guard(mine) && imgIcon != null)
            {
                var sprite = Picture(BadPath(psd), cab, tag);
                if (sprite != null) imgIcon.Sprite = sprite;
            }
            if (imgIcon != null) imgIcon.Material = null;
        }
        else
        {
            thumbnailGoNode?.SetActive(true);
            var bad = thumbnailGoNode == null ? null : thumbnailGoNode.PartAt<Image>("bad_node/img_thumbnail_bad");
            var finish = thumbnailGoNode == null ? null : thumbnailGoNode.PartAt<Image>("finish_node/img_thumbnail_finish");
            // Both images get the placeholder before loading, so the previous level's pictures do
            // not show during the two loads, which run one after the other.
            if (bad != null) bad.Sprite = emptySprite;
            if (finish != null) finish.Sprite = emptySprite;
            var badCab = await PictureBundle(model.GetThumbanilAbPath(level, false), tag, root, CancellationToken.None);
            if (IsDestroyed) return;
            var passed = Guard(mine);
            if (passed && bad != null && Picture(BadPath(psd), badCab, tag) is { } b) bad.Sprite = b;
            var finishCab = await PictureBundle(model.GetThumbanilAbPath(level, true), tag, root, CancellationToken.None);
            if (IsDestroyed) return;
            _cab = finishCab;
            if (passed && finish != null && Picture(FinishPath(psd), finishCab, tag) is { } f) finish.Sprite = f;
        }
    }

    private void ShowEmpty(Image? image)
    {
        if (image == null) return;
        image.Node.SetActive(true);
        image.Sprite = emptySprite;
    }

    /// <summary>Whether a load started for the level numbered <paramref name="asked"/> may still set its picture.</summary>
    public bool Guard(string asked)
    {
        var current = recorder?.GetValue(RecorderTag) ?? "";
        return current.Length == 0 || current == asked;
    }

    public static string FinishPath(string psdID) => "Textures/thumbnail_" + psdID + "_finish.png";
    public static string BadPath(string psdID) => "Textures/thumbnail_" + psdID + "_bad.png";

    private static string ContentRoot()
    {
        try { return ZQCDNConfig.GetContentDownloadRoot(); }
        catch (InvalidOperationException) { return ""; }
    }

    /// <summary>
    /// Chooses among three states in order: the "coming soon" cover when empty, the old count while
    /// the main view's update animation runs, and otherwise the current count.
    /// </summary>
    public void SetLastData(bool empty, UIMainView mainView)
    {
        Bind();
        _mainView = mainView;
        objEmpty?.SetActive(empty);
        if (empty)
        {
            if (btnEmpty != null) mainView.AddButtonListenner(btnEmpty, () => UIManager.Instance.Show(UIID.UIToast, ["Coming_Soon"]), WindowSound.BtnSound);
            return;
        }
        if (mainView.updateMainAniming)
        {
            SetOldCount(mainView.updateMainCount);
            return;
        }
        // The levels already shown as previews are not counted as waiting. The floor at zero
        // covers a pool smaller than the preview count.
        SetCount(Math.Max(0, PoolSize() - GameDefine.MAIN_LINE_PREVIEW_COUNT));
    }

    /// <summary>
    /// Shows the count as it stood before updateCount levels joined the pool, and returns it so
    /// that the caller knows the starting number. With a pool of 20, a preview count of 3 and an
    /// update of 2 it gives 15, where SetLastData would give 17.
    /// </summary>
    public int SetOldCount(int updateCount)
    {
        Bind();
        var value = Math.Max(0, PoolSize() - GameDefine.MAIN_LINE_PREVIEW_COUNT - updateCount);
        SetCount(value);
        return value;
    }

    private void SetCount(int value)
    {
        if (txtLevel != null) txtLevel.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static int PoolSize() => ConfigManager.Instance.GetLevelsPool().Count;

    public void SetWidth(float width)
    {
        Node.Rect.SetWidth(width);
    }

    // ---- animations ----

    public async Task PlayCompleteAnim(Action? callback)
    {
        Bind();
        // Without a stamp there is nothing to animate, yet the callback still runs, so a caller
        // waiting for it can go on.
        if (imgComplete == null) { callback?.Invoke(); return; }
        imgComplete.Node.SetActive(true);
        imgComplete.Sprite = emptySprite;
        imgComplete.Material = mat;
        // Has to come after the material is assigned, since the setter updates the image only when
        // its shader matches. The tween then runs from 1 down to 0 over half a second.
        Threshold = 1;
        var runner = TweenRunner.Of(World ?? World.Current!);
        // Started before the picture is requested, so the callback comes at the end of the tween
        // and a slow or failed load does not hold it up. The sprite is swapped in whenever it
        // arrives.
        runner.To(() => mat?.Threshold ?? 0, v => Threshold = v, 0f, 0.5f).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(() => callback?.Invoke());
        if (_level == null) return;
        var view = _mainView;
        var tag = view?.GetTag() ?? "";
        var mine = _level.level.ToString(CultureInfo.InvariantCulture);
        var model = GameManager.HasInstance ? GameManager.Instance.GetModel() : new GameModel();
        var cab = await PictureBundle(model.GetThumbanilAbPath(_level, true), tag, ContentRoot(), view?.CancellationToken ?? CancellationToken.None);
        if (IsDestroyed) return;
        _cab = cab;
        if (Guard(mine) && Picture(FinishPath(_level.psdID ?? ""), cab, tag) is { } sprite) imgComplete.Sprite = sprite;
    }

    /// <summary>
    /// First half of the unlock: moves the lock from its preview corner to the centre and grows it
    /// to full size in 0.2 seconds. Returns false when the cell has no lock, so the caller can tell
    /// that nothing was started.
    /// </summary>
    public bool PlayUnlockAnimPre()
    {
        Bind();
        if (imgLock == null) return false;
        // Lets a SetData call for this level, arriving during the animation, keep the lock centred
        // instead of putting it back in its preview place.
        if (_mainView != null) _mainView.AnimPsdId = _level?.psdID;
        imgLock.Sprite = lockSprite;
        imgLock.Color = Color4.White;
        imgLock.Node.SetActive(true);
        imgLock.Node.MoveLocalTo(Vector2.Zero, 0.2f);
        imgLock.Node.ScaleTo(1f, 0.2f);
        return true;
    }

    /// <summary>
    /// Second half of the unlock, meant to follow PlayUnlockAnimPre. Clearing the id here makes
    /// later SetData calls lay the lock out normally again.
    /// </summary>
    public bool PlayUnlockAnim()
    {
        Bind();
        if (imgLock == null) return false;
        if (_mainView != null) _mainView.AnimPsdId = null;
        var image = imgLock;
        image.Sprite = lockSprite;
        image.Color = Color4.White;
        image.Node.SetActive(true);
        _sequence?.Kill();
        var runner = TweenRunner.Of(World ?? World.Current!);
        _sequence = runner.Sequence();
        // Takes 0.5 seconds in all: the closed lock swells for 0.2, changes to the open sprite,
        // holds for 0.2 and fades out in 0.1. The node stays active but transparent until SetData
        // resets it.
        _sequence.Append(image.Node.ScaleTo(1.7f, 0.2f))
            .AppendCallback(() => image.Sprite = unlockSprite)
            .AppendInterval(0.2f)
            .Append(image.FadeTo(0f, 0.1f));
        return true;
    }

    // ---- pictures ----

    /// <summary>
    /// A picture bundle, or null when it cannot be had (the picture then stays as it is: a missing cover
    /// or thumbnail is not an error of the screen). A cancelled load ends the awaiting caller.
    /// </summary>
    internal static async Task<object?> PictureBundle(string name, string tag, string root, CancellationToken token)
    {
        try
        {
            if (!OnDevice(name) && !IsServer(root))
            {
                // Neither shipped nor cached, and no content server to ask: there is nothing to wait for.
                Log.I("[Menu] picture bundle " + name + " is not on this device and no content server is set");
                return null;
            }
            return await AssetBundleManager.Instance.GetAssetBundleAsyncTask(name, null, null, tag, root, token);
        }
        catch (OperationCanceledException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Net.Http.HttpRequestException)
        {
            Log.W("[Menu] picture bundle " + name + " could not be had: " + e.Message);
            return null;
        }
    }

    private static bool OnDevice(string name) => Versions.IsOnDevice(name);

    /// <summary>
    /// Only an absolute http or https address counts as a server; a malformed or relative root
    /// gives false instead of throwing.
    /// </summary>
    private static bool IsServer(string root) =>
        Uri.TryCreate(root, UriKind.Absolute, out var server) && (server.Scheme == Uri.UriSchemeHttps || server.Scheme == Uri.UriSchemeHttp);

    /// <summary>A sprite of a loaded picture bundle; null when the bundle is missing or the picture unreadable.</summary>
    internal static Sprite? Picture(string path, object? bundle, string tag)
    {
        // Also covers the null that PictureBundle returns, so callers can pass its result on
        // without checking it.
        if (bundle is not CustomAssetBundle cab) return null;
        try { return AssetBundleManager.Instance.LoadAsset<Sprite>(path, cab, tag); }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or InvalidOperationException)
        {
            Log.E("[Menu] picture " + path + " unreadable: " + e.Message);
            return null;
        }
    }
}
