using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// The holder of the content databases and of the player's level lines built from them. Each
/// database has its own part of this class.
/// </summary>
public sealed partial class ConfigManager : Singleton<ConfigManager>
{
    /// <summary>Called once at start-up; the databases arrive later through their loaders.</summary>
    public void Initialize() { }

    /// <summary>Called when the application ends.</summary>
    public void OnDestroy() { }
}
