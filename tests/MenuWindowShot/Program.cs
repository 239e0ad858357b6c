using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Menu;

// Opens the game in the window on a fresh data folder and, once the first level is up, shows the main
// screen (and, with "welcome", the invitation to level 2) over it, so a screenshot shows the menu's look.
// With "rate3" the rating popup opens instead, answered with three stars (its feedback panel).
// Usage: MenuWindowShot <data dir> <screenshot.png> [frames] [welcome|rate3]
var data = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "menu-shot");
var shot = args.Length > 1 ? args[1] : "menu.png";
var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 240;
var welcome = args.Length > 3 && args[3] == "welcome";
var rate = args.Length > 3 && args[3] == "rate3";
var options = new HostOptions { DataDir = data, Width = 540, Height = 960, ScreenshotPath = shot, Frames = frames };
using var host = new WindowHost(options, "menu shot");
GameComposition.Launch(host, new DataFolder(data));
MenuModule.Register(host.World);
host.World.AddSystem(FramePhase.AfterUpdate, new ShowMenu(welcome, rate), 0);
host.RunUntilQuit();
return 0;

internal sealed class ShowMenu(bool welcome, bool rate) : IFrameSystem
{
    private int _step;

    public void Tick(World world)
    {
        if (!UIManager.HasInstance) return;
        var ui = UIManager.Instance;
        if (_step == 0 && ui.GetUI(UIID.UIGameView) != null) { ui.Show(UIID.UIMainView); _step = 1; }
        else if (_step == 1 && welcome && ui.GetUI(UIID.UIMainView) != null)
        {
            ui.Show(UIID.UIWelcomeBack, ["10002", LevelType.MainLine, false]);
            _step = 2;
        }
        else if (_step == 1 && rate && ui.GetUI(UIID.UIMainView) != null)
        {
            ui.Show(UIID.UIRateView);
            _step = 2;
        }
        else if (_step >= 2 && rate && _step++ == 40) ui.GetUI<UIRateView>(UIID.UIRateView)?.btnStars[2]?.OnClick.Invoke();
        else if (_step >= 2 && rate) { }
    }
}
