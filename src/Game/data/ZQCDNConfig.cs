using Newtonsoft.Json;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Data;

/// <summary>
/// The remote "CDN" record: the base address of the content delivery network. The roots read what
/// its fetch hook stored, never the fetched record itself, so a new address applies from the next
/// root asked for on.
/// </summary>
public sealed class ZQCDNConfig : RemoteConfigBase<ZQCDNConfig>
{
    public const string Key = "CDN";

    public string? cdn;

    public ZQCDNConfig() => cdn = Game.Settings.DownloadURL;

    [JsonIgnore] public override string RemoteKey => Key;

    public override void OnFetchComplete()
    {
        var record = TuvoSDKExtensions.GetRemoteConfig<ZQCDNConfig>(Key);
        if (record == null) return;
        PlayerData.Instance.SeZQCDNConfig(Utility.Json.Serialize(record));
    }

    /// <summary>The content databases, level packages, thumbnails and covers.</summary>
    public static string GetContentDownloadRoot() => Root() + "/Bundles/Content";

    /// <summary>Joined with the hot-update version: the manifest, version files and bundles asked for without a host.</summary>
    public static string GetBaseDownloadRoot() => Root() + "/Bundles/Base";

    /// <summary>False on a build with no content server (the desktop's default): only the shipped content is used.</summary>
    public static bool HasRoot() => !string.IsNullOrWhiteSpace(PlayerData.Instance.GetCDN());

    private static string Root() => PlayerData.Instance.GetCDN().TrimEnd('/') + "/" + Utility.GetPlatformName();
}
