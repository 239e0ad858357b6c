/*
 * Runs the log window: it draws a filtered, scrollable part of the log buffer into a set of labels
 * and sends keys and typed text to the search or command field. The labels and fields have to be
 * assigned before OnCreate, which wires them, registers the help command, installs the log and
 * hides the window. While the window is visible, OnUpdate handles the keys first and then lets
 * Redraw update the labels if something changed. Command lines go through Submit to
 * ConsoleCommands, and their echo and errors are written to the Logger.
 */
using System.Globalization;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;
using PuzzleGame.Sdk;

namespace PuzzleGame.Devtools;

/// <summary>
/// The in-game log console: the latest lines of the log (filtered by the search field), a command
/// line with "help", and the backquote key to show and hide it. Keys and typed text go to the
/// focused field only while the log window is shown.
/// </summary>
public sealed class DebugConsole : Component
{
    public const int VisibleLines = 24;
    public const string HelpCommand = "help";

    private static readonly Engine.Scene.WorldLocal<DebugLogBuffer?> __log = new(() => default!, writableOutsideAWorld: true);
    private static DebugLogBuffer? _log { get => __log.Value; set => __log.Value = value; }

    // Set by the template as it builds them.
    internal AlphaGroup? _window;
    internal ConsoleInputField? _search;
    internal ConsoleInputField? _commandLine;
    internal Button? _btnClose, _btnClear;
    internal readonly List<Label> _lines = new();
    /// <summary>
    /// Together with _drawnFilter and _drawnScroll this records the last draw, so that Redraw can
    /// skip frames in which nothing changed.
    /// </summary>
    private long _drawnVersion = -1;
    private string _drawnFilter = "";
    /// <summary>
    /// Number of lines scrolled up from the newest; 0 shows the end of the log.
    /// </summary>
    private int _scroll;

    /// <summary>The process log as the console keeps it; installed once, at the SDK start of a developer build.</summary>
    public static DebugLogBuffer Log
    {
        get
        {
            // Created and registered as a Logger sink on first access; later reads return the same
            // buffer until ResetProcessState.
            if (_log == null)
            {
                _log = new DebugLogBuffer();
                Logger.AddSink(_log);
            }
            return _log;
        }
    }

    public ConsoleCommands Commands { get; } = new();

    protected override void OnCreate()
    {
        if (_search != null)
        {
            _search.Placeholder = DebugConsoleTemplate.Caption(DebugConsoleTemplate.SearchTerm);
            _search.OnFocus += () => Focus(_search);
            // A new filter changes which lines exist, so the view returns to the newest one.
            _search.OnValueChanged += _ => _scroll = 0;
        }
        if (_commandLine != null)
        {
            _commandLine.Placeholder = DebugConsoleTemplate.Caption(DebugConsoleTemplate.CommandTerm);
            _commandLine.OnFocus += () => Focus(_commandLine);
            // The command line starts with the focus. Focus also redraws both fields, which brings
            // the search placeholder set above onto its label.
            Focus(_commandLine);
        }
        _btnClose?.OnClick.AddListener(HideLogWindow);
        _btnClear?.OnClick.AddListener(ClearLogs);
        Commands.Add(HelpCommand, "List the commands", PrintHelp);
        // Reading the property installs the log sink if nothing did so before.
        _ = Log;
        SetWindowVisible(false);
    }

    public bool IsLogWindowVisible => _window != null && _window.Alpha > 0;
    public string SearchText => _search?.Text ?? "";
    public string CommandText => _commandLine?.Text ?? "";
    public IReadOnlyList<string> ShownLines => _lines.Where(l => l.Node.ActiveSelf).Select(l => l.Text).ToList();

    public void ShowLogWindow() => SetWindowVisible(true);
    public void HideLogWindow() => SetWindowVisible(false);

    private void SetWindowVisible(bool visible)
    {
        if (_window == null) return;
        // Hides through the alpha and leaves the node active. Raycasts go off with it, or the
        // invisible window would still catch touches.
        _window.Alpha = visible ? 1 : 0;
        _window.BlocksRaycasts = visible;
        _window.Interactable = visible;
        _drawnVersion = -1;
    }

    public void ClearLogs()
    {
        Log.Clear();
        _scroll = 0;
    }

    /// <summary>Logs the device and the run: what a tester sends with a report.</summary>
    public void PrintSystemInfo()
    {
        var w = World;
        var c = CultureInfo.InvariantCulture;
        Logger.Info("[Console] ---- System info ----");
        Logger.Info("[Console] OS: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription);
        Logger.Info("[Console] Runtime: " + System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription);
        Logger.Info("[Console] Processors: " + Environment.ProcessorCount.ToString(c));
        // Managed heap only, measured without forcing a collection. The integer division rounds
        // down, so 1.9 MB is logged as 1 MB.
        Logger.Info("[Console] Memory in use: " + (GC.GetTotalMemory(false) / (1024 * 1024)).ToString(c) + " MB");
        if (w != null)
        {
            Logger.Info(string.Format(c, "[Console] Screen: {0} x {1}", (int)w.ScreenSize.X, (int)w.ScreenSize.Y));
            Logger.Info(string.Format(c, "[Console] Frames: {0}, time {1:F1} s", w.Time.FrameCount, w.Time.UnscaledTime));
        }
        Logger.Info("[Console] App: " + App.Game.Settings.AppVersion + ", SDK " + TuvoSDK.MAIN_VERSION);
    }

    public void SetSearch(string text)
    {
        if (_search != null) _search.Text = text ?? "";
    }

    /// <summary>Runs one command line as if typed; its echo and any error go to the log.</summary>
    public void Submit(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        // Echoed before execution, so lines the command logs itself come after it.
        Logger.Info("[Console] > " + line);
        var error = Commands.Execute(line);
        if (error != null) Logger.Warning("[Console] " + error);
    }

    private void PrintHelp()
    {
        foreach (var c in Commands.All.OrderBy(c => c.Name, StringComparer.Ordinal))
            Logger.Info("[Console] " + ConsoleCommands.Usage(c) + " - " + c.Description);
    }

    private void Focus(ConsoleInputField field)
    {
        // Both flags are set on each call, so giving the focus to one field takes it from the
        // other.
        if (_search != null) { _search.Focused = field == _search; _search.Redraw(); }
        if (_commandLine != null) { _commandLine.Focused = field == _commandLine; _commandLine.Redraw(); }
    }

    protected override void OnUpdate()
    {
        if (!IsLogWindowVisible) return;
        var keys = World?.TryGetService<Keyboard>();
        if (keys != null) HandleKeys(keys);
        Redraw();
    }

    private void HandleKeys(Keyboard keys)
    {
        // The command line receives the input unless the search field has the focus.
        var field = _search is { Focused: true } ? _search : _commandLine;
        if (field == null) return;
        foreach (var key in keys.PressedThisFrame)
        {
            switch (key)
            {
                case KeyCode.Backspace: field.Backspace(); break;
                // The field is looked up again so that the remaining keys and the typed text of
                // this frame go to the newly focused one.
                case KeyCode.Tab: Focus(field == _search ? _commandLine! : _search!); field = _search is { Focused: true } ? _search : _commandLine!; break;
                // May run past the oldest line for the moment; Redraw brings it back into range.
                case KeyCode.Up: _scroll++; break;
                case KeyCode.Down: _scroll = Math.Max(0, _scroll - 1); break;
                // Enter acts only in the command line. The text is taken and the field emptied
                // before Submit, so a running command already finds it clear.
                case KeyCode.Enter when field == _commandLine:
                    var line = _commandLine.Text;
                    _commandLine.Text = "";
                    Submit(line);
                    break;
            }
        }
        // The backquote shows and hides the console; it is never typed into a field.
        var typed = keys.TypedThisFrame.Replace("`", "", StringComparison.Ordinal);
        field.Type(typed);
    }

    private void Redraw()
    {
        var filter = SearchText;
        if (Log.Version == _drawnVersion && filter == _drawnFilter && _scroll == _drawnScroll) return;
        _drawnVersion = Log.Version;
        _drawnFilter = filter;
        var lines = Log.Lines(filter);
        // Stops scrolling at the oldest full page: 100 lines on 24 labels allow at most 76, and
        // fewer lines than labels allow 0.
        _scroll = Math.Min(_scroll, Math.Max(0, lines.Count - _lines.Count));
        _drawnScroll = _scroll;
        var first = Math.Max(0, lines.Count - _lines.Count - _scroll);
        for (var i = 0; i < _lines.Count; i++)
        {
            var label = _lines[i];
            var at = first + i;
            // With fewer lines than labels, the labels left over are hidden, and ShownLines leaves
            // them out.
            if (at >= lines.Count || at >= lines.Count - _scroll)
            {
                label.Node.SetActive(false);
                continue;
            }
            var e = lines[at];
            label.Node.SetActive(true);
            label.Text = e.Message;
            label.Color = e.Level switch
            {
                Engine.Logging.LogLevel.Error => new Color4(1, 0.42f, 0.42f),
                Engine.Logging.LogLevel.Warning => new Color4(1, 0.9f, 0.35f),
                _ => new Color4(0.9f, 0.92f, 0.95f),
            };
        }
    }

    /// <summary>
    /// Starts at -1, a value _scroll does not take, so the first Redraw draws in any case.
    /// </summary>
    private int _drawnScroll = -1;

    internal static void ResetProcessState()
    {
        // Detaches the buffer before forgetting it; otherwise it would go on receiving log lines
        // beside the one that Log creates next.
        if (_log != null) Logger.RemoveSink(_log);
        _log = null;
    }
}
