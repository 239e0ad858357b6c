using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;

namespace PuzzleGame.Sdk;

public enum ProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

/// <summary>One row of the product table of the settings: the game's name of a product and its store ids.</summary>
[Serializable]
public sealed class ProductSetting
{
    public string ProductName = "";
    public ProductType Type;
    public string GooglePlayProductId = "";
    public string AppStoreProductId = "";
    public string Category = "Store";
    public bool IsFree;
    public double Price;
}

/// <summary>
/// The product table: the "Products" rows of the settings resource "TuvoSettings" when it has them,
/// else the table this build ships with (six coin packs and ad removal).
/// </summary>
public static class TuvoProducts
{
    private static readonly Engine.Scene.WorldLocal<List<ProductSetting>?> __rows = new(() => default!, writableOutsideAWorld: true);
    private static List<ProductSetting>? _rows { get => __rows.Value; set => __rows.Value = value; }

    public static IReadOnlyList<ProductSetting> Defaults { get; } =
    [
        Row("coin1", 0.99), Row("coin2", 4.99), Row("coin3", 9.99), Row("coin4", 19.99), Row("coin5", 49.99), Row("coin6", 99.99),
        new ProductSetting
        {
            ProductName = GameDefine.IAP.REMOVE_ADS, Type = ProductType.NonConsumable,
            GooglePlayProductId = "com.puzzlegame.removeads", Price = 2.99,
        },
    ];

    private static ProductSetting Row(string name, double price) => new()
    {
        ProductName = name, Type = ProductType.Consumable, GooglePlayProductId = "com.puzzlegame." + name, Price = price,
    };

    /// <summary>The rows in use; setting them replaces the table (tests, a build's own table).</summary>
    public static IReadOnlyList<ProductSetting> Rows
    {
        get => _rows ??= Load(Utility.Files.StreamingAssetsRoot);
        set => _rows = value?.ToList();
    }

    internal static void Reset() => _rows = null;

    public static List<ProductSetting> Load(string resourcesRoot) => ReadResource(resourcesRoot) ?? Defaults.ToList();

    /// <summary>The product rows of the settings resource as it stands; null when there is no resource, no table or it does not read.</summary>
    public static List<ProductSetting>? ReadResource(string resourcesRoot)
    {
        var path = Path.Combine(resourcesRoot, TuvoSettings.ResourceName + ".json");
        try
        {
            if (File.Exists(path) && JObject.Parse(Engine.Storage.AtomicFile.ReadAllText(path))["Products"] is JArray rows)
                return rows.ToObject<List<ProductSetting>>()?.Where(r => r != null && !string.IsNullOrEmpty(r.ProductName)).ToList() ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or ArgumentException)
        {
            SdkLog.E("[IAP] the product table of TuvoSettings does not read, using the built-in one: " + e.Message);
        }
        return null;
    }
}
