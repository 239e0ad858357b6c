/*
 * Runs the QA level browser. The first refresh gathers and numbers all levels; from then on
 * SwitchCheckType derives the shown list from that full list by kind and check state, and the
 * recycling list calls LoopCallBack to fill each row with two cells. LoadCell fills a cell at once
 * and leaves the picture to LoadThumbnail, which finishes later and must check that the cell still
 * shows the same level. OnUpdate moves the header with a dragged list and feeds the keyboard to
 * the psdID field. EnterActivity fetches the activity data separately.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace PuzzleGame.Devtools;

/// <summary>
/// The QA level browser: every picture of the content database by kind and check state, two a row,
/// with the service's pass count, update time and size; a tester enters a level by tap or psdID.
/// </summary>
public sealed class UIDebugMainView : UIBase
{
    public static readonly Color4 Chosen = new(0, 1, 0, 1);
    public const string NotFound = "未找到该关卡";
    public const string ActivityFetchFailed = "网络错误，下载配置失败，请重试";

    public RecycleView? recycleView;
    public Node? btnSetting, btnChecked, btnUnchecked, btnAll, btnBack, btnTop, btnDown;
    public Node? btnMain, btnUA, btnStory, btnDaily, btnActivity, btnDelSave, btnEnterActivity, btnEnterPsdID;
    public ConsoleInputField? ifPsdID;
    public Node? pnlTopTrans, srlContentTrans;
    // The captions that carry the two check counts.
    internal Label? btnCheckedText, btnUncheckedText;
    /// <summary>
    /// While set, list row 0 is a blank behind the header and levels start at row 1. RowCount,
    /// LoopCallBack and ScrollToEnd each take it into account and have to agree.
    /// </summary>
    public bool hasToper = true;

    /// <summary>How far the header may ride up with the list before it stays.</summary>
    public const float HeaderTravel = 390;

    /// <summary>
    /// The two Pre values are taken when a press begins and serve as the base of that drag; the
    /// origin is the header's resting place, recorded once before start.
    /// </summary>
    private Vector2 srlContentPositionPre, pnlTopTransPositionPre, pnlTopTransPositionOrigin;
    private bool _pressed;

    /// <summary>
    /// Set after the first refresh has gathered the levels, so later refreshes keep the same list
    /// and numbering.
    /// </summary>
    private bool _isOpended;
    /// <summary>
    /// The full list, from which each filter starts and in which EnterPsdID searches; filtering
    /// must not shrink it.
    /// </summary>
    private List<ALevel> _originMainLineDB = new();
    /// <summary>
    /// The levels shown now, in row order: LoopCallBack turns a row index into an index of this
    /// list.
    /// </summary>
    private List<ALevel> _mainlineDB = new();
    private string _checkType = QaLevelFilter.MainLine;
    private string _checkType2 = QaLevelFilter.All;

    public IReadOnlyList<ALevel> Shown => _mainlineDB;
    public string CheckType => _checkType;
    public string CheckState => _checkType2;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ifPsdID != null) ifPsdID.OnFocus += () => ifPsdID.Focused = true;
    }

    protected override void OnBeforStart()
    {
        // Must be read before any drag moves the header, since FollowList takes its lower limit
        // from it.
        if (pnlTopTrans != null) pnlTopTransPositionOrigin = pnlTopTrans.Rect.LocalPosition;
        if (recycleView == null) return;
        recycleView.paddingLeft = 0;
        recycleView.Init(LoopCallBack);
    }

    protected override void AddEvent()
    {
        // The kind buttons pass on the current state and the state buttons the current kind. Both
        // are read at the time of the tap, so changing one keeps the other.
        AddButtonListenner(btnMain, () => SwitchCheckType(QaLevelFilter.MainLine, _checkType2), WindowSound.BtnSound);
        AddButtonListenner(btnUA, () => SwitchCheckType(QaLevelFilter.Ua, _checkType2), WindowSound.BtnSound);
        AddButtonListenner(btnStory, () => SwitchCheckType(QaLevelFilter.Story, _checkType2), WindowSound.BtnSound);
        AddButtonListenner(btnDaily, () => SwitchCheckType(QaLevelFilter.Daily, _checkType2), WindowSound.BtnSound);
        AddButtonListenner(btnActivity, () => SwitchCheckType(QaLevelFilter.Activity, _checkType2), WindowSound.BtnSound);
        AddButtonListenner(btnAll, () => SwitchCheckType(_checkType, QaLevelFilter.All), WindowSound.BtnSound);
        AddButtonListenner(btnChecked, () => SwitchCheckType(_checkType, QaLevelFilter.Checked), WindowSound.BtnSound);
        AddButtonListenner(btnUnchecked, () => SwitchCheckType(_checkType, QaLevelFilter.Unchecked), WindowSound.BtnSound);
        AddButtonListenner(btnTop, () => recycleView?.GoToCellPos(0), WindowSound.BtnSound);
        AddButtonListenner(btnDown, ScrollToEnd, WindowSound.BtnSound);
        AddButtonListenner(btnSetting, () => UIManager.Instance.Show(UIID.UISettings), WindowSound.BtnSound);
        AddButtonListenner(btnBack, Close, WindowSound.BtnSound);
        AddButtonListenner(btnDelSave, AskDeleteSaves, WindowSound.BtnSound);
        AddButtonListenner(btnEnterPsdID, EnterPsdID, WindowSound.BtnSound);
        AddButtonListenner(btnEnterActivity, EnterActivity, WindowSound.BtnSound);
        EventManager.AddListenner(GameDefine.Event.MAIN_CONFIG_UPDATE, OnConfigRefreshCallback);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        FollowList();
        // Keys count only while the field has focus and the world has a keyboard; otherwise the
        // frame's input is left alone.
        if (ifPsdID is not { Focused: true } field || World?.TryGetService<Engine.Input.Keyboard>() is not { } keys) return;
        foreach (var key in keys.PressedThisFrame)
        {
            if (key == Engine.Input.KeyCode.Backspace) field.Backspace();
            if (key == Engine.Input.KeyCode.Enter) EnterPsdID();
        }
        field.Type(keys.TypedThisFrame);
    }

    /// <summary>While a press lasts the header moves with the list, riding up at most <see cref="HeaderTravel"/>.</summary>
    private void FollowList()
    {
        if (pnlTopTrans == null || srlContentTrans == null || World?.TryGetService<Engine.Input.RawInputQueue>() is not { } input) return;
        var held = input.PointerHeld;
        // Only the frame in which the press begins records the starting points; doing so on every
        // frame would reduce the movement to that of a single frame.
        if (held && !_pressed)
        {
            srlContentPositionPre = srlContentTrans.Rect.LocalPosition;
            pnlTopTransPositionPre = pnlTopTrans.Rect.LocalPosition;
            Log.I("srlContentTrans.localPosition down = " + srlContentPositionPre);
        }
        _pressed = held;
        if (!held) return;
        // The offset is measured from the start of the press and not added up per frame. With the
        // header at rest, a list moved up by 500 lifts it by 390 only, and one pulled down by 50
        // leaves it at its origin.
        var moved = pnlTopTransPositionPre + (srlContentTrans.Rect.LocalPosition - srlContentPositionPre);
        var lowest = pnlTopTransPositionOrigin.Y;
        pnlTopTrans.Rect.LocalPosition = moved with { Y = Math.Clamp(moved.Y, lowest, lowest + HeaderTravel) };
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListenner(GameDefine.Event.MAIN_CONFIG_UPDATE, OnConfigRefreshCallback);
        base.OnDestroy();
    }

    protected override void OnRefresh()
    {
        // A second guard besides the missing template: outside a developer build the window closes
        // before it reads any level.
        if (!DeveloperBuild.Enabled)
        {
            Close();
            return;
        }
        if (!_isOpended)
        {
            _mainlineDB.Clear();
            _mainlineDB.AddRange(ConfigManager.Instance.GetMainLineDB());
            _mainlineDB.AddRange(ConfigManager.Instance.GetLevelsPool());
            // Numbers run on from 1 across both sources, so after 300 main levels the first pool
            // level becomes 301. They are written into the level objects themselves, and LoadCell
            // and GoToUIGameView compare them with the player's highest level.
            for (var i = 0; i < _mainlineDB.Count; i++) _mainlineDB[i].level = i + 1;
            // A separate copy, so that replacing or changing the shown list cannot alter the full
            // one.
            _originMainLineDB = _mainlineDB.ToList();
            _isOpended = true;
        }
        SwitchCheckType(_checkType, _checkType2);
    }

    /// <summary>
    /// Null says that the service has no entry for the level, which the filter can tell apart from
    /// an entry with a count of zero.
    /// </summary>
    private static int? PassCountOf(ALevel level) =>
        FirebaseStorageHelper.Instance.HasEntry(level.psdID) ? FirebaseStorageHelper.Instance.GetLevelPassCount(level.psdID) : null;

    /// <summary>
    /// Narrows the full list in two steps, by kind and then by state, and shows the result. Both
    /// choices are stored, so OnRefresh can repeat them.
    /// </summary>
    public void SwitchCheckType(string type, string state)
    {
        _checkType = type;
        _checkType2 = state;
        Tint([btnMain, btnUA, btnStory, btnDaily, btnActivity], Array.IndexOf(QaLevelFilter.Kinds, type));
        _mainlineDB = QaLevelFilter.Select(_originMainLineDB, type);
        // Has to run between the two filters, while the list still holds the whole kind: with 50
        // levels of which 12 passed, the captions read 12 and 38 whichever state is chosen.
        SetCountTips();
        Tint([btnAll, btnChecked, btnUnchecked], Array.IndexOf(QaLevelFilter.States, state));
        _mainlineDB = QaLevelFilter.Select(_mainlineDB, type, state, PassCountOf);
        recycleView?.ShowList(QaLevelFilter.RowCount(_mainlineDB.Count, hasToper));
    }

    /// <summary>
    /// The buttons must stand in the same order as QaLevelFilter.Kinds or States, because the match
    /// is by index. A value not found there gives -1, which leaves all of them white.
    /// </summary>
    private static void Tint(Node?[] buttons, int chosen)
    {
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i]?.GetComponent<Graphic>() is { } g) g.Color = i == chosen ? Chosen : Color4.White;
    }

    private void SetCountTips()
    {
        var accepted = _mainlineDB.Count(l => FirebaseStorageHelper.Instance.GetLevelPassCount(l.psdID) > 0);
        SetCaption(btnCheckedText, QaTexts.Text("qa_accepted", "已验收关卡\n({0})", accepted));
        SetCaption(btnUncheckedText, QaTexts.Text("qa_not_accepted", "未验收关卡\n({0})", _mainlineDB.Count - accepted));
    }

    private static void SetCaption(Label? caption, string text)
    {
        if (caption != null) caption.Text = text;
    }

    private void OnConfigRefreshCallback(IEventData? data)
    {
        recycleView?.ShowList(QaLevelFilter.RowCount(_mainlineDB.Count, hasToper));
        SetCountTips();
    }

    private void ScrollToEnd()
    {
        // Two levels share a row and an odd last one takes a row of its own, so 5 levels give 3,
        // and 4 with the header's blank row. A position the list rejects with one of these
        // exceptions is logged and the window stays usable.
        try { recycleView?.GoToCellPos((_mainlineDB.Count + 1) / 2 + (hasToper ? 1 : 0)); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.E(e);
        }
    }

    /// <summary>
    /// Called by the recycling list for each row it shows, with a row node that may have served
    /// another index before; so every branch sets the active state anew.
    /// </summary>
    public void LoopCallBack(Node row, int index)
    {
        if (hasToper && index == 0)
        {
            row.SetActive(false);
            return;
        }
        row.SetActive(true);
        // With the blank row in place, row 1 holds levels 0 and 1, and row 3 holds levels 4 and 5.
        var i = (hasToper ? index - 1 : index) * 2;
        var left = row.PartAt("pnl_left");
        var right = row.PartAt("pnl_right");
        if (left != null && i < _mainlineDB.Count) LoadCell(left, _mainlineDB[i]);
        else left?.SetActive(false);
        if (right == null) return;
        // With an odd count the last row has no second level, so its right cell is hidden instead
        // of keeping an old one.
        if (i + 1 < _mainlineDB.Count) LoadCell(right, _mainlineDB[i + 1]);
        else right.SetActive(false);
    }

    /// <summary>
    /// Fills a reused cell for one level. Whatever an earlier level may have left behind, such as
    /// the tap listener, visibility or picture, has to be set or cleared here.
    /// </summary>
    private void LoadCell(Node cell, ALevel level)
    {
        cell.SetActive(true);
        var model = GameManager.Instance.GetModel();
        var progress = model.GetLevelProgress(level);
        var badge = cell.Part("img_progress");
        // The badge is for levels begun but not completed; 0 and 100 hide it. The cast below cuts
        // off the fraction, so 99.7 reads 99%.
        badge?.SetActive(progress > 0 && progress < 100);
        SetText(badge, "txt_progress", string.Format(CultureInfo.InvariantCulture, "{0}%", (int)progress));
        var finished = level.level <= PlayerData.Instance.GetPlayMaxLevel();
        cell.Part("img_lock_bg")?.SetActive(false);
        if (cell.GetComponent<Button>() is { } button)
        {
            // Without this a reused cell would keep the listeners of its earlier levels and one
            // tap would open them as well.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => GoToUIGameView(level));
        }
        // This text is also the cell's mark: LoadThumbnail compares it after its wait to see
        // whether the cell still belongs to this level.
        var levelText = level.level.ToString(CultureInfo.InvariantCulture);
        SetText(cell, "txt_level", levelText);
        SetText(cell, "txt_psdid", "PSD: " + level.psdID);
        var check = GameManager.Instance.IsCheckMode;
        var helper = FirebaseStorageHelper.Instance;
        if (check)
        {
            var count = helper.GetLevelPassCount(level.psdID);
            var test = SetText(cell, "txt_test", "P-" + count.ToString(CultureInfo.InvariantCulture));
            // Red means no pass recorded, green at least one.
            if (test != null) test.Color = count < 1 ? FirebaseStorageHelper.Red : FirebaseStorageHelper.Green;
            SetText(cell, "txt_time", helper.GetLevelUpdatedTime(level.psdID));
            var (size, colour) = helper.GetLevelABSize(level.psdID);
            var sizeText = SetText(cell, "txt_ab_size", size.ToString("0.00", CultureInfo.InvariantCulture) + "MB");
            if (sizeText != null) sizeText.Color = colour;
        }
        // Runs in both modes, so a cell filled in check mode loses these four texts once the mode
        // is off.
        foreach (var name in new[] { "txt_test", "txt_psdid", "txt_time", "txt_ab_size" }) cell.Part(name)?.SetActive(check);

        var thumb = cell.Part<Image>("img_thumbnail");
        // The earlier level's picture is hidden at once and comes back only when the new one has
        // loaded; if that fails, the cell stays without a picture.
        thumb?.Node.SetActive(false);
        LoadThumbnail(cell, thumb, level, finished, levelText, model).Forget("QA thumbnail");
    }

    private async Task LoadThumbnail(Node cell, Image? thumb, ALevel level, bool finished, string levelText, GameModel model)
    {
        if (thumb == null) return;
        string root;
        // If no download root can be given, an empty one is passed on and the load is still tried,
        // instead of ending here.
        try { root = ZQCDNConfig.GetContentDownloadRoot(); }
        catch (InvalidOperationException) { root = ""; }
        var bundle = await UIItemCell.PictureBundle(model.GetThumbanilAbPath(level, finished), _tag, root, CancellationToken.None);
        // The window may have closed during the wait, so nothing of the cell is touched until this
        // is checked.
        if (IsWindowGone) return;
        var shown = cell.Part<Label>("txt_level")?.Text;
        // The row may have been reused for another level while the picture was on its way.
        if (!string.IsNullOrEmpty(shown) && shown != levelText) return;
        // A finished level uses another picture: psdID 123 gives
        // Textures/thumbnail_123_finish.png, or thumbnail_123_bad.png while it is unfinished.
        var path = "Textures/thumbnail_" + level.psdID + (finished ? "_finish" : "_bad") + ".png";
        var sprite = UIItemCell.Picture(path, bundle, _tag);
        if (sprite == null)
        {
            Log.I("缩略图 下载失败");
            return;
        }
        Log.I("renderLevel.psdID = " + level.psdID);
        thumb.Node.SetActive(true);
        thumb.Sprite = sprite;
    }

    /// <summary>
    /// Returns the label so that the caller can colour it, or null when the parent or the named
    /// part is missing, in which case nothing is written.
    /// </summary>
    private static Label? SetText(Node? parent, string name, string text)
    {
        var label = parent?.Part<Label>(name);
        if (label != null) label.Text = text;
        return label;
    }

    public void GoToUIGameView(ALevel level)
    {
        // A level up to the player's highest opens the choice window; one beyond it starts
        // directly, so testers aren't held back by progress. A missing psdID is passed as an empty
        // string.
        if (level.level <= PlayerData.Instance.GetPlayMaxLevel()) UIManager.Instance.Show(UIID.UIChoice, [level]);
        else GameManager.Instance.StartGame(level.psdID ?? "", StartMode.Continue, LevelType.MainLine);
    }

    /// <summary>
    /// Reached from the button and the Enter key. The trimmed text is written back to the field and
    /// must equal a psdID exactly. The search covers the full list, so a level hidden by the
    /// current filter can be entered too.
    /// </summary>
    public void EnterPsdID()
    {
        var text = (ifPsdID?.Text ?? "").Trim();
        if (ifPsdID != null) ifPsdID.Text = text;
        var level = _originMainLineDB.FirstOrDefault(l => l.psdID == text);
        if (level == null)
        {
            UIManager.Instance.Show(UIID.UIToast, [NotFound]);
            return;
        }
        GameManager.Instance.StartGame(text, StartMode.Replay, LevelType.MainLine);
    }

    /// <summary>Deleting every save cannot be undone, so the tester confirms it first.</summary>
    private void AskDeleteSaves() =>
        UIManager.Instance.Show(UIID.UIConfirm, [QaTexts.Text("qa_delete_title", "Delete all saves"), QaTexts.Text("qa_delete_des", "Delete all saved progress and cached levels?"), QaTexts.Text("activity_ok", "OK"), null, true, true, true,
            (Action)DeleteSaves, null]);

    public void DeleteSaves()
    {
        PlayerData.Instance.ClearAllLevelData();
        PlayerData.Instance.DeleteLevelProgress();
    }

    public void EnterActivity()
    {
        // The loading window stays up until the callback removes it, which it does first, before
        // either result is judged.
        UIManager.Instance.Show(UIID.UILoading, [LoadingType.Waiting]);
        FirebaseStorageHelper.Instance.GetActivityDB((a, l) =>
        {
            UIManager.Instance.Remove(UIID.UILoading);
            // Both generations become parts of cache file names: only safe names go on.
            if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(l) || !Engine.Storage.SafeName.IsValid(a) || !Engine.Storage.SafeName.IsValid(l))
            {
                UIManager.Instance.Show(UIID.UIToast, [ActivityFetchFailed]);
                return;
            }
            var config = ConfigManager.Instance;
            var player = PlayerData.Instance;
            var languageAddress = config.GetLanguageDBJSONPath(l);
            // A database is fetched when its generation changed or its file is not on disk. The
            // second test also covers a download that failed after the new generation was stored.
            if (player.GetLanguageDBGeneration() != l || !CachedFileExists(languageAddress))
                Fetch(languageAddress, "GameEntryRemoteConfig progress = ", () =>
                {
                    if (!GameManager.Instance.IsCheckMode) ConfigManager.Instance.LoadLanguageDBAsync().Forget("QA language database");
                });
            var activityAddress = config.GetActivityDBJSONPath(a);
            if (player.GetActivityDBGeneration() != a || !CachedFileExists(activityAddress))
                Fetch(activityAddress, "GameEntryRemoteConfig progress = ", () =>
                {
                    ConfigManager.Instance.LoadActivityDBAsync().Forget("QA activity database");
                    Close();
                    App.Timer.Instance.SetTimeout(0.5f, () => PuzzleGame.Features.Activity.Instance.EnterActivity(PuzzleGame.Features.Activity.Instance.MainEntryActivity, false));
                });
            // Comes after both comparisons, which need the old generations; stored earlier, the
            // new values would always match. It doesn't wait for downloads that are still running.
            StoreGenerations(player, a, l);
        });
    }

    /// <summary>
    /// An address that yields no save path counts as not cached.
    /// </summary>
    private static bool CachedFileExists(string address) => PathTools.TryGetSavePath(address, out var path) && File.Exists(path);

    /// <summary>
    /// The loaded text itself is ignored: done runs only on success and reads what it needs by
    /// other means, while a failure is logged and done is not called.
    /// </summary>
    private static void Fetch(string address, string progressLog, Action done) =>
        WebUtils.Load<string>(address, null, _ =>
        {
            Log.I("下载成功：" + address);
            done();
        }, p => Log.I(progressLog + p.ToString(CultureInfo.InvariantCulture)), () => Log.I("下载失败：" + address));

    /// <summary>The two generations go into the stored gateway record, which the database getters read.</summary>
    private static void StoreGenerations(PlayerData player, string activity, string language)
    {
        // Works on a deep copy, so the player's record changes only through SetGatewayConfig and
        // its other keys are kept. If there is no record, or it isn't a JSON object, a new one is
        // started.
        var record = player.GetGatewayConfigValues()?.DeepClone() as Newtonsoft.Json.Linq.JObject ?? new Newtonsoft.Json.Linq.JObject();
        record["activity_db_generation"] = activity;
        record["language_db_generation"] = language;
        player.SetGatewayConfig(record.ToString(Newtonsoft.Json.Formatting.None));
    }
}
