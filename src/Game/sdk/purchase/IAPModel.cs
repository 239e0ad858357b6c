/*
 * Keeps the purchase count and a buyer flag as JSON in the preferences. Load binds the model to
 * the store it was read from, and SetBuyCount and ClearData write back at once, while a field set
 * directly waits for the next Save.
 */
using Engine.Storage;
using Newtonsoft.Json;

namespace PuzzleGame.Sdk;

/// <summary>The purchase service's small record under the unprefixed key "IAPModel".</summary>
[Serializable]
public sealed class IAPModel
{
    public const string PrefKey = "IAPModel";

    public bool isIapUser;
    public int buyCount;

    [JsonIgnore] private IPreferences? _prefs;

    public static IAPModel Load(IPreferences? prefs)
    {
        IAPModel? model = null;
        var text = prefs?.GetString(PrefKey, "") ?? "";
        if (!string.IsNullOrEmpty(text))
        {
            try { model = JsonConvert.DeserializeObject<IAPModel>(text); }
            catch (JsonException e) { SdkLog.E("[IAP] IAPModel does not read, starting fresh: " + e.Message); }
        }
        // Missing text, unreadable text and the JSON text "null" all end here, with a count of 0.
        model ??= new IAPModel();
        model._prefs = prefs;
        return model;
    }

    public void SetBuyCount(int count)
    {
        buyCount = count;
        // A count of 0 leaves the flag as it was; ClearData lowers it.
        if (count >= 1) isIapUser = true;
        Save();
    }

    public void ClearData()
    {
        buyCount = 0;
        isIapUser = false;
        Save();
    }

    public void Save()
    {
        if (_prefs == null) return;
        _prefs.SetString(PrefKey, JsonConvert.SerializeObject(this));
        _prefs.Save();
    }
}
