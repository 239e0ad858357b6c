using PuzzleGame.App;

namespace PuzzleGame.Data;

public enum DownloadMode { Predownload = 0, Builtin = 1, Runtime = 2, OVRuntime = 3 }

[Serializable]
public class VersionManifestInfo
{
    public string? name;
    public string? file;
    public int size;
    public string? hash;
}

/// <summary>"versions.json": the manifest file and the bundles packaged with the application.</summary>
[Serializable]
public class VersionInfo
{
    public string? appVersion;
    public int resVersion;
    public long timestamp;
    public List<VersionManifestInfo?>? data;
    public List<string>? buildinAssets;
}

[Serializable]
public class ManifestAssetInfo
{
    public int id;
    public int dir;
    public string? name;
    public List<int>? dependencies;
    public int bundle;
}

[Serializable]
public class VersionBundleInfo
{
    public int id;
    public string? name;
    public int size;
    public string? hash;
    public List<int>? dependencies;
    public bool isRaw;

    public string nameWithAppendHash => name + "_" + hash + ".ab";
}

[Serializable]
public class ManifestInfo
{
    public string? version;
    public string? bundleExtension;
    public List<string>? dirs;
    public List<ManifestAssetInfo>? assets;
    public List<VersionBundleInfo>? bundles;
}

/// <summary>The build's record of a bundle; its name carries the download mode, the cipher and the group.</summary>
[Serializable]
public class BundleManifest
{
    public int id;
    public string? name;
    public long size;
    public string? hash;
    public List<int>? dependencies;
    public bool isRaw;
    public DownloadMode downloadMode;
    public EncryptMode encryptMode;
    public ulong offset;
    public List<string>? assets;
    public string? nameWithAppendHash;
    public int group;

    public BundleManifest ParseValues() => ParseValues(name ?? "");

    public BundleManifest ParseValues(string bundleName)
    {
        downloadMode = bundleName.Length > 0 && char.IsAsciiDigit(bundleName[0]) && Enum.IsDefined((DownloadMode)(bundleName[0] - '0'))
            ? (DownloadMode)(bundleName[0] - '0') : DownloadMode.Predownload;
        encryptMode = bundleName.Length > 1 && char.IsAsciiDigit(bundleName[1]) && Enum.IsDefined((EncryptMode)(bundleName[1] - '0'))
            ? (EncryptMode)(bundleName[1] - '0') : EncryptMode.None;
        var end = bundleName.IndexOf('_');
        var field = bundleName.Length > 2 ? bundleName[2..(end < 2 ? bundleName.Length : end)] : "";
        group = int.TryParse(field, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var g) ? g : -1;
        return this;
    }
}

/// <summary>The build's record of one version file it wrote: name, file, size and hash.</summary>
[Serializable]
public class BuildVersion
{
    public string? name;
    public string? file;
    public long size;
    public string? hash;
}

/// <summary>The build's record of one asset: its id, folder index, file name, dependencies, bundle index and full path.</summary>
[Serializable]
public class AssetManifest
{
    public int id;
    public int dir;
    public string? name;
    public List<int>? dependencies;
    public int bundle;
    public string? path;
}
