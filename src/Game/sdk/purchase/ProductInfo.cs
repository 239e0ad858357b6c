/*
 * Joins a table row with the store's answer, which the purchase service fills in on connecting;
 * until then, or while the store's product is unavailable, price and currency come from the
 * fallbacks here.
 */
using System.Globalization;
using Services.Purchases;

namespace PuzzleGame.Sdk;

/// <summary>A product of the table joined with what the store says about it once connected.</summary>
public sealed class ProductInfo
{
    public ProductInfo(ProductSetting setting) => Setting = setting ?? throw new ArgumentNullException(nameof(setting));

    public ProductSetting Setting { get; }
    public StoreProduct? StoreProduct { get; set; }

    public string Name => Setting.ProductName;
    public string Id => Setting.GooglePlayProductId;
    public double Price => StoreProduct is { Available: true } p ? (double)p.Price : Setting.Price;
    public string CurrencyCode => StoreProduct is { Available: true, Currency.Length: > 0 } p ? p.Currency : "$";
    public string Category => string.IsNullOrEmpty(Setting.Category) ? IAPServiceBase.DefaultCategory : Setting.Category;
    public string Type => Setting.Type == ProductType.Subscription ? "subscription" : "product";
    public bool IsFree => Setting.IsFree;
    /// <summary>
    /// Nothing separates or pads the two parts: a table price of 4.99 gives "$4.99", a store price
    /// of 5 in USD gives "USD5".
    /// </summary>
    public string LocalizedPriceString => string.Format(CultureInfo.InvariantCulture, "{0}{1}", CurrencyCode, Price);
}
