namespace Services.Links;

/// <summary>The store's in-app review flow; answers with the flow's result text.</summary>
public interface IStoreReview
{
    void Launch(string storePageUrl, Action<string> onEnd);
}

/// <summary>
/// A desktop has no in-app review sheet: the review goes to the application's store page, opened with
/// the given opener. The result names what happened.
/// </summary>
public sealed class StorePageReview(IUrlOpener opener) : IStoreReview
{
    public const string Opened = "store_page_opened";
    public const string NoPage = "no_store_page";
    public const string Refused = "store_page_refused";

    public void Launch(string storePageUrl, Action<string> onEnd)
    {
        ArgumentNullException.ThrowIfNull(onEnd);
        if (string.IsNullOrWhiteSpace(storePageUrl)) { onEnd(NoPage); return; }
        onEnd(opener.Open(storePageUrl) ? Opened : Refused);
    }
}
