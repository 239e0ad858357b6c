/*
 * Runs the hidden debug panel: its code pad, its button bindings, its keyboard input and the
 * switch to check mode. OnRefresh closes the panel outside developer builds and otherwise raises
 * the pad. Whether the pad's node is active is the lock state, and OnUpdate uses it to send keys
 * either to the pad or to the focused text field. A matching code sets IsAdmin and lowers the pad,
 * after which the buttons bound in AddEvent lead to the tools. The node and field references have
 * to be assigned before OnCreate and AddEvent use them.
 */
using Engine.Input;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using PuzzleGame.Sdk;

namespace PuzzleGame.Devtools;

/// <summary>
/// The game's hidden panel for developers and testers, behind a code pad that covers it on every show.
/// The administrator's code also reveals the quick-patch button. Developer builds only.
/// </summary>
public sealed partial class UIDebugView : UIBase
{
    /// <summary>
    /// The preference key that OpenOptionsPanel sets to "1" before it opens the debugger.
    /// </summary>
    public const string OptionsPanelKey = "OPEN_SRDebugger";

    private bool _isAdmin;
    /// <summary>
    /// Raised by CopyPushToken on each click; once above 4, the quick-patch button is shown
    /// whatever IsAdmin says.
    /// </summary>
    public int clickCopyTokenTimes;

    // The code pad.
    public Node? pnlPW, btnDelete;
    /// <summary>
    /// Also the pad's memory: CheckPassword compares this label's text, so changing the label
    /// changes the code entered.
    /// </summary>
    public Label? txtPW;
    // Its ten digit keys by digit, and its close key.
    internal readonly Node?[] numKeys = new Node?[10];
    internal Node? btnPadClose;

    // The tester choice of check mode.
    public Node? operatorChoice, btnOperatorChoiceClose;
    /// <summary>
    /// The name of each node is the tester name handed to OnClickOperator. The list has to be
    /// filled before AddEvent runs, because the listeners are attached there.
    /// </summary>
    public List<Node> OperatorObjs { get; } = new();

    // Text inputs.
    public ConsoleInputField? levelInputField, testStorgeInput, maxLevelIF, coinInput, starInput, delMaxLevel, scaleInput, resolutionInput, puzzleInput;

    // Labels.
    public Label? txtUid, txtMaxTips;

    public Node? changeNode, propertiesPnl, hbTestPanel, btnHbTest, btnOptionsPanel;
    public Node? btnClose, btnPullMainLineDB, btnMaxad, btnPushToken, btnABID, btnCheat, btnRating, btnCheckMode, btnAddTips, btnEnterLevel,
        btnTestSave, btnHideLine, btnHidePatch, btnRemoveAD, btnChangeLan, btnLanClose, btnDebugConfig, btnInfoPnl, btnAutoPlay,
        btnChangeMode, btnChangeQuality, btnUserProperties, btnUnloadUnusedAssets, btnMaxLevelOK, btnMaxLevelOkDownload, btnCoinSave,
        btnStarSave, btnDelSave, btnPuzzleSave, btnScaleSave, btnResolutionSave, btnQARelease, btnMidDebugger;

    // The captions the panel rewrites, and the rows of the language list (its first row is copied for each language).
    internal Label? btnPushTokenText, btnABIDText, btnResolutionSaveText;
    internal Node? languageRows;

    /// <summary>The administrator's view: only it shows the quick-patch button.</summary>
    public bool IsAdmin
    {
        get => _isAdmin;
        set
        {
            _isAdmin = value;
            // Applied on every set, so a tester's code hides the button again after an
            // administrator's code has shown it.
            btnCheat?.SetActive(value);
        }
    }

    /// <summary>True while the code pad covers the panel.</summary>
    public bool IsLocked => pnlPW is { ActiveSelf: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        // The foreach variable is new in each pass, so every handler focuses its own field; inputs
        // that are not assigned are skipped.
        foreach (var field in new[] { levelInputField, testStorgeInput, maxLevelIF, coinInput, starInput, delMaxLevel, scaleInput, resolutionInput, puzzleInput })
            if (field != null) field.OnFocus += () => Focus(field);
        // Starts hidden; the IsAdmin setter or repeated clicks on the token button bring it up.
        btnCheat?.SetActive(false);
    }

    public override void BackFunc() => Close();

    protected override void OnBeforStart()
    {
        SetCaption(btnPushTokenText, "Push Token: " + VRXConfig.FIREBASE_PUSH_TOKEN);
        if (txtUid != null) txtUid.Text = "UID: " + VRXConfig.VRX_UID;
        // Not awaited, so the panel opens without the id and its caption is filled in later.
        SetABID().Forget("debug panel A/B id");
        ShowResolution();
        operatorChoice?.SetActive(false);
    }

    protected override void AddEvent()
    {
        AddButtonListenner(btnClose, BackFunc, WindowSound.BtnSound);
        AddButtonListenner(btnPullMainLineDB, PullMainLineDB, WindowSound.BtnSound);
        AddButtonListenner(btnMaxad, Sdk.TuvoSDK.ShowMaxMediationDebugger, WindowSound.BtnSound);
        AddButtonListenner(btnPushToken, CopyPushToken, WindowSound.BtnSound);
        AddButtonListenner(btnABID, CopyABID, WindowSound.BtnSound);
        AddButtonListenner(btnCheat, () =>
        {
            // Only raises a flag on GameManager; no patch is started here.
            GameManager.Instance.IsQuickPatch = true;
            Toast(Success);
        }, WindowSound.BtnSound);
        AddButtonListenner(btnOptionsPanel, OpenOptionsPanel, WindowSound.BtnSound);
        AddButtonListenner(btnRating, () => Menu.CommentManager.Instance.GoToComment(), WindowSound.BtnSound);
        AddButtonListenner(btnCheckMode, () => operatorChoice?.SetActive(true), WindowSound.BtnSound);
        AddButtonListenner(btnDelete, DeleteDigit, WindowSound.BtnSound);
        AddButtonListenner(btnAddTips, AddTips, WindowSound.BtnSound);
        AddButtonListenner(btnEnterLevel, EnterLevel, WindowSound.BtnSound);
        // RunStorageBenchmark throws on text that is no number or is out of range, and Guarded
        // turns that into a log entry.
        AddButtonListenner(btnTestSave, () => Guarded(TestSave), WindowSound.BtnSound);
        AddButtonListenner(btnHideLine, () =>
        {
            GamePlayConfig.Current.hide_line_level = 999999;
            Toast(Success);
        }, WindowSound.BtnSound);
        AddButtonListenner(btnHidePatch, () =>
        {
            GamePlayConfig.Current.hide_patch_level = 999999;
            Toast(Success);
        }, WindowSound.BtnSound);
        AddButtonListenner(btnRemoveAD, () =>
        {
            PlayerData.Instance.SetRemovedAds(true);
            Toast(Success);
        }, WindowSound.BtnSound);
        AddButtonListenner(btnChangeLan, ShowLanguages, WindowSound.BtnSound);
        AddButtonListenner(btnLanClose, () => changeNode?.SetActive(false), WindowSound.BtnSound);
        AddButtonListenner(btnDebugConfig, () => SwitchGateway(1), WindowSound.BtnSound);
        AddButtonListenner(btnInfoPnl, UIManager.Instance.ShowInfoPnl, WindowSound.BtnSound);
        AddButtonListenner(btnAutoPlay, FlipAutoPlay, WindowSound.BtnSound);
        AddButtonListenner(btnChangeMode, FlipMemoryMode, WindowSound.BtnSound);
        AddButtonListenner(btnChangeQuality, NextQuality, WindowSound.BtnSound);
        AddButtonListenner(btnUserProperties, () => propertiesPnl?.SetActive(true), WindowSound.BtnSound);
        AddButtonListenner(btnHbTest, () => hbTestPanel?.SetActive(true), WindowSound.BtnSound);
        AddButtonListenner(btnUnloadUnusedAssets, UnloadUnusedAssets, WindowSound.BtnSound);
        AddButtonListenner(btnOperatorChoiceClose, () => operatorChoice?.SetActive(false), WindowSound.BtnSound);
        AddButtonListenner(btnMaxLevelOK, () => Guarded(() => PassLevels(download: false)), WindowSound.BtnSound);
        // Guarded covers only the marking of levels; the downloads are started with Forget and
        // outlast this call.
        AddButtonListenner(btnMaxLevelOkDownload, () => Guarded(() => PassLevels(download: true)), WindowSound.BtnSound);
        AddButtonListenner(btnCoinSave, () => Guarded(SaveCoins), WindowSound.BtnSound);
        AddButtonListenner(btnStarSave, () => Guarded(SaveStars), WindowSound.BtnSound);
        AddButtonListenner(btnDelSave, () => Guarded(SaveDeleteMax), WindowSound.BtnSound);
        AddButtonListenner(btnPuzzleSave, () => Guarded(SavePuzzles), WindowSound.BtnSound);
        AddButtonListenner(btnScaleSave, () => Guarded(SaveZoomSpeed), WindowSound.BtnSound);
        // The text is read at the moment of the click, and a missing field passes null, which
        // SetResolution treats as empty.
        AddButtonListenner(btnResolutionSave, () => Guarded(() => SetResolution(resolutionInput?.Text)), WindowSound.BtnSound);
        AddButtonListenner(btnQARelease, () => SwitchGateway(2), WindowSound.BtnSound);
        AddButtonListenner(btnMidDebugger, () => Sdk.TuvoSDK.ShowDebugger(), WindowSound.BtnSound);
        foreach (var tester in OperatorObjs)
        {
            // The name is read once at binding, so renaming a node later does not change the
            // tester it stands for.
            var name = tester.Name;
            AddButtonListenner(tester, () => OnClickOperator(name), WindowSound.BtnSound);
        }
        BindPadKeys();
    }

    protected override void OnRefresh()
    {
        // The panel belongs to developer builds; a release build closes it at once, whoever opened it.
        if (!DeveloperBuild.Enabled)
        {
            // Returns right after closing, so the pad is not raised on a panel that is going away.
            Close();
            return;
        }
        // Raised on every refresh, so an earlier unlock does not carry over to the next show.
        pnlPW?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Without a keyboard service, the panel can still be used through its on-screen keys.
        if (World?.TryGetService<Keyboard>() is not { } keys) return;
        if (IsLocked)
        {
            // The pad also takes the number keys of the keyboard.
            foreach (var c in keys.TypedThisFrame)
                if (c is >= '0' and <= '9') btnNumCallback(c - '0');
            if (keys.PressedThisFrame.Contains(KeyCode.Backspace)) DeleteDigit();
            // While the pad is up, keys stop here, so the digits of a code do not also land in a
            // focused field behind it.
            return;
        }
        if (_focused is not { } field) return;
        // Backspace is handled before the typed characters, so it erases older text and not a
        // character arriving in the same frame.
        foreach (var key in keys.PressedThisFrame)
            if (key == KeyCode.Backspace) field.Backspace();
        field.Type(keys.TypedThisFrame);
    }

    // ---- text inputs ----

    private ConsoleInputField? _focused;

    private void Focus(ConsoleInputField field)
    {
        // At most one field holds the focus. The previous one is unmarked and redrawn first, or
        // two fields would look active; focusing the same field again skips this step.
        if (_focused != null && _focused != field)
        {
            _focused.Focused = false;
            _focused.Redraw();
        }
        _focused = field;
        field.Focused = true;
        field.Redraw();
    }

    // ---- code pad ----

    private void BindPadKeys()
    {
        for (var digit = 0; digit <= 9; digit++)
        {
            // The handler captures this copy; the loop variable itself is shared and would be 10
            // for every key once the loop has ended.
            var d = digit;
            AddButtonListenner(numKeys[d], () => btnNumCallback(d), WindowSound.BtnSound);
        }
        AddButtonListenner(btnPadClose, BackFunc, WindowSound.BtnSound);
    }

    /// <summary>
    /// Serves both the on-screen keys and the keyboard. The code is checked after every digit, so
    /// there is no confirm key: a four-digit code opens the panel on its fourth digit, and a wrong
    /// entry stays until DeleteDigit removes it.
    /// </summary>
    public void btnNumCallback(int digit)
    {
        if (txtPW == null) return;
        txtPW.Text += digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!CheckPassword()) return;
        // Clears the entry before the pad goes down, so the next show starts with an empty one.
        txtPW.Text = "";
        pnlPW?.SetActive(false);
    }

    /// <summary>
    /// Compares the whole entry and sets IsAdmin as a side effect; an entry that matches neither
    /// code leaves it unchanged. The tester code is tested first, so it wins if both codes are
    /// equal. Neither code may begin with the other, because the shorter one would be accepted
    /// before the longer could be completed.
    /// </summary>
    public bool CheckPassword()
    {
        var typed = txtPW?.Text ?? "";
        var settings = QaToolSettings.Current;
        if (typed == settings.AccessCode)
        {
            IsAdmin = false;
            return true;
        }
        if (typed == settings.AdminAccessCode)
        {
            IsAdmin = true;
            return true;
        }
        return false;
    }

    private void DeleteDigit()
    {
        // The length pattern keeps the slice from running on an empty text, where it would throw.
        if (txtPW is { Text.Length: > 0 } label) label.Text = label.Text[..^1];
    }

    // ---- QA check mode ----

    /// <summary>Check mode wipes the preferences store, so the tester confirms the choice first.</summary>
    public void OnClickOperator(string name) =>
        UIManager.Instance.Show(UIID.UIConfirm,
        [
            QaTexts.Text("debug_check_title", "QA check mode"), QaTexts.Text("debug_check_des", "{0}", name), QaTexts.Text("activity_ok", "OK"), null, true, true, true, (Action)(() =>
            {
                // Set inside the dialog's callback, not when the dialog opens, and before
                // OpenCheckMode, so the operator is known when check mode starts.
                GameManager.Instance.Operator = name;
                OpenCheckMode();
            }), null,
        ]);

    public void OpenCheckMode()
    {
        // Check mode is switched on and the choice hidden at once, ahead of the service's answer;
        // ClearAllLevelData is handed over as a callback and not called here.
        GameManager.Instance.IsCheckMode = true;
        operatorChoice?.SetActive(false);
        // The saves are wiped only once the service has answered with a level list and its database.
        FirebaseStorageHelper.Instance.Initialize(PlayerData.Instance.ClearAllLevelData);
    }

    // ---- helpers ----

    public const string Success = "Operation Success";

    /// <summary>
    /// Static, so that tools without a panel instance, such as SwitchGateway, can report too.
    /// </summary>
    private static void Toast(string text) => UIManager.Instance.Show(UIID.UIToast, [text]);

    private static void SetCaption(Label? caption, string text)
    {
        if (caption != null) caption.Text = text;
    }

    /// <summary>A tool that reads typed input: an error in it is logged and ends the tool.</summary>
    private static void Guarded(Action tool)
    {
        // Catches the errors that parsing and range checks raise; ArgumentException includes the
        // out-of-range error of the benchmark. Other exceptions pass through, and changes made
        // before the error remain.
        try { tool(); }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.E(e);
        }
    }
}
