using System.Globalization;
using Newtonsoft.Json;

namespace PuzzleGame.Ads;

/// <summary>
/// The ad hub's state that outlives a run: whether the first reward was reported, the two running
/// revenue sums, ad removal, and the last revenue from the social network's ad source. The hub may
/// change it on the mediation's thread, so every field is read and written under one lock.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AdsModel
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);
    private readonly object _gate = new();

    [JsonIgnore] internal AdsModelStorage? _storage;

    [JsonProperty(Order = 1)] public bool hasFirstRadsReward;
    [JsonProperty(Order = 2)] public double tchAd001Value;
    [JsonProperty(Order = 3)] public double tchAd02Value;
    [JsonProperty(Order = 4)] public bool buyNoAds;
    [JsonProperty(Order = 5)] public string prevFbAdDate = "";

    public static AdsModel Create() => AdsModelStorage.Create();

    public bool HasFirstRadsReward
    {
        get { lock (_gate) return hasFirstRadsReward; }
        set { lock (_gate) hasFirstRadsReward = value; Save(); }
    }

    public double TchAD001RevValue
    {
        get { lock (_gate) return tchAd001Value; }
        set { lock (_gate) tchAd001Value = value; Save(); }
    }

    public double TchAD02RevValue
    {
        get { lock (_gate) return tchAd02Value; }
        set { lock (_gate) tchAd02Value = value; Save(); }
    }

    public bool BuyNoAds
    {
        get { lock (_gate) return buyNoAds; }
        set { lock (_gate) buyNoAds = value; Save(); }
    }

    /// <summary>Kept at minute precision in the current culture's "g" form; text that does not read gives 1970-01-01.</summary>
    public DateTime PreviousFBAdRevenueDate
    {
        get
        {
            string text;
            lock (_gate) text = prevFbAdDate;
            if (string.IsNullOrEmpty(text)) return Epoch;
            return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var date) ? date : Epoch;
        }
        set
        {
            lock (_gate) prevFbAdDate = value.ToString("g", CultureInfo.CurrentCulture);
            Save();
        }
    }

    /// <summary>Asks for a write; it is skipped when the last one is less than the interval old.</summary>
    public void Save() => _storage?.Save(false);

    public string ToJson()
    {
        lock (_gate) return JsonConvert.SerializeObject(this, Formatting.None);
    }

    /// <summary>The record read from its stored form; empty text gives the defaults.</summary>
    public static AdsModel FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new AdsModel();
        try { return JsonConvert.DeserializeObject<AdsModel>(text) ?? new AdsModel(); }
        catch (JsonException e)
        {
            PuzzleGame.App.Log.E("[Ads] AdsModel does not read, starting from the defaults: " + e.Message);
            return new AdsModel();
        }
    }
}
