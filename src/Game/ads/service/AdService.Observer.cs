/*
 * Receives each ad outcome from the mediation side and passes it through the hub in two steps. The
 * record is first reported to analytics on the calling thread, with revenue records taking the
 * longer path that also feeds the sums. It is then handed to the matching subscriber list through
 * OnMainThread, so subscribers hear it on the main loop when there is one. Closing and rewarding
 * also run the callbacks stored by the last show, and the first reward ever earned produces one
 * extra event.
 */
namespace PuzzleGame.Ads;

public sealed partial class AdService
{
    // One subscriber list per observer operation that can be subscribed to. The impressions, the banner
    // hide and the reward have no subscribe operation: nobody outside hears them, though the reward's own
    // steps still run.
    private Action<BadsLoadEvent>? _onBadsLoad;
    private Action<BadsLoadedEvent>? _onBadsLoaded;
    private Action<BadsFailedEvent>? _onBadsFailed;
    private Action<BadsClickEvent>? _onBadsClick;
    private Action<BadsPaidEvent>? _onBadsPaid;
    private Action<IadsLoadEvent>? _onIadsLoad;
    private Action<IadsLoadedEvent>? _onIadsLoaded;
    private Action<IadsFailedEvent>? _onIadsFailed;
    private Action<IadsClickEvent>? _onIadsClick;
    private Action<IadsCloseEvent>? _onIadsClose;
    private Action<IadsPaidEvent>? _onIadsPaid;
    private Action<RadsLoadEvent>? _onRadsLoad;
    private Action<RadsLoadedEvent>? _onRadsLoaded;
    private Action<RadsFailedEvent>? _onRadsFailed;
    private Action<RadsClickEvent>? _onRadsClick;
    private Action<RadsCloseEvent>? _onRadsClose;
    private Action<RadsPaidEvent>? _onRadsPaid;

    /// <summary>
    /// The accessors only add to or remove from the private list, which is null while nobody is
    /// subscribed; Forward accepts that null.
    /// </summary>
    public event Action<BadsLoadEvent>? OnBadsLoad
    {
        add => _onBadsLoad += value;
        remove => _onBadsLoad -= value;
    }

    public event Action<BadsLoadedEvent>? OnBadsLoaded
    {
        add => _onBadsLoaded += value;
        remove => _onBadsLoaded -= value;
    }

    public event Action<BadsFailedEvent>? OnBadsFailed
    {
        add => _onBadsFailed += value;
        remove => _onBadsFailed -= value;
    }

    public event Action<BadsClickEvent>? OnBadsClick
    {
        add => _onBadsClick += value;
        remove => _onBadsClick -= value;
    }

    public event Action<BadsPaidEvent>? OnBadsPaid
    {
        add => _onBadsPaid += value;
        remove => _onBadsPaid -= value;
    }

    public event Action<IadsLoadEvent>? OnIadsLoad
    {
        add => _onIadsLoad += value;
        remove => _onIadsLoad -= value;
    }

    public event Action<IadsLoadedEvent>? OnIadsLoaded
    {
        add => _onIadsLoaded += value;
        remove => _onIadsLoaded -= value;
    }

    public event Action<IadsFailedEvent>? OnIadsFailed
    {
        add => _onIadsFailed += value;
        remove => _onIadsFailed -= value;
    }

    public event Action<IadsClickEvent>? OnIadsClick
    {
        add => _onIadsClick += value;
        remove => _onIadsClick -= value;
    }

    public event Action<IadsCloseEvent>? OnIadsClose
    {
        add => _onIadsClose += value;
        remove => _onIadsClose -= value;
    }

    public event Action<IadsPaidEvent>? OnIadsPaid
    {
        add => _onIadsPaid += value;
        remove => _onIadsPaid -= value;
    }

    public event Action<RadsLoadEvent>? OnRadsLoad
    {
        add => _onRadsLoad += value;
        remove => _onRadsLoad -= value;
    }

    public event Action<RadsLoadedEvent>? OnRadsLoaded
    {
        add => _onRadsLoaded += value;
        remove => _onRadsLoaded -= value;
    }

    public event Action<RadsFailedEvent>? OnRadsFailed
    {
        add => _onRadsFailed += value;
        remove => _onRadsFailed -= value;
    }

    public event Action<RadsClickEvent>? OnRadsClick
    {
        add => _onRadsClick += value;
        remove => _onRadsClick -= value;
    }

    public event Action<RadsCloseEvent>? OnRadsClose
    {
        add => _onRadsClose += value;
        remove => _onRadsClose -= value;
    }

    public event Action<RadsPaidEvent>? OnRadsPaid
    {
        add => _onRadsPaid += value;
        remove => _onRadsPaid -= value;
    }

    /// <summary>
    /// Reporting does not depend on subscribers: the event is tracked, unless blocked, even when
    /// the list is empty. The same two steps repeat in the load, loaded, failed and click
    /// operations below.
    /// </summary>
    public void OnEventBadsLoad(BadsLoadEvent e)
    {
        ReportAdEvent(e);
        Forward(_onBadsLoad, e);
    }

    public void OnEventBadsLoaded(BadsLoadedEvent e)
    {
        ReportAdEvent(e);
        Forward(_onBadsLoaded, e);
    }

    public void OnEventBadsFailed(BadsFailedEvent e)
    {
        ReportAdEvent(e);
        Forward(_onBadsFailed, e);
    }

    public void OnEventBadsImp(BadsImpEvent e)
    {
        ReportAdEvent(e);
    }

    public void OnEventBadsHide(BadsHideEvent e)
    {
        ReportAdEvent(e);
    }

    public void OnEventBadsClick(BadsClickEvent e)
    {
        ReportAdEvent(e);
        Forward(_onBadsClick, e);
    }

    /// <summary>
    /// A paid record goes through ReportAdPaidEvent, not ReportAdEvent, because its value must also
    /// reach the revenue sums. That happens on the calling thread, before any subscriber hears of
    /// it.
    /// </summary>
    public void OnEventBadsPaid(BadsPaidEvent e)
    {
        ReportAdPaidEvent(e);
        Forward(_onBadsPaid, e);
    }

    public void OnEventIadsLoad(IadsLoadEvent e)
    {
        ReportAdEvent(e);
        Forward(_onIadsLoad, e);
    }

    public void OnEventIadsLoaded(IadsLoadedEvent e)
    {
        ReportAdEvent(e);
        Forward(_onIadsLoaded, e);
    }

    public void OnEventIadsFailed(IadsFailedEvent e)
    {
        ReportAdEvent(e);
        Forward(_onIadsFailed, e);
    }

    public void OnEventIadsImp(IadsImpEvent e)
    {
        ReportAdEvent(e);
    }

    public void OnEventIadsClick(IadsClickEvent e)
    {
        ReportAdEvent(e);
        Forward(_onIadsClick, e);
    }

    public void OnEventIadsClose(IadsCloseEvent e)
    {
        ReportAdEvent(e);
        // The lambda reads the handler field when it runs, after the subscribers, so it calls
        // whatever the field holds at that moment. A null handler is skipped.
        ForwardThen(_onIadsClose, e, () => _customIadsCloseHandler?.Invoke());
    }

    public void OnEventIadsPaid(IadsPaidEvent e)
    {
        ReportAdPaidEvent(e);
        Forward(_onIadsPaid, e);
    }

    public void OnEventRadsLoad(RadsLoadEvent e)
    {
        ReportAdEvent(e);
        Forward(_onRadsLoad, e);
    }

    public void OnEventRadsLoaded(RadsLoadedEvent e)
    {
        ReportAdEvent(e);
        Forward(_onRadsLoaded, e);
    }

    public void OnEventRadsFailed(RadsFailedEvent e)
    {
        ReportAdEvent(e);
        Forward(_onRadsFailed, e);
    }

    public void OnEventRadsImp(RadsImpEvent e)
    {
        ReportAdEvent(e);
    }

    public void OnEventRadsClick(RadsClickEvent e)
    {
        ReportAdEvent(e);
        Forward(_onRadsClick, e);
    }

    public void OnEventRadsClose(RadsCloseEvent e)
    {
        ReportAdEvent(e);
        // Works as the interstitial close does, but with the rewarded ad's own handler, so closing
        // one format never calls the other's callback.
        ForwardThen(_onRadsClose, e, () => _customRadsCloseHandler?.Invoke());
    }

    public void OnEventRadsRewarded(RadsRewardedEvent e)
    {
        ReportAdEvent(e);
        // The player's reward callback and the first-reward check share one step on the main loop,
        // in this order. The game therefore grants the reward before the extra event is reported.
        OnMainThread(() =>
        {
            _customRadsRewardedHandler?.Invoke();
            ReportFirstReward(e);
        });
    }

    public void OnEventRadsPaid(RadsPaidEvent e)
    {
        ReportAdPaidEvent(e);
        Forward(_onRadsPaid, e);
    }

    // The handlers are read when the event arrives: a later show replaces them for later events only.
    private static void ForwardThen<T>(Action<T>? subscribers, T record, Action after)
    {
        // The subscribers and the final callback are one step, so nothing else on the loop runs
        // between them. There is no early return on a null list, as Forward has, because the
        // callback must run even when nobody subscribed. InvokeEach catches what a subscriber
        // throws, so the callback is still reached.
        OnMainThread(() =>
        {
            InvokeEach(subscribers, record);
            after();
        });
    }

    private void ReportFirstReward(RadsRewardedEvent e)
    {
        // The flag is part of the stored ad state, so the event is meant for the first reward
        // across runs, not for the first of each run. It is set before the report and stays set
        // even if the event's name is blocked.
        if (Model.HasFirstRadsReward) return;
        Model.HasFirstRadsReward = true;
        ReportAdEvent(new RadsFirstRewardedEvent(e.adUnitId, e.placement));
    }
}
