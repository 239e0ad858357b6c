using PuzzleGame.App;
using PuzzleGame.Play;

namespace PuzzleGame.Data;

/// <summary>
/// Connects the content databases, the CDN roots and the save data to puzzle play. Call it once before
/// the start-up road runs.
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
