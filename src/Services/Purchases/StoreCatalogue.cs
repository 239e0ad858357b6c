using System.Globalization;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Services.Purchases;

public enum StoreProductKind { Consumable, NonConsumable, Subscription }

/// <summary>One product the desktop store sells: its store id, its shelf title and its price.</summary>
public sealed record CatalogueProduct(string Id, string Title, decimal Price, string Currency, StoreProductKind Kind)
{
    /// <summary>The price as the store shows it, e.g. "$0.99" or "EUR 1.99".</summary>
    public string LocalizedPrice => (Currency == "USD" ? "$" : Currency + " ") + Price.ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>
/// The products and prices of the simulated store, read from a JSON file:
/// {"products":[{"id":"...","title":"...","price":0.99,"currency":"USD","kind":"consumable"}]}.
/// </summary>
public sealed class StoreCatalogue
{
    public const string DefaultFileName = "store_catalogue.json";

    private readonly Dictionary<string, CatalogueProduct> _byId;

    public StoreCatalogue(IEnumerable<CatalogueProduct> products)
    {
        _byId = new Dictionary<string, CatalogueProduct>(StringComparer.Ordinal);
        foreach (var p in products) _byId.TryAdd(p.Id, p);
    }

    public IReadOnlyCollection<CatalogueProduct> Products => _byId.Values;

    public CatalogueProduct? Find(string? id) => id != null && _byId.TryGetValue(id, out var p) ? p : null;

    /// <summary>Reads the catalogue text; a row without an id or with a negative price is skipped, a text that is not a catalogue throws <see cref="FormatException"/>.</summary>
    public static StoreCatalogue Parse(string json)
    {
        JObject root;
        try { root = JObject.Parse(json); }
        catch (JsonException e) { throw new FormatException("The store catalogue is not JSON: " + e.Message, e); }
        if (root["products"] is not JArray rows) throw new FormatException("The store catalogue has no \"products\" list.");
        var list = new List<CatalogueProduct>();
        foreach (var row in rows.OfType<JObject>())
        {
            var id = row.Value<string>("id");
            if (string.IsNullOrWhiteSpace(id)) continue;
            decimal price;
            try { price = row.Value<decimal?>("price") ?? 0m; }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { continue; }
            if (price < 0) continue;
            var kind = (row.Value<string>("kind") ?? "consumable").ToLowerInvariant() switch
            {
                "nonconsumable" or "non-consumable" or "non_consumable" => StoreProductKind.NonConsumable,
                "subscription" => StoreProductKind.Subscription,
                _ => StoreProductKind.Consumable,
            };
            list.Add(new CatalogueProduct(id, row.Value<string>("title") ?? id, price, row.Value<string>("currency") ?? "USD", kind));
        }
        return new StoreCatalogue(list);
    }

    /// <summary>The catalogue in <paramref name="path"/>; when the file is missing, <paramref name="fallback"/> is written there first so it can be edited.</summary>
    public static StoreCatalogue LoadOrCreate(string path, StoreCatalogue fallback)
    {
        if (!File.Exists(path))
        {
            AtomicFile.WriteAllText(path, fallback.ToJson());
            return fallback;
        }
        return Parse(AtomicFile.ReadAllText(path));
    }

    public string ToJson() => new JObject
    {
        ["products"] = new JArray(_byId.Values.Select(p => new JObject
        {
            ["id"] = p.Id, ["title"] = p.Title, ["price"] = p.Price, ["currency"] = p.Currency,
            ["kind"] = p.Kind switch { StoreProductKind.NonConsumable => "nonconsumable", StoreProductKind.Subscription => "subscription", _ => "consumable" },
        })),
    }.ToString(Formatting.Indented);
}
