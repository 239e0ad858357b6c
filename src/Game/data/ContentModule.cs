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
        GameSeams.LoadMainLineDBAsync = () => config().LoadMainLineDBAsync();
        GameSeams.LoadStoryDBAsync = from => config().LoadStoryDBAsync(from);
        GameSeams.LoadActivityDBAsync = () => config().LoadActivityDBAsync();
        GameSeams.LoadLanguageDBAsync = () => config().LoadLanguageDBAsync();
        GameSeams.LoadMissionDBAsync = from => config().LoadMissionDBAsync(from);
        GameSeams.GetBaseDownloadRoot = ZQCDNConfig.GetBaseDownloadRoot;
        GameSeams.LocalStoryLevels = () => PlayerData.Instance.GetLocalStoryList().Select(s => (IReadOnlyList<ALevel?>)s.levels);
        GameSeams.LocalActivityLevels = () => PlayerData.Instance.GetLocalActivityList().Select(a => (IEnumerable<ALevel?>)a.AllLevels());

        DataSeams.GetStoryLevel = psdId => config().GetStoryList() == null ? null : config().GetStoryLevel(psdId);
        DataSeams.GetActivityLevel = psdId => config().GetActivityList() == null ? null : config().GetActivityLevel(psdId);
        AssetBundleManager.FindActivityLevel = psdId => config().GetActivityMapLevel(psdId);

        RemoteConfigRegistry.SetMaker(nameof(ZQCDNConfig), () => new ZQCDNConfig());
        RemoteConfigRegistry.SetMaker(nameof(GatewayConfig), () => new GatewayConfig());
    }
}
