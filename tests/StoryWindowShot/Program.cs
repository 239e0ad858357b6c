using Engine.Hosting;
using Engine.Scene;
using Engine.Storage;
using PuzzleGame;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Story;

// Opens the game in the window on a data folder and, once the first level is up, shows one story window
// over it, so its look can be seen and its road played with the mouse.
// Usage: StoryWindowShot <data dir> <screenshot.png|-> <frames> <home|main|section|unlock|complete|update> [coins]
var data = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "story-shot");
var shot = args.Length > 1 && args[1] != "-" ? args[1] : null;
var frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 240;
var which = args.Length > 3 ? args[3] : "main";
var coins = args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : -1;
var options = new HostOptions { DataDir = data, Width = 540, Height = 960, ScreenshotPath = shot, Frames = frames };
using var host = new WindowHost(options, "story shot");
GameComposition.Launch(host, new DataFolder(data));
host.World.AddSystem(FramePhase.AfterUpdate, new ShowStory(which, coins), 0);
host.RunUntilQuit();
return 0;

internal sealed class ShowStory(string which, int coins) : IFrameSystem
{
    private bool _done;

    public void Tick(World world)
    {
        if (_done || !UIManager.HasInstance) return;
        var ui = UIManager.Instance;
        if (ui.GetUI(UIID.UIGameView) == null && ui.GetUI(UIID.UIMainView) == null) return;
        _done = true;
        if (coins >= 0) PlayerData.Instance.UserCoins = coins;
        StoryHelper.SetUnlock();
        StoryHelper.UnlockFree();
        switch (which)
        {
            case "home":
                PlayerData.Instance.SetFirstEnterGame();
                ui.Remove(UIID.UIGameView);
                break;
            case "section": ui.Show(UIID.UIStorySection, ["1"]); break;
            case "unlock": ui.Show(UIID.UIUnlockStoryTips, ["2"]); break;
            case "complete": ui.Show(UIID.UIStoryCompleteTips, ["1", null]); break;
            case "update": ui.Show(UIID.UIStoryUpdateTips, ["3"]); break;
            default: ui.Show(UIID.UIStoryMain); break;
        }
    }
}
