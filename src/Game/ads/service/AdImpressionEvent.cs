/*
 * Carries the revenue of one paid ad in two shapes. AdImpressionEvent cleans its constructor
 * arguments, keeps them in readonly fields and puts them as event parameters, so one object serves
 * as the analytics event and as the source for the attribution backend. ToAdjustAdImpressionEvent
 * then copies those fields into an AdjustAdImpressionEvent, which cleans them again and can be
 * read as a dictionary or as text. All the work happens in the constructors, so the fields and the
 * parameters agree from the start.
 */
using System.Globalization;
using System.Text;
using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>An event the attribution backend reports as ad revenue, in its own record form.</summary>
public interface IAdjustAdImpressionEvent
{
    AdjustAdImpressionEvent ToAdjustAdImpressionEvent();
}

/// <summary>The impression-level revenue record every paid ad produces ("ad_impression").</summary>
public sealed class AdImpressionEvent : AbstractAdEvent, IAdjustAdImpressionEvent
{
    /// <summary>
    /// EventName returns this text, and the hub's block list compares event names exactly and by
    /// case, so a changed spelling would no longer match existing entries.
    /// </summary>
    public const string NAME = "ad_impression";

    public AdImpressionEvent(string adUnitId, string currency, string adSource, string adPlacement, string adCreativeId, string adFormat,
        string adPlatform, double value, string reviewCreativeId)
    {
        this.adUnitId = adUnitId ?? "";
        this.currency = currency ?? "";
        this.adSource = adSource ?? "";
        this.adPlacement = OrNotSet(adPlacement);
        this.adCreativeId = OrNotSet(adCreativeId);
        this.adFormat = adFormat ?? "";
        this.adPlatform = adPlatform ?? "";
        this.value = value;
        this.reviewCreativeId = reviewCreativeId ?? "";
        // The parameters are put from the cleaned fields, not from the raw arguments, so a null
        // currency goes out as an empty string.
        Put("value", value);
        Put("currency", this.currency);
        Put("ad_platform", this.adPlatform);
        Put("ad_source", this.adSource);
        Put("ad_format", this.adFormat);
        Put("ad_unit_name", this.adUnitId);
        Put("ad_placement", this.adPlacement);
        Put("ad_creative_id", this.adCreativeId);
        PutReviewCreativeId(this.reviewCreativeId);
    }

    public readonly string adUnitId;
    public readonly string currency;
    public readonly string adSource;
    public readonly string adPlacement;
    public readonly string adCreativeId;
    public readonly string adFormat;
    public readonly string adPlatform;
    public readonly double value;
    public readonly string reviewCreativeId;

    public override string EventName => NAME;

    public override EventSetting? Setting => new()
    {
        EnableAppServicesAnalytics = true, EnableAttributionAnalytics = true, EnableTuvoAnalytics = true,
    };

    public override int Priority => (int)EventPriority.Emergence;

    /// <summary>
    /// The arguments are positional and nearly all strings, in another order than this class's own
    /// constructor takes them: the unit id comes after the format. A swapped pair would still
    /// compile. The review creative id is not carried over.
    /// </summary>
    public AdjustAdImpressionEvent ToAdjustAdImpressionEvent() =>
        new(NAME, value, adPlatform, adSource, adFormat, adUnitId, adPlacement, adCreativeId, currency);
}

/// <summary>The ad revenue as the install-attribution backend takes it.</summary>
public sealed class AdjustAdImpressionEvent
{
    public AdjustAdImpressionEvent(string eventName, double value, string adPlatform, string adSource, string adFormat, string adUnitId,
        string adPlacement, string adCreativeId, string currency)
    {
        this.eventName = eventName ?? "";
        this.value = value;
        // Unlike the other fields, a missing currency becomes a real code. A record built with a
        // null currency holds "" in AdImpressionEvent and turns into "USD" here.
        this.currency = string.IsNullOrEmpty(currency) ? "USD" : currency;
        this.adPlatform = adPlatform ?? "";
        this.adSource = adSource ?? "";
        this.adFormat = adFormat ?? "";
        this.adUnitId = adUnitId ?? "";
        this.adPlacement = adPlacement ?? "";
        this.adCreativeId = adCreativeId ?? "";
    }

    public readonly string eventName;
    public readonly double value;
    public readonly string currency;
    public readonly string adPlatform;
    public readonly string adSource;
    public readonly string adFormat;
    public readonly string adUnitId;
    public readonly string adPlacement;
    public readonly string adCreativeId;

    /// <summary>
    /// The event name is left out, so a caller that needs it reads eventName. The keys are camel
    /// case, unlike the underscored parameter names of AdImpressionEvent.
    /// </summary>
    public Dictionary<string, object> ToDictionary() => new(StringComparer.Ordinal)
    {
        ["value"] = value,
        ["currency"] = currency,
        ["adSource"] = adSource,
        ["adUnitId"] = adUnitId,
        ["adPlacement"] = adPlacement,
        ["adPlatform"] = adPlatform,
        ["adFormat"] = adFormat,
        ["adCreativeId"] = adCreativeId,
    };

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("eventName: ").Append(eventName).Append('\n');
        // The invariant culture keeps the decimal point: 0.5 reads "value: 0.5" even where the
        // device writes a comma.
        sb.Append(string.Format(CultureInfo.InvariantCulture, "value: {0}", value)).Append('\n');
        sb.Append("currency: ").Append(currency).Append('\n');
        sb.Append("adPlatform: ").Append(adPlatform).Append('\n');
        sb.Append("adSource: ").Append(adSource).Append('\n');
        sb.Append("adFormat: ").Append(adFormat).Append('\n');
        sb.Append("adUnitId: ").Append(adUnitId).Append('\n');
        sb.Append("adPlacement: ").Append(adPlacement).Append('\n');
        sb.Append("adCreativeId: ").Append(adCreativeId);
        return sb.ToString();
    }
}
