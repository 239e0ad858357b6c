namespace PuzzleGame.Ads;

/// <summary>
/// The outcomes of ad requests as the adapter's loaders report them, one operation per record. They
/// may arrive on the mediation's callback thread.
/// </summary>
public interface IAdEventObserver
{
    void OnEventBadsLoad(BadsLoadEvent e);
    void OnEventBadsLoaded(BadsLoadedEvent e);
    void OnEventBadsFailed(BadsFailedEvent e);
    void OnEventBadsImp(BadsImpEvent e);
    void OnEventBadsHide(BadsHideEvent e);
    void OnEventBadsClick(BadsClickEvent e);
    void OnEventBadsPaid(BadsPaidEvent e);
    void OnEventIadsLoad(IadsLoadEvent e);
    void OnEventIadsLoaded(IadsLoadedEvent e);
    void OnEventIadsFailed(IadsFailedEvent e);
    void OnEventIadsImp(IadsImpEvent e);
    void OnEventIadsClick(IadsClickEvent e);
    void OnEventIadsClose(IadsCloseEvent e);
    void OnEventIadsPaid(IadsPaidEvent e);
    void OnEventRadsLoad(RadsLoadEvent e);
    void OnEventRadsLoaded(RadsLoadedEvent e);
    void OnEventRadsFailed(RadsFailedEvent e);
    void OnEventRadsImp(RadsImpEvent e);
    void OnEventRadsClick(RadsClickEvent e);
    void OnEventRadsClose(RadsCloseEvent e);
    void OnEventRadsRewarded(RadsRewardedEvent e);
    void OnEventRadsPaid(RadsPaidEvent e);
}
