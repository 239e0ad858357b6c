namespace PuzzleGame.Play;

/// <summary>
/// What the level run asks of the puzzle screen. The screen registers itself with
/// <see cref="GameManager.RegistGameView"/> when it is set up; every call below is made on the main thread.
/// </summary>
public interface IPuzzleGameView
{
    /// <summary>The screen's object still exists (it has not been destroyed).</summary>
    bool IsViewAlive { get; }

    /// <summary>The screen is shown (its object is active).</summary>
    bool IsViewActive { get; }

    Task LoadBg();
    Task LoadRole(bool isRecover, bool isAnim);
    Task LoadLineTemplate();
    Task RemoveLineTemplate();
    Task LoadAutoPatches(List<APatch> patches, bool isAnim, bool isRecover);

    /// <summary>Lays the tray out for a stage (-1: every remaining stage); true when a prop tutorial starts.</summary>
    bool InitPatches(int stage, Action complete);

    void GameWin(bool isDrop, bool hasDoubleBuff);

    /// <summary>Starts the next level's prefetch, at most once per screen.</summary>
    void CheckDownloadNextLevelRes();

    /// <summary>The patch of every child of the picture base, in child order, and whether it is a magic copy.</summary>
    IEnumerable<(APatch Patch, bool IsMagicCopy)> PuzzleBasePatches();
}
