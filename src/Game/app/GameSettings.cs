using Newtonsoft.Json;

namespace PuzzleGame.App;

public enum BuildMode { Debug = 0, Release = 1 }

public enum VerifyMode { Size = 0, Hash = 1 }

public enum ResourceMode { Editor = 0, Simulation = 1 }

[Serializable]
public class Channel
{
    public string Name = "Unknown";
    public string StoreUrl = "";

    [JsonIgnore]
    public string FullName => Name.Contains("Local", StringComparison.Ordinal) ? "" : Name;

    public bool Match(string name) => Name.Contains(name, StringComparison.Ordinal);

    public bool Equals(string name) => string.Equals(name, Name, StringComparison.Ordinal);
}

/// <summary>
/// The values fixed when the application is built. Shipped as the resource "GameSettings"
/// (Resources/GameSettings.json next to the executable); only the process setters of
/// <see cref="Game"/> change fields at run time, and only in memory.
/// </summary>
[Serializable]
[JsonObject(MemberSerialization.OptIn)]
public class GameSettings
{
    public const string NORMALASSET = "Normal";
    public const string ResourceName = "GameSettings";

    [JsonProperty] private string _AppVersion = "1.0.0";
    [JsonProperty] private string _AppBuildCode = "1";
    [JsonProperty] private string _MainLineDBGeneration = "1.0.0";
    [JsonProperty] private string _StoryDBGeneration = "1.0.0";
    [JsonProperty] private string _LanguageDBGeneration = "1.0.0";
    [JsonProperty] private string _ActivityDBGeneration = "1.0.0";
    [JsonProperty] private string _WeekTaskDBGeneration = "";
    [JsonProperty] private string _HotupdateVersion = "v0.2.0.8";
    [JsonProperty] private BuildMode _BuildMode = BuildMode.Release;
    [JsonProperty] private int _FrameRate = 30;
    [JsonProperty] private float _GameSpeed = 1.0f;
    [JsonProperty] private bool _RunInBackground = true;
    [JsonProperty] private bool _NeverSleep = true;
    [JsonProperty] private string? _DownloadURL;
    [JsonProperty] private VerifyMode _VerifyMode = VerifyMode.Size;
    [JsonProperty] private EncryptAgs? _EncryptAgs;
    [JsonProperty] private string? _ServerURL;
#pragma warning disable CS0169, CS0414 // kept in the record's stored form; nothing reads it
    [JsonProperty] private string? _ServerAlias;
#pragma warning restore CS0169, CS0414
    [JsonProperty] private Channel? _Channel;
    [JsonProperty] private ResourceMode _ResourceMode = ResourceMode.Editor;
    [JsonProperty] private string[]? _AssociateDomains;
    [JsonProperty] private string _SupportMail = "";
    [JsonProperty] private string _WebSiteHost = "";
    [JsonProperty] private string _QaServiceHost = "http://192.168.1.100:5001";

    public string AppVersion { get => _AppVersion; set => _AppVersion = value; }
    public string AppBuildCode { get => _AppBuildCode; set => _AppBuildCode = value; }
    public string MainLineDBGeneration { get => _MainLineDBGeneration; set => _MainLineDBGeneration = value; }
    public string StoryDBGeneration { get => _StoryDBGeneration; set => _StoryDBGeneration = value; }
    public string LanguageDBGeneration { get => _LanguageDBGeneration; set => _LanguageDBGeneration = value; }
    public string ActivityDBGeneration { get => _ActivityDBGeneration; set => _ActivityDBGeneration = value; }
    public string WeekTaskDBGeneration { get => _WeekTaskDBGeneration; set => _WeekTaskDBGeneration = value; }
    public string HotupdateVersion { get => _HotupdateVersion; set => _HotupdateVersion = value; }
    public BuildMode GameMode { get => _BuildMode; set => _BuildMode = value; }
    public int FrameRate { get => _FrameRate; set => _FrameRate = value; }
    public float GameSpeed { get => _GameSpeed; set => _GameSpeed = value; }
    public bool RunInBackground { get => _RunInBackground; set => _RunInBackground = value; }
    public bool NeverSleep { get => _NeverSleep; set => _NeverSleep = value; }
    public string? DownloadURL { get => _DownloadURL; set => _DownloadURL = value; }
    public VerifyMode VerifyMode { get => _VerifyMode; set => _VerifyMode = value; }
    public EncryptAgs? EncryptAgs { get => _EncryptAgs; set => _EncryptAgs = value; }
    public string? ServerURL { get => _ServerURL; set => _ServerURL = value; }
    public Channel? Channel { get => _Channel; set => _Channel = value; }
    public ResourceMode ResourceMode { get => _ResourceMode; set => _ResourceMode = value; }
    public string[]? AssociateDomains { get => _AssociateDomains; set => _AssociateDomains = value; }

    /// <summary>Where feedback mail goes; empty until a deployment names its support address.</summary>
    public string SupportMail { get => _SupportMail; set => _SupportMail = value ?? ""; }

    /// <summary>The host of the game's web site with the policy and terms pages; empty until a deployment names it.</summary>
    public string WebSiteHost { get => _WebSiteHost; set => _WebSiteHost = value ?? ""; }
    /// <summary>The level-metadata service of the QA tools (scheme, host and port) when no start option names one.</summary>
    public string QaServiceHost => _QaServiceHost;

    /// <summary>The shipped settings file under a resources folder.</summary>
    public static string ResourcePath(string resourcesRoot) => Path.Combine(resourcesRoot, ResourceName + ".json");

    /// <summary>
    /// Reads the shipped record. A missing or unreadable resource is a packaging fault: it is logged
    /// and the defaults of a new record are used, so the game still starts.
    /// </summary>
    public static GameSettings Load(string resourcesRoot)
    {
        var path = ResourcePath(resourcesRoot);
        try
        {
            if (!File.Exists(path))
            {
                Log.E("GameSettings resource missing: " + path);
                return new GameSettings();
            }
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.E("GameSettings resource unreadable: " + path + " " + e.Message);
            return new GameSettings();
        }
    }

    public static GameSettings Parse(string json) =>
        JsonConvert.DeserializeObject<GameSettings>(json, new JsonSerializerSettings
        {
            ObjectCreationHandling = ObjectCreationHandling.Replace,
        }) ?? new GameSettings();

    /// <summary>The build number as an integer, 0 when it does not read as one.</summary>
    public int BuildCodeNumber =>
        int.TryParse(_AppBuildCode, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
}
