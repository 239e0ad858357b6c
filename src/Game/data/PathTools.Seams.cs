/*
 * Assigns the delegates through which other code reaches the cache paths, version data, encryption
 * arguments and download address; the hooks set here are connected only once Install has run.
 */
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>Connects the start-up road and the checksums to the cache paths, versions, ciphers and downloads.</summary>
public static class ContentPipelineSeams
{
    public static void Install()
    {
        GameSeams.PathToolsInitialize = PathTools.Initialize;
        GameSeams.SetVersionsVerifyMode = mode => Versions.VerifyMode = mode;
        GameSeams.SetEncryptionAgs = args => Encryption.EncryptAgs = args ?? new EncryptAgs();
        GameSeams.VersionsInitialize = Versions.Initialize;
        GameSeams.SetDownloadURL = url => Downloader.DownloadURL = url;
        GameSeams.GetSavePath = name => PathTools.GetSavePath(name, "");
        GameSeams.VersionNumbers = () => (Versions.versionInfo.appVersion ?? "", Versions.versionInfo.resVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Utility.Verifier.DecryptStream = (path, mode) => Encryption.DecryptStream(path, mode);
        // DataSeams.IsCheckMode is looked up on each call, so it may be set after Install; while
        // it is null the answer is false.
        DownLoadAssetBundle.IsCheckMode = () => DataSeams.IsCheckMode?.Invoke() ?? false;
    }
}
