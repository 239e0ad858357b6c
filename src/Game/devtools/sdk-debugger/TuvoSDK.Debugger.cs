/*
 * Fills the debugger with the SDK's own pages and gates its opening. The first read of Debugger
 * creates it and runs InitBaseOptionLayout, which registers the rows of each page and subscribes
 * to the debugger's two events. Most rows hold delegates, so their text is read again at each
 * drawing, while the Remote tab is rebuilt from the current configuration values just before it is
 * drawn. The display callback is raised with true when the pages are built and with false at the
 * first close after that.
 */
using System.Globalization;
using Engine.Scene;
using PuzzleGame.Devtools;

namespace PuzzleGame.Sdk;

/// <summary>The facade's pages of the debugger: Info, Ads, Console, Remote and Vibration.</summary>
public sealed partial class TuvoSDK
{
    public const string TAB_NAME_REMOTE = "Remote";
    public const string EngineVersionRow = "Info/Engine";
    private const string Null = "NULL";
    private const string Yes = "<color=88ff00>是</color>";
    private const string No = "<color=red>否</color>";

    private static readonly Engine.Scene.WorldLocal<TuvoDebugger?> __debugger = new(() => default!, writableOutsideAWorld: true);
    private static TuvoDebugger? _debugger { get => __debugger.Value; set => __debugger.Value = value; }
    private static readonly Engine.Scene.WorldLocal<bool> __useBaseOptions = new(() => true, writableOutsideAWorld: true);
    private static bool _useBaseOptions { get => __useBaseOptions.Value; set => __useBaseOptions.Value = value; }

    /// <summary>The debugger; the first read starts it and builds the SDK's pages.</summary>
    public static TuvoDebugger Debugger
    {
        get
        {
            if (_debugger != null) return _debugger;
            // Assigned before the pages are built because DebuggerSetRemoteConfigValues and
            // DebugVibrationSection read Debugger themselves; with the field still null they would
            // start the building again without end.
            _debugger = TuvoDebugger.Instance;
            if (_useBaseOptions) InitBaseOptionLayout();
            return _debugger;
        }
    }

    /// <summary>
    /// Returns the debugger without building the SDK's pages, unlike Debugger.
    /// </summary>
    public static TuvoDebugger GetTuvoDebugger() => TuvoDebugger.Instance;

    public static OptionLayout AddOption(string uri, GetOptionContentDelegate? contentDel, Action? clickHandler = null) =>
        Debugger.AddOption(uri, contentDel, clickHandler);

    /// <summary>Opens the debugger on its first tab: only in a developer build and once the services are ready.</summary>
    public static bool ShowDebugger()
    {
        // Checked before Debugger is touched, so a refused call neither starts the debugger nor
        // builds its pages.
        if (!DeveloperBuild.Enabled || !IsServiceReady) return false;
        Debugger.ShowPage("");
        return true;
    }

    /// <summary>Shows the ad status monitor: only in a developer build and once the services are ready.</summary>
    public static bool ShowAdStatus()
    {
        if (!DeveloperBuild.Enabled || !IsServiceReady) return false;
        Debugger.ShowAdStatus();
        return true;
    }

    /// <summary>
    /// The order of these calls sets the order of the tabs, since a tab takes its place when its
    /// first row is added. Info comes first and is therefore what an empty tab name opens, unless
    /// other code added a tab earlier. Needs _debugger to be set.
    /// </summary>
    private static void InitBaseOptionLayout()
    {
        var d = _debugger!;
        AddInfoOptions(d);
        AddAdsOptions(d);
        AddConsoleOptions(d);
        AddTuvoCommand();
        DebuggerSetRemoteConfigValues(GetAllConfigValues());
        DebugVibrationSection();
        // Removing before adding keeps a single subscription if this runs again on the same
        // debugger.
        TuvoDebugger.BeforeTabPageRender -= OnBeforeTabPageRender;
        TuvoDebugger.BeforeTabPageRender += OnBeforeTabPageRender;
        TuvoDebugger.OnClosed -= OnDebuggerClosed;
        TuvoDebugger.OnClosed += OnDebuggerClosed;
        Callbacks.SDK.RaiseDebuggerDisplayed(true);
    }

    private static string OrNull(string? value) => string.IsNullOrEmpty(value) ? Null : value;

    /// <summary>
    /// Rows given a delegate follow values that arrive later, such as ids; the SDK version is a
    /// fixed string. Their copy button copies the text shown, so an id that is still empty is
    /// copied as "NULL".
    /// </summary>
    private static void AddInfoOptions(TuvoDebugger d)
    {
        var c = CultureInfo.InvariantCulture;
        d.AddOption("Info/Tuvo SDK", MAIN_VERSION);
        d.AddOption(EngineVersionRow, () => EngineVersion);
        d.AddOption("Info/Name", () => TuvoSettings.Instance.ProductName);
        d.AddOption("Info/Bundle Id", () => TuvoSettings.Instance.GameIdentifier);
        d.AddOption("Info/Version", () => AppVersionText());
        d.AddOption("Info/Uid", () => OrNull(UID)).AddCopyButton();
        d.AddOption("Info/Device ID", () => OrNull(DeviceId)).AddCopyButton();
        AddTokenRow(d, "Info/Push Token", () => PushToken);
        AddTokenRow(d, "Info/Auth Token", () => AuthToken);
        d.AddOption("Info/Firebase Id", () => OrNull(InstallationId)).AddCopyButton();
        d.AddOption("Info/Adjust Id", () => OrNull(AttributionId)).AddCopyButton();
        d.AddOption("Info/IDFA", () => OrNull(IDFA)).AddCopyButton();
        d.AddOption("Info/GSADID", () => OrNull(GSADID)).AddCopyButton();
        d.AddOption("Info/Debug Mode", () => DebugModeEnabled ? "true" : "false");
        d.AddOption("Info/Screen size", () =>
        {
            // Without a current world the row reads "0 x 0"; fractions of a pixel are cut off, not
            // rounded.
            var size = World.Current?.ScreenSize ?? default;
            return string.Format(c, "{0} x {1}", (int)size.X, (int)size.Y);
        });
        d.AddOption("Info/Boost Duration", () => string.Format(c, "{0:F2}(s)", BoostDuration));
    }

    /// <summary>
    /// A token is shown masked; its "Copy" puts the whole token on the clipboard in a developer build
    /// and the masked text in any other.
    /// </summary>
    private static void AddTokenRow(TuvoDebugger d, string uri, Func<string> token)
    {
        // The button is built by hand because AddCopyButton copies the row's content, which here
        // is the masked text. The token is fetched through the delegate at each drawing and again
        // at the tap, so a token that changed in between is copied in its newer form.
        d.AddOption(uri, () => string.IsNullOrEmpty(token()) ? Null : TuvoSDKUtils.Mask(token()))
            .AddButton(OptionLayoutExtension.CopyCaption, () =>
            {
                var value = token();
                TuvoDebugger.SetSystemCopyBuffer(string.IsNullOrEmpty(value) ? Null : DeveloperBuild.Enabled ? value : TuvoSDKUtils.Mask(value));
            });
    }

    /// <summary>The engine row names this project's own platform layer and the runtime under it.</summary>
    public static string EngineVersion => "Engine " + (typeof(World).Assembly.GetName().Version?.ToString() ?? "0") + " / .NET " + System.Environment.Version;

    private static string AppVersionText()
    {
        var record = TuvoAppVersion.Load();
        // Without a stored version record the version comes from the game settings and is marked
        // as unknown; with one, version 1.4.0 and build 12 would read "1.4.0 (12)".
        if (record == null) return App.Game.Settings.AppVersion + " (unknown)";
        return record.buildVersion + " (" + record.buildNumber + ")";
    }

    private static void AddConsoleOptions(TuvoDebugger d)
    {
        // Decided once, when the pages are built: the row is missing if logging was already on,
        // and it stays after its button has switched logging on. The cast picks the string
        // overload, because a bare null would fit the delegate overload as well.
        if (!EngineLogEnabled) d.AddOption("Console/Log", (string?)null).AddButton("显示日志", EnableEngineLog);
        d.AddOption("Console/Console", (string?)null).AddButton("显示控制台", () =>
        {
            ShowDebugConsole();
            // Collapses the panel once the console has been asked to open; this also runs OnClosed
            // and so raises the display callback's false.
            d.Close();
        });
        d.AddOption("Console/Show System Info", (string?)null).AddButton("打印系统信息", PrintSystemInfoOnConsole);
        d.AddOption("Console/Clear Logs", (string?)null).AddButton("清除所有", ClearLogs);
        (string Uri, string Caption, string Filter)[] filters =
        [
            ("Console/Event: Adjust", "只显示 [Adjust] 事件", "[Adjust]"),
            ("Console/Event: Firebase", "只显示 [Firebase] 事件", "[Firebase]"),
            ("Console/Event: Facebook", "只显示 [Facebook] 事件", "[FB]"),
            ("Console/Event: Tuvo", "只显示 [自打点] 事件", "[Tuvo]"),
        ];
        // Each pass has its own filter variable, so each button keeps its own keyword. Note that
        // the Facebook row searches for "[FB]", not for the word in its caption.
        foreach (var (uri, caption, filter) in filters)
            d.AddOption(uri, (string?)null).AddButton(caption, () => TuvoDebugConsole.Instance.SetSearchKeyword(filter));
        d.AddOption("Console/Event: Test Tch001", (string?)null).AddButton("测试 [Tch001] 打点", DebugSendTch001Event);
        d.AddOption("Console/Event: Test Tch02", (string?)null).AddButton("测试 [Tch02] 打点", DebugSendTch02Event);
    }

    // ---- Remote ----

    public static Dictionary<string, TuvoConfigValue> GetAllConfigValues()
    {
        // Defaults go in first and updated values overwrite them, so a key in both appears once
        // with its updated value, and a key known only from an update still gets a row. Keys
        // differ by case.
        var result = new Dictionary<string, TuvoConfigValue>(StringComparer.Ordinal);
        var defaults = InitConfig?.DefaultRemoteData;
        if (defaults != null)
            foreach (var key in defaults.Keys) result[key] = GetConfigValue(key);
        foreach (var (key, value) in GetUpdatedConfigValues()) result[key] = value;
        return result;
    }

    public static void DebuggerSetRemoteConfigValues(Dictionary<string, TuvoConfigValue> values)
    {
        var d = Debugger;
        // Dropping the whole tab removes rows of keys that no longer exist and avoids duplicates.
        // The next statement creates the tab again with no other tab created in between, which is
        // what lets it return to its old place; keep the two together.
        d.DeleteTable(TAB_NAME_REMOTE);
        d.AddOption(TAB_NAME_REMOTE + "/Fetch", (string?)null).AddButton("Fetch All", () => FetchAllRemote(false));
        foreach (var (key, value) in values)
        {
            var (name, color) = SourceLook(value.Source);
            var text = value.Value ?? "";
            // The key, a line break and the coloured source name together form the option name, so
            // DeleteOption would need that whole text. Slashes in the key or in the closing tags
            // do no harm, since the address is split only at its first slash. The copy button
            // takes the value alone.
            d.AddOption(TAB_NAME_REMOTE + "/" + key + "\n<size=10><color=" + color + ">" + name + "</color></size>", () => text).AddCopyButton();
        }
    }

    /// <summary>
    /// A source without a case of its own is shown under its enum name in white.
    /// </summary>
    internal static (string Name, string Color) SourceLook(ValueSource source) => source switch
    {
        ValueSource.Default => ("Default", "#666666"),
        ValueSource.Local => ("Local", "yellow"),
        ValueSource.Remote => ("Remote", "#88FF00"),
        _ => (source.ToString(), "white"),
    };

    private static void OnBeforeTabPageRender(string tabName)
    {
        // Runs between the tap and the drawing, so values fetched since the last visit are shown.
        // It must not call ShowPage, which would raise this event again.
        if (tabName == TAB_NAME_REMOTE) DebuggerSetRemoteConfigValues(GetAllConfigValues());
    }

    // ---- Vibration ----

    public static void DebugVibrationSection()
    {
        var d = Debugger;
        d.AddOption("Vibration/支持 [震动]", () => HasVibrationCapability() ? Yes : No);
        d.AddOption("Vibration/支持 [振幅调整]", () => SupportsAmplitudeControl() ? Yes : No);
        d.AddOption("Vibration/支持 [震动特效]", () => SupportsVibrationEffect() ? Yes : No);
        // Read once and kept, so the answer shown here and the notice at the end of the method
        // always agree; the three rows above ask again at each drawing.
        var custom = SupportsCustomVibration();
        d.AddOption("Vibration/支持 [自定义震动]", custom ? Yes : No);
        // Checked only while the page is built, so the choice between test buttons and the notice
        // stays fixed afterwards.
        if (HasVibrationCapability())
        {
            d.AddOption("Vibration/Light", (string?)null).AddButton("Light", () => Vibrate(VibrateType.Light));
            d.AddOption("Vibration/Medium", (string?)null).AddButton("Medium", () => Vibrate(VibrateType.Medium));
            d.AddOption("Vibration/Heavy", (string?)null).AddButton("Heavy", () => Vibrate(VibrateType.Heavy));
            d.AddOption("Vibration/Double", (string?)null).AddButton("Double", () => Vibrate(VibrateType.Double));
            d.AddOption("Vibration/Selection", (string?)null).AddButton("Selection", () => Vibrate(VibrateType.Selection));
        }
        else
        {
            d.AddOption("Vibration/测试 [震动能力]", "<color=yellow>设备不支持震动，无测试项目</color>");
        }
        if (!custom) d.AddOption("Vibration/测试 [自定义参数]", "<color=yellow>设备不支持自定义参数，无测试项目</color>");
    }

    private static void OnDebuggerClosed()
    {
        // Unsubscribes itself, so later closes of the same debugger raise nothing. Changing the
        // event from inside its own handler is allowed, because the running call uses the delegate
        // list it started with.
        TuvoDebugger.OnClosed -= OnDebuggerClosed;
        Callbacks.SDK.RaiseDebuggerDisplayed(false);
    }

    /// <summary>Forgets the debugger, its console and its pages (tests run several starts in one process).</summary>
    internal static void ResetDebuggerState()
    {
        // Cleared so that the next read of Debugger takes the new instance and builds the pages
        // again; the event subscriptions go with TuvoDebugger.ResetProcessState.
        _debugger = null;
        _useBaseOptions = true;
        TuvoDebugger.ResetProcessState();
        TuvoDebugConsole.ResetProcessState();
        DebugConsole.ResetProcessState();
        // Puts the developer flag back to its configured value, so a change made during one start
        // does not carry over into the next.
        DeveloperBuild.Enabled = DeveloperBuild.Configured;
    }
}
