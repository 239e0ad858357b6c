/*
 * Offers to continue or start one level and tells a waiting popup queue how the player answered.
 * OnRefresh reads the picture id, level type, welcome flag and queue task from the parameters,
 * looks up the level, fills the parts of the card and finally lets FitRows stack the visible rows.
 * The picture loads on its own and may arrive after the rest is shown. Play, main screen and close
 * each take the queue task out of its field, close the popup and complete the task, with true for
 * play alone. Buff removals refill the buff rows and fit the card again.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Ads;
using PuzzleGame.App;
using PuzzleGame.Features.Story;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;
using An = PuzzleGame.App.GameDefine.Analytics;

namespace PuzzleGame.Menu;

/// <summary>
/// The popup in front of a level: a welcome back to a level in progress, or an invitation to a level
/// not started yet. It shows the level's title, picture, progress and the buffs the player holds, and
/// offers play, the main screen and close.
/// </summary>
public sealed class UIWelcomeCustom : UIPopup
{
    public const string WelcomeTitle = "Welcome back";

    public Node? objBg1, objBg2;
    public Button? btnCloseBg, btnClose, btnPlay, btnMain;
    public Label? playCaption;
    public Label? txtTitle, txtPro, i2Des;
    public Slider? sldPro;
    public Node? objHint, objRegroup, objMagic, objBuffNode;
    public UIItemTimeNode2? doubleBuffTimeNode;
    public Image? imgIcon, imgSpecialIcon;
    public Node? objProgressNode, objPropsNode, objMainNode, objDesNode;
    public MaterialParams? matPhotoMain, matPhotoStory;
    public Color4 spGreen = new(0.30f, 0.70f, 0.38f), spBlue = new(0.27f, 0.52f, 0.86f);

    private string _psdID = "";
    private ALevel? _aLevel;
    private LevelType _levelType;
    /// <summary>
    /// True for a return to a level in progress. False marks an invitation, which logs its showing
    /// and its play click and records being closed.
    /// </summary>
    private bool _isNormalWelcome;
    /// <summary>
    /// The queue's pending task, or null when the popup was opened outside a queue. An exit moves
    /// it to a local and clears the field before closing, so it is completed no more than once.
    /// </summary>
    private TaskEntity? _entity;
    /// <summary>
    /// Lives from OnBeforStart to OnDestroy; its token goes to the picture loads, so closing the
    /// popup cancels them.
    /// </summary>
    private CancellationTokenSource? _cancellationToken;
    /// <summary>
    /// Decides the main-screen row and also which props background is used, so it is set before
    /// RefreshProps runs.
    /// </summary>
    private bool _hasMain;
    /// <summary>
    /// Written by FillProgress and read by FillDescription, which therefore has to run later.
    /// </summary>
    private bool _hasProgress;
    /// <summary>
    /// Description terms by main-line level number; level 1 has no entry.
    /// </summary>
    private static readonly Dictionary<int, string> _level2Terms = new()
    {
        [2] = "level2_text", [3] = "level3_text", [4] = "level4_text", [5] = "level5_text",
    };

    public ALevel? Level => _aLevel;
    public LevelType LevelType => _levelType;
    public bool IsNormalWelcome => _isNormalWelcome;
    public bool HasMain => _hasMain;
    public bool HasProgress => _hasProgress;
    public TaskEntity? Entity => _entity;

    /// <summary>The description term shown now ("" when none was set).</summary>
    public string DescriptionTerm { get; private set; } = "";

    protected override void OnCreate()
    {
        base.OnCreate();
        // Fills in a material only where none was assigned.
        matPhotoMain ??= MenuTemplates.PhotoMaterial;
        matPhotoStory ??= MenuTemplates.StoryPhotoMaterial;
    }

    protected override void OnBeforStart()
    {
        base.OnBeforStart();
        _cancellationToken = new CancellationTokenSource();
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnCloseBg, OnClose, WindowSound.BtnSound);
        AddButtonListenner(btnClose, OnClose, WindowSound.BtnSound);
        AddButtonListenner(btnPlay, OnPlay, WindowSound.BtnSound);
        AddButtonListenner(btnMain, OnMain, WindowSound.BtnSound);
        EventManager.AddListenner(GameDefine.Event.BUFF_REMOVE, OnBuffRemove);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.RemoveListenner(GameDefine.Event.BUFF_REMOVE, OnBuffRemove);
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
    }

    // ---- filling ----

    protected override void OnRefresh()
    {
        // Missing or wrongly typed parameters fall back to an empty id, LevelType.None, an
        // invitation and no queue task.
        var p = _param ?? [];
        _psdID = p.Length > 0 ? p[0]?.ToString() ?? "" : "";
        _levelType = p.Length > 1 && p[1] is LevelType t ? t : LevelType.None;
        _isNormalWelcome = p.Length > 2 && p[2] is true;
        _entity = p.Length > 3 ? p[3] as TaskEntity : null;
        _aLevel = ConfigManager.Instance.GetLevel(_psdID, _levelType);
        if (_aLevel == null)
        {
            // Nothing can be offered for a picture the content does not hold: leave, and let a queue go on.
            Log.E("[Welcome] no level for psdID " + _psdID + " (" + _levelType + "); the popup closes");
            // Taken out before Close, and completed after it, so the queue continues only once
            // this popup has been told to go.
            var entity = _entity;
            _entity = null;
            Close();
            entity?.Complete(false);
            return;
        }

        var view = GameManager.HasInstance ? GameManager.Instance.GetGameView() : null;
        // Leaving for the main screen is offered only on a welcome back with a living, active game
        // view.
        _hasMain = _isNormalWelcome && view is { IsViewAlive: true, IsViewActive: true };
        objMainNode?.SetActive(_hasMain);
        if (btnPlay?.Node.GetComponent<WindowPanel>() is { } playBg)
            playBg.Color = _levelType is LevelType.Story or LevelType.Activity ? spBlue : spGreen;

        // The order matters: FillProgress sets what FillDescription reads, and FitRows comes last
        // because it measures the rows the others have shown or hidden.
        FillTitle();
        FillProgress();
        RefreshDoubleBuff();
        RefreshProps();
        // Not awaited, so a slow download does not hold up the text or the layout.
        SetIcon(_aLevel).Forget("[Welcome] thumbnail");
        FillDescription();
        FitRows();
        if (!_isNormalWelcome)
            TuvoSDK.LogEvent(An.LEVEL_START_POPUP_SHOW, new Dictionary<string, object> { ["type"] = TypeName(_levelType) });
    }

    private static string TypeName(LevelType type) => type.ToString();

    /// <summary>
    /// The rows under the picture step down by <see cref="RowStep"/>; Play's top stands <see cref="PlayGap"/>
    /// under the last one's bottom, and the main-screen row <see cref="MainGap"/> under Play.
    /// </summary>
    private const float RowStep = 100, PlayGap = 30, MainGap = 140;

    /// <summary>
    /// The card's children with their Y from before the first fitting. Later fittings start from
    /// these values; starting from the moved positions would shift the card further on every
    /// refresh.
    /// </summary>
    private List<(Node Node, float Y)>? _cardParts;
    private float _cardHeight;

    /// <summary>
    /// Stacks the rows that show (description or progress, the buff, the props) under the picture, puts
    /// Play and the main-screen row right under them, and shortens the card by what they left free, so
    /// no empty band stays above Play. The card keeps its centre.
    /// </summary>
    private void FitRows()
    {
        var play = btnPlay?.Node;
        var card = play?.Parent;
        if (play == null || card == null) return;
        if (_cardParts == null)
        {
            // Captured once, together with the card's full height, before anything is moved.
            _cardParts = card.Children.Select(c => (c, c.Rect.AnchoredPosition.Y)).ToList();
            _cardHeight = card.Rect.Size.Y;
        }
        // A node that is not a direct child of the card is not in the list and gives 0, the
        // default of the tuple.
        float BaseY(Node? n) => _cardParts.FirstOrDefault(p => p.Node == n).Y;
        // Description and progress share one slot, whose height on the card is taken from the
        // description node when there is one.
        var firstRow = objDesNode ?? objProgressNode;
        if (firstRow == null) return;
        var y = BaseY(firstRow);
        var placed = new Dictionary<Node, float>();
        // With no row shown, Play comes where the first row's top would be.
        var lastBottom = y + firstRow.Rect.Size.Y / 2 + PlayGap;
        // The description wins the shared slot when both are active. A hidden row takes no step:
        // with a start of 50 and the buff hidden, the description stands at 50 and the props at
        // -50.
        foreach (var row in new[] { objDesNode is { ActiveSelf: true } ? objDesNode : objProgressNode, objBuffNode, objPropsNode })
        {
            if (row is not { ActiveSelf: true }) continue;
            placed[row] = y;
            // The bottom edge depends on the pivot: a row 80 high with pivot 0.5 at Y 50 ends at
            // 10.
            lastBottom = y - row.Rect.Size.Y * row.Rect.Pivot.Y;
            y -= RowStep;
        }
        // Turns the wanted top edge into a pivot position: with the last bottom at 10 and Play 100
        // high with pivot 0.5, the top is at -20 and Y is -70.
        var playY = lastBottom - PlayGap - play.Rect.Size.Y * (1 - play.Rect.Pivot.Y);
        placed[play] = playY;
        if (objMainNode != null) placed[objMainNode] = playY - MainGap;
        // How far Play moved up from its first place. If Play went from -200 to -70, the card
        // loses 130 in height and its parts move down by 65. It is never negative, so the card
        // does not grow beyond its first height.
        var freed = MathF.Max(0, playY - BaseY(play));
        card.Rect.SetHeight(_cardHeight - freed);
        foreach (var (part, baseY) in _cardParts)
        {
            if (part.IsDestroyed) continue;
            // Parts that were not stacked, such as the title and picture, start from their stored
            // Y, not from where the last fitting left them.
            var at = placed.TryGetValue(part, out var stacked) ? stacked : baseY;
            // The card shrinks about its centre: everything moves down by half of what it lost at the bottom.
            part.Rect.AnchoredPosition = part.Rect.AnchoredPosition with { Y = at - freed / 2 };
        }
    }

    /// <summary>
    /// Picks the title's source by level type. When the source is missing, the method returns and
    /// the label keeps the text it had.
    /// </summary>
    private void FillTitle()
    {
        if (txtTitle == null || _aLevel == null) return;
        switch (_levelType)
        {
            case LevelType.MainLine:
            {
                var format = Term("level");
                if (string.IsNullOrEmpty(format)) return;
                // A translation with a broken placeholder is shown unformatted, so a bad term does
                // not stop the popup from filling.
                try { txtTitle.Text = string.Format(CultureInfo.InvariantCulture, format, _aLevel.level); }
                catch (FormatException) { txtTitle.Text = format; }
                return;
            }
            case LevelType.Daily:
            {
                if (string.IsNullOrEmpty(_aLevel.dateTime))
                {
                    Log.E("dateTime is null, psdID: " + _psdID);
                    return;
                }
                txtTitle.Text = DailyTitle(_aLevel.dateTime);
                return;
            }
            case LevelType.Story:
            {
                var story = StoryHelper.GetStoryByPsdId(_psdID);
                if (story == null) { Log.E("aStory is null, psdID: " + _psdID); return; }
                UIExtension.SetTextWithEllipsis(txtTitle, StoryHelper.GetStoryName(story.id));
                return;
            }
            case LevelType.Activity:
            {
                var activity = Features.Activity.Instance.CombatContext?.CurActivity;
                if (activity == null)
                {
                    Log.E("Activity.Instance.CombatContext.CurActivity is null");
                    return;
                }
                UIExtension.SetTextWithEllipsis(txtTitle, Features.Activity.Instance.GetActivityName(activity.psdId));
                return;
            }
            default:
                txtTitle.Text = WelcomeTitle;
                return;
        }
    }

    /// <summary>"2024-3-7" → the translation of "Daily-3", a space and 7.</summary>
    public static string DailyTitle(string dateTime)
    {
        // The month goes into the term exactly as written, so "2024-03-07" looks up "Daily-03",
        // not "Daily-3". Parts that are missing count as empty.
        var parts = dateTime.Split('-');
        var month = parts.Length > 1 ? parts[1] : "";
        var day = parts.Length > 2 ? parts[2] : "";
        return Term("Daily-" + month) + " " + day;
    }

    private void FillProgress()
    {
        // Without a running GameManager a fresh model answers the progress questions.
        var model = GameManager.HasInstance ? GameManager.Instance.GetModel() : new GameModel();
        var percent = model.GetLevelProgress(_aLevel);
        var text = model.GetLevelProgressTxt(_aLevel);
        var label = playCaption;
        // The progress text, not the percentage, decides whether the level counts as started.
        if (string.IsNullOrEmpty(text))
        {
            objProgressNode?.SetActive(false);
            if (label != null) label.Text = TranslateOrTerm("Play Daily");
            _hasProgress = false;
            return;
        }
        // The model gives percent and the slider takes a fraction: 45 becomes 0.45. Setting it
        // without notifying keeps slider listeners from treating this as player input.
        sldPro?.SetValueWithoutNotify(percent / 100f);
        if (txtPro != null) txtPro.Text = text;
        objProgressNode?.SetActive(true);
        // A play button must never be blank: without a translation the term itself is its label.
        if (label != null) label.Text = TranslateOrTerm("Continue");
        _hasProgress = true;
    }

    private static string TranslateOrTerm(string term)
    {
        var text = Term(term);
        return string.IsNullOrEmpty(text) ? term : text;
    }

    /// <summary>The term's translation, or empty when the language has none.</summary>
    private static string Term(string term) => LocalizationPackage.Translate(term, fixRightToLeft: true) ?? "";

    private void RefreshDoubleBuff()
    {
        var buff = BuffMgr.HasInstance ? BuffMgr.Instance.GetBuff(BuffType.DoublePuzzle) : null;
        objBuffNode?.SetActive(buff != null);
        // The countdown runs to the buff's end stamp; without a buff it is stopped, so it does not
        // tick on in a hidden row.
        if (buff != null) doubleBuffTimeNode?.Refresh(buff.endStamp);
        else doubleBuffTimeNode?.StopTimer();
    }

    private void RefreshProps()
    {
        // Both backgrounds go off first, since a refresh may change which one applies or leave no
        // prop to show.
        objBg1?.SetActive(false);
        objBg2?.SetActive(false);
        Buff? Held(BuffType t) => BuffMgr.HasInstance ? BuffMgr.Instance.GetBuff(t) : null;
        var hint = Held(BuffType.UnlimitedUseHint);
        var regroup = Held(BuffType.UnlimitedUseRegroup);
        var magic = Held(BuffType.UnlimitedUseMagic);
        // With none of the three buffs held the whole row is hidden, and FitRows then closes the
        // gap.
        if (hint == null && regroup == null && magic == null)
        {
            objPropsNode?.SetActive(false);
            return;
        }
        objPropsNode?.SetActive(true);
        ShowEntry(objHint, hint);
        ShowEntry(objRegroup, regroup);
        ShowEntry(objMagic, magic);
        (_hasMain ? objBg2 : objBg1)?.SetActive(true);
    }

    /// <summary>
    /// Shows one prop with its remaining time, or hides it and stops its countdown when the buff is
    /// not held.
    /// </summary>
    private static void ShowEntry(Node? entry, Buff? buff)
    {
        if (entry == null) return;
        entry.SetActive(buff != null);
        var countdown = entry.PartAt<UIItemTimeNode2>("time_node");
        if (buff != null) countdown?.Refresh(buff.endStamp);
        else countdown?.StopTimer();
    }

    /// <summary>Whether the level shows its special cover instead of the finished picture.</summary>
    public static bool UsesSpecialIcon(ALevel level) =>
        (level.type == LevelType.Activity && level.unlockStar <= 0) || (level.type == LevelType.MainLine && level.level is >= 2 and <= 5);

    /// <summary>
    /// Chooses between the special cover and the finished picture, switching the two images before
    /// loading so the wrong one is not seen meanwhile. A cover that cannot be found falls back to
    /// the thumbnail.
    /// </summary>
    private async Task SetIcon(ALevel level)
    {
        var special = UsesSpecialIcon(level);
        imgIcon?.Node.SetActive(!special);
        imgSpecialIcon?.Node.SetActive(special);
        // Read before the first await, because OnDestroy disposes the source and clears the field.
        var token = _cancellationToken?.Token ?? CancellationToken.None;
        var root = ContentRoot();
        var psd = level.psdID ?? "";
        if (!special)
        {
            await SetThumbnail(level, root, token);
            return;
        }
        string bundle, asset;
        // UsesSpecialIcon lets through main-line and activity levels only, so the other branch is
        // the activity cover.
        if (level.type == LevelType.MainLine)
        {
            bundle = "332_assets_bundles_storytextures_story_cover" + psd + "_png.ab";
            asset = "StoryTextures/story_cover" + psd + ".png";
        }
        else
        {
            bundle = "332_assets_bundles_storytextures_story_coveractivity_level_" + psd + "_png.ab?timestamp=123123";
            asset = "StoryTextures/story_coveractivity_level_" + psd + ".png";
        }
        var special2 = await UIItemCell.PictureBundle(bundle, _tag, root, token);
        // The popup may have been closed during the load; its image must not be touched then.
        if (IsDestroyed || imgSpecialIcon == null) return;
        if (UIItemCell.Picture(asset, special2, _tag) is { } cover)
        {
            imgSpecialIcon.Sprite = cover;
            return;
        }
        // No cover for this level: its finished picture stands in, rather than an empty frame.
        Log.W("[Welcome] no cover " + asset + " for " + psd + "; showing its thumbnail");
        imgSpecialIcon.Node.SetActive(false);
        imgIcon?.Node.SetActive(true);
        await SetThumbnail(level, root, token);
    }

    /// <summary>
    /// Also used by SetIcon as the fallback for a missing cover. If the picture cannot be made, the
    /// image keeps its sprite, but the material is still set for the level type.
    /// </summary>
    private async Task SetThumbnail(ALevel level, string root, CancellationToken token)
    {
        var model = GameManager.HasInstance ? GameManager.Instance.GetModel() : new GameModel();
        var cab = await UIItemCell.PictureBundle(model.GetThumbanilAbPath(level, true), _tag, root, token);
        if (IsDestroyed || imgIcon == null) return;
        if (UIItemCell.Picture(UIItemCell.FinishPath(level.psdID ?? ""), cab, _tag) is { } sprite) imgIcon.Sprite = sprite;
        imgIcon.Material = level.type == LevelType.Story ? matPhotoStory : matPhotoMain;
    }

    private static string ContentRoot()
    {
        // An InvalidOperationException from the configuration becomes an empty root, so the
        // picture load is still attempted.
        try { return ZQCDNConfig.GetContentDownloadRoot(); }
        catch (InvalidOperationException) { return ""; }
    }

    private void FillDescription()
    {
        if (_aLevel == null) return;
        // Only main-line levels up to 5 carry a description; for the others the row is hidden and
        // the slot is left to the progress.
        if (_aLevel.type != LevelType.MainLine || _aLevel.level > 5)
        {
            objDesNode?.SetActive(false);
            return;
        }
        if (_hasProgress) return;
        objDesNode?.SetActive(true);
        // Level 1 passes the test above but has no term, so its row is shown with the text already
        // in the label.
        if (_level2Terms.TryGetValue(_aLevel.level, out var term))
        {
            DescriptionTerm = term;
            if (i2Des != null) i2Des.Text = TranslateOrTerm(term);
        }
    }

    // ---- buttons ----

    public void OnPlay()
    {
        var ui = UIManager.Instance;
        // The type from the loaded level comes first; the parameter's type serves only when there
        // is no level.
        var type = _aLevel?.type ?? _levelType;
        // Without a game view the level has to be started. With one, the level is already open
        // behind the popup, so closing is enough and only its duration is reset.
        if (ui.GetUI(UIID.UIGameView) == null)
        {
            TuvoSDK.LogEvent(An.CONTINUE_GAME_BTN_CLICK, new Dictionary<string, object> { ["psdID"] = _psdID });
            GameManager.Instance.StartGame(_psdID, StartMode.Continue, type);
        }
        else
        {
            // Logs the level actually open in the game, which is not taken from this popup's own
            // id.
            var current = GameManager.Instance.GetModel().GetCurrentLevel();
            if (current != null)
                TuvoSDK.LogEvent(An.CONTINUE_GAME_BTN_CLICK, new Dictionary<string, object> { ["psdID"] = current.psdID ?? "" });
            GameManager.Instance.ResetLevelDuration();
            if (_isNormalWelcome) ADManager.Instance.ShowAuto3MinInterstitiaAD("AUTO_Welcome", AdPoint.Welcome, type, null, false);
        }
        if (!_isNormalWelcome)
            TuvoSDK.LogEvent(An.LEVEL_START_POPUP_CLICK_PLAY, new Dictionary<string, object> { ["type"] = TypeName(_levelType) });
        // The level starts in front of every popup still queued: end this run of the queue, the next
        // refresh of the main screen starts another.
        var entity = _entity;
        _entity = null;
        Close();
        entity?.Complete(true);
    }

    public void OnMain()
    {
        TuvoSDK.LogEvent(An.BACK_TO_MAIN_BTN_CLICK, new Dictionary<string, object> { ["psdID"] = _aLevel?.psdID ?? "-1" });
        var ui = UIManager.Instance;
        // The win window and the running game are taken down before the main screen is shown.
        if (ui.ContainsUI(UIID.UIGameWin)) ui.Remove(UIID.UIGameWin);
        if (ui.GetUI(UIID.UIGameView) != null) GameManager.Instance.ExitGame(true, false);
        if (_isNormalWelcome) ADManager.Instance.ShowAuto3MinInterstitiaAD("AUTO_Welcome", AdPoint.Welcome, _aLevel?.type ?? _levelType, null, false);
        ui.Show(UIID.UIMainView);
        var entity = _entity;
        _entity = null;
        Close();
        // Windows that may still be open from earlier navigation are removed, so that they do not
        // remain over the main screen.
        foreach (var id in (UIID[])[UIID.UIStore, UIID.UIHintConfirm, UIID.UIStoryMain, UIID.UIStorySection, UIID.UIDaily,
                     UIID.UIAwards, UIID.UIHistory, UIID.UIActivityList])
            ui.Remove(id);
        Features.Activity.Instance.ExitActivity(true);
        // False, as on close: no level was started, so a waiting queue may go on.
        entity?.Complete(false);
    }

    public void OnClose()
    {
        if (!_isNormalWelcome)
        {
            // Records that the invitation was turned down, separately for story, daily and main
            // line; other types record nothing.
            var player = PlayerData.Instance;
            switch (_levelType)
            {
                case LevelType.Story: player.SetStoryCloseWelcome(); break;
                case LevelType.Daily: player.SetDailyCloseWelcome(); break;
                case LevelType.MainLine: player.SetCloseWelcome(); break;
            }
        }
        var entity = _entity;
        _entity = null;
        Close();
        entity?.Complete(false);
    }

    private void OnBuffRemove(IEventData? data)
    {
        // Events with any other payload are ignored.
        if (data is not EventData<BuffType> removed) return;
        switch (removed.Data)
        {
            case BuffType.UnlimitedUseHint or BuffType.UnlimitedUseMagic or BuffType.UnlimitedUseRegroup:
                RefreshProps();
                break;
            case BuffType.DoublePuzzle:
                RefreshDoubleBuff();
                break;
        }
        // Needed after the refresh, because a removed buff may have hidden a row and the rows
        // below it have to move up.
        FitRows();
    }
}
