using System.Globalization;
using Engine.Scene;
using Engine.Storage;
using PuzzleGame.App;
using PuzzleGame.Play;
using Services.Purchases;

namespace PuzzleGame.Sdk;

/// <summary>How the desktop store is set up.</summary>
public sealed class PurchaseOptions
{
    /// <summary>Who decides each purchase; the game's confirm popup when null.</summary>
    public IPurchaseDecider? Decider { get; init; }

    /// <summary>The catalogue file directly in the data folder; written with the built-in catalogue when missing.</summary>
    public string CatalogueFile { get; init; } = StoreCatalogue.DefaultFileName;

    /// <summary>Transaction ids (tests make them predictable).</summary>
    public Func<string>? NewTransactionId { get; init; }
}

/// <summary>
/// Puts purchases into the game: the simulated store over the data folder's catalogue and ledger, the
/// purchase service's store and preferences.
/// </summary>
public static class PurchaseSetup
{
    public static SimulatedStore Install(World world, DataFolder data, IPreferences preferences, PurchaseOptions? options = null,
        Services.CallbackThread? callbacks = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(preferences);
        options ??= new PurchaseOptions();
        var root = data.EnsureRoot();
        var catalogue = BuiltInCatalogue();
        var name = SafeName.IsValid(options.CatalogueFile) ? options.CatalogueFile : StoreCatalogue.DefaultFileName;
        var path = Path.Combine(root, name);
        if (!File.Exists(path)) WriteAfterFirstFrame(world, path, catalogue);
        else
        {
            try { catalogue = StoreCatalogue.LoadOrCreate(path, catalogue); }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                SdkLog.E("[IAP] the store catalogue " + name + " does not read, selling the built-in one: " + e.Message);
            }
        }
        var store = new SimulatedStore(catalogue, options.Decider ?? new StoreConfirmPrompt(world),
            Path.Combine(root, SimulatedStore.LedgerFileName), world.MainLoop, options.NewTransactionId) { Callbacks = callbacks };
        IAPServiceBase.Store = store;
        IAPServiceBase.Preferences = preferences;
        return store;
    }

    /// <summary>
    /// A first start sells the built-in catalogue and writes it to the data folder to be edited, at the
    /// end of the frame after the first one: the write waits for the disk, and the first frame need not.
    /// A catalogue put there meanwhile is left as it is.
    /// </summary>
    private static void WriteAfterFirstFrame(World world, string path, StoreCatalogue catalogue) =>
        world.AtEndOfFrame(() => world.AtEndOfFrame(() =>
        {
            if (File.Exists(path)) return;
            try { AtomicFile.WriteAllText(path, catalogue.ToJson()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SdkLog.E("[IAP] the store catalogue " + Path.GetFileName(path) + " could not be written: " + e.Message);
            }
        }));

    /// <summary>The catalogue the desktop store sells when the data folder has none: every product of the table at its table price.</summary>
    public static StoreCatalogue BuiltInCatalogue() => new(TuvoProducts.Rows
        .Where(r => !string.IsNullOrEmpty(r.GooglePlayProductId))
        .Select(r => new CatalogueProduct(r.GooglePlayProductId, Title(r), (decimal)r.Price, "USD", r.Type switch
        {
            ProductType.NonConsumable => StoreProductKind.NonConsumable,
            ProductType.Subscription => StoreProductKind.Subscription,
            _ => StoreProductKind.Consumable,
        })));

    private static string Title(ProductSetting r) => r.ProductName == GameDefine.IAP.REMOVE_ADS
        ? "Remove ads"
        : r.ProductName.StartsWith("coin", StringComparison.Ordinal) ? "Coin pack " + r.ProductName[4..] : r.ProductName;
}
