/*
 * Builds the log console node from its template on the first read of Instance and forwards
 * commands, search text and window calls to the DebugConsole component on it. The constructor
 * looks up the node's parts once and keeps them, while the component is looked up again on each
 * use. A missing node or part leaves its field null, and the calls that depend on it then do
 * nothing, apart from a logged warning for the search field.
 */
using Engine.Assets;
using Engine.Scene;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Devtools;

/// <summary>The SDK's wrapper of the log console: its object, its log window's fade group and its search field.</summary>
public sealed class TuvoDebugConsole
{
    public const string ObjectName = "[TuvoDebugConsole]";
    public const string LogWindowPath = "logWindow";
    public const string SearchInputPath = LogWindowPath + "/search";

    private static readonly Engine.Scene.WorldLocal<TuvoDebugConsole?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static TuvoDebugConsole? _instance { get => __instance.Value; set => __instance.Value = value; }

    private readonly Node? _consoleObject;
    private readonly ConsoleInputField? _searchInput;
    private readonly AlphaGroup? _consoleCG;

    public static TuvoDebugConsole Instance => _instance ??= new TuvoDebugConsole();

    private TuvoDebugConsole()
    {
        var world = World.Current;
        var node = world == null ? null : TemplateRegistry.Of(world).TryInstantiate(DebugConsoleTemplate.Path);
        if (node == null || world == null)
        {
            // The instance is still cached after this return, so the template is not tried again
            // until ResetProcessState clears the instance.
            SdkLog.E("[Console] --- The console template " + DebugConsoleTemplate.Path + " is missing: no console.");
            return;
        }
        node.Name = ObjectName;
        world.AddRoot(node);
        _consoleObject = node;
        var logWindow = node.PartAt(LogWindowPath);
        if (logWindow == null)
        {
            SdkLog.W("[Console] --- Can't found logWindow!!");
            // The node stays in the world without its fade group, so ShowConsole still works but
            // IsConsoleActive stays false.
            return;
        }
        _consoleCG = logWindow.GetComponent<AlphaGroup>();
        _searchInput = node.PartAt<ConsoleInputField>(SearchInputPath);
    }

    public DebugConsole? Console => _consoleObject?.GetComponent<DebugConsole>();

    public bool IsConsoleActive => _consoleCG != null && _consoleCG.Alpha > 0;

    public void ShowConsole()
    {
        if (_consoleObject == null) return;
        // The node has to be active before its log window is asked to show.
        if (!_consoleObject.ActiveSelf) _consoleObject.SetActive(true);
        Console?.ShowLogWindow();
    }

    public void HideConsole() => Console?.HideLogWindow();

    public void AddCommand(string command, string description, Action action) => Console?.Commands.Add(command, description, action);
    public void AddCommand<T1>(string command, string description, Action<T1> action) => Console?.Commands.Add(command, description, action);
    public void AddCommand<T1, T2>(string command, string description, Action<T1, T2> action) => Console?.Commands.Add(command, description, action);
    public void AddCommand<T1, T2, T3>(string command, string description, Action<T1, T2, T3> action) => Console?.Commands.Add(command, description, action);

    public void SetSearchKeyword(string filter)
    {
        if (_searchInput == null)
        {
            SdkLog.W("Can not find <searchInput> on Console!!");
            return;
        }
        // An empty keyword clears the field; PrintSystemInfoOnConsole relies on that before it
        // prints.
        _searchInput.Text = filter ?? "";
    }

    public void PrintSystemInfo()
    {
        // The window is opened first so that the printed lines are visible.
        if (!IsConsoleActive) ShowConsole();
        Console?.PrintSystemInfo();
    }

    public void ClearLogs() => Console?.ClearLogs();

    internal static void ResetProcessState() => _instance = null;
}
