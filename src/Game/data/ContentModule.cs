using PuzzleGame.App;
using PuzzleGame.Play;

namespace PuzzleGame.Data;

/// <summary>
/// Connects the content databases, the CDN roots and the gateway record to the start-up road, the
/// level pool, the bundle manager, puzzle play and the remote-configuration registry. Call it once
/// before the start-up road runs (beside the save data's and puzzle play's registrations).
/// </summary>
public static class ContentModule
{
    public static void Register()
    {
        var config = () => ConfigManager.Instance;

        PlaySeams.ParsePatches = text => config().ParsePatches(text);
        PlaySeams.ContentDownloadRoot = ZQCDNConfig.GetContentDownloadRoot;
        PlaySeams.SetStoryLocalLevelInfo = (level, isWin) => PlayerData.Instance.SetStoryLocalLevelInfo(level, isWin);
        PlaySeams.SetActivityLocalLevelInfo = level => PlayerData.Instance.SetActivityLocalLevelInfo(level);

    }
}
