using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>
/// The game above the foundation (play, menus, ads, the features, the developer tools), as the root's
/// start-up and shutdown reach it. The foundation names none of them: composition hands the root the
/// game's own modules, and each call is made at its fixed place in the start-up order.
/// </summary>
public interface IGameModules
{
    /// <summary>The ads' start, after the player's data and the purchases, before the SDK starts.</summary>
    void InitializeAds();

    /// <summary>A developer build whose debug panel asked for it opens the SDK's debugger once its services are ready.</summary>
    void OpenDebugOptionsIfAsked();

    /// <summary>Play's start, after the configuration: the buff keeper and the game manager.</summary>
    void InitializePlay();

    /// <summary>After the audio: the rating prompt, the store's data and the activities.</summary>
    void InitializeMenusAndActivities();

    /// <summary>After the task queues: the props and the missions.</summary>
    void InitializeProgress();

    /// <summary>The play content loaded after the databases (the patch pool).</summary>
    Task LoadPlayContent();

    /// <summary>Opens the puzzle screen on <paramref name="level"/> (a first launch starts with level 1).</summary>
    void OpenLevel(ALevel level);

    /// <summary>The start-up's last step: the ads' clock starts.</summary>
    void StartupCompleted();

    /// <summary>The root is going: the store's data and the activities let go of what they hold.</summary>
    void Destroy();
}
