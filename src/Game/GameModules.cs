using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Features.Mission;
using PuzzleGame.Menu;
using PuzzleGame.Play;

namespace PuzzleGame;

/// <summary>The game's own modules above the foundation, handed to the root by <see cref="GameComposition"/>.</summary>
public sealed class GameModules : IGameModules
{
    public void InitializeAds() => Ads.ADManager.Instance.Initialize();

    public void OpenDebugOptionsIfAsked() => Devtools.DebugOptions.OpenIfAsked();

    public void InitializePlay()
    {
        // The buff keeper lives with the scene from start-up on, so expiries are seen every frame.
        _ = BuffMgr.Instance;
        GameManager.Instance.Initialize();
    }

    public void InitializeMenusAndActivities()
    {
        AndroidRatingManager.Instance.Initialize();
        StoreData.Instance.Initialize();
        Features.Activity.Instance.Initialize();
    }

    public void InitializeProgress()
    {
        PropsMgr.Instance.Initialize();
        MissionMgr.Instance.Initialize();
    }

    public Task LoadPlayContent() => GameManager.Instance.InitPatchPool();

    public void OpenLevel(ALevel level) => GameManager.Instance.GoToUIGameView(level);

    public void StartupCompleted() => Ads.ADManager.Instance.SetADTimestamp();

    public void Destroy()
    {
        StoreData.Instance.OnDestroy();
        Features.Activity.Instance.OnDestroy();
    }
}
