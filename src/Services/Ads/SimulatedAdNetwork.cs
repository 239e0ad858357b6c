/*
 * Simulates ad mediation with timers in place of network traffic. Start and Load queue a delayed
 * action, SimulatedAdClock calls Tick each frame, and Tick hands what is due to Emit, which runs
 * it in place or posts it to the callback thread. A loaded ad is kept per format until Show uses
 * it: a full-screen ad is taken out and opened as an overlay whose events go back to the listener,
 * while a banner stays loaded and appears on the strip. Start must come first for outcomes to
 * reach a listener, and CreateBanner must come before a banner is shown.
 */
using System.Drawing;
using Engine.Scene;

namespace Services.Ads;

/// <summary>
/// A mediation network run on this machine: banner, interstitial and rewarded ads whose loads succeed or
/// fail after a delay (drawn from a seeded generator, or from a per-format script in tests), a start that
/// may fail its first tries, and full-screen ads shown as an overlay window above everything else. Its
/// callbacks run on the world's frames, or in order on a callback thread when the settings ask for it,
/// as a real mediation SDK's do.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly World _world;
    private readonly SimulatedAdSettings _settings;
    private readonly Random _random;
    /// <summary>
    /// Guards the collections below and the random generator, which the main loop and the callback
    /// thread can both reach. The listener is not called while it is held.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<AdFormat, Queue<SimulatedAdOutcome>> _scripts = new();
    /// <summary>
    /// At most one ad per format: a later load replaces the earlier one. The outcome is kept beside
    /// the ad because Show needs it to decide on a failed display or a double close.
    /// </summary>
    private readonly Dictionary<AdFormat, (AdInfo Ad, SimulatedAdOutcome Outcome)> _loaded = new();
    private readonly List<(double Due, Action Run)> _pending = new();
    /// <summary>
    /// The key joins format, unit and parameter with slashes, for example "Banner/unit1/key";
    /// LocalExtra must build it the same way.
    /// </summary>
    private readonly Dictionary<string, object?> _localExtras = new();
    private IAdNetworkListener? _listener;
    private int _starts;
    private int _creative;
    private bool _eventsOnMainThread;
    private readonly CallbackThread? _callbacks;
    private SimulatedAdOverlay? _overlay;
    private SimulatedBannerStrip? _banner;
    private string _bannerUnit = "";
    /// <summary>
    /// Infinity means auto-refresh is off, since the comparison in Tick then never holds.
    /// </summary>
    private double _nextBannerRefresh = double.PositiveInfinity;

    public SimulatedAdNetwork(World world, SimulatedAdSettings? settings = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _settings = settings ?? new SimulatedAdSettings();
        _random = new Random(_settings.Seed);
        _eventsOnMainThread = !_settings.CallbacksOnWorkerThread;
        // Without this setting the field stays null and Emit runs every callback in place.
        if (_settings.CallbacksOnWorkerThread) _callbacks = _settings.Callbacks ?? new CallbackThread("Ad network callbacks");
        // This component is what makes time pass here; without it nothing in the pending list
        // would run.
        var clock = world.CreateRoot("SimulatedAdNetwork").AddComponent<SimulatedAdClock>();
        clock.Network = this;
    }

    public string Name => "MAX";
    public bool Muted { get; private set; }
    public bool Verbose { get; private set; }
    public int StartRequests => _starts;
    public IReadOnlyList<AdSegment> Segments { get; private set; } = [];
    public Dictionary<string, string> ExtraParameters { get; } = new();

    /// <summary>The full-screen ad on screen, or null.</summary>
    public SimulatedAdOverlay? Overlay => _overlay is { IsDestroyed: false } ? _overlay : null;
    public SimulatedBannerStrip? Banner => _banner is { IsDestroyed: false } ? _banner : null;

    /// <summary>Queues what the next loads of a format do; unscripted loads draw from the generator.</summary>
    public void Script(AdFormat format, params SimulatedAdOutcome[] outcomes)
    {
        lock (_gate)
        {
            if (!_scripts.TryGetValue(format, out var q)) _scripts[format] = q = new Queue<SimulatedAdOutcome>();
            foreach (var o in outcomes) q.Enqueue(o);
        }
    }

    /// <summary>
    /// Null both for a parameter that was never set and for one set to null.
    /// </summary>
    public object? LocalExtra(AdFormat format, string unit, string key)
    {
        lock (_gate) return _localExtras.GetValueOrDefault(format + "/" + unit + "/" + key);
    }

    public void Start(IAdNetworkListener listener, Action<bool> started)
    {
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        var attempt = Interlocked.Increment(ref _starts);
        // Attempts count from 1: with FailFirstStarts at 2, the first two starts report false and
        // the third true. The answer is fixed now and delivered after the start delay.
        var ok = attempt > _settings.FailFirstStarts;
        After(_settings.StartDelaySeconds, () => started(ok));
    }

    public void SetMuted(bool muted) => Muted = muted;
    public void SetVerboseLogging(bool verbose) => Verbose = verbose;
    /// <summary>
    /// Callbacks can leave the main loop only if the settings asked for a callback thread;
    /// otherwise a request for false has no effect and the value stays true.
    /// </summary>
    public void SetEventsOnMainThread(bool onMainThread) => _eventsOnMainThread = onMainThread || !_settings.CallbacksOnWorkerThread;
    public void SetExtraParameter(string key, string value) { lock (_gate) ExtraParameters[key] = value; }
    /// <summary>
    /// Copied, so later changes to the caller's list do not alter the segments kept here.
    /// </summary>
    public void SetSegments(IReadOnlyList<AdSegment> segments) => Segments = segments.ToList();

    public void SetLocalExtraParameter(AdFormat format, string adUnitId, string key, object? value)
    {
        lock (_gate) _localExtras[format + "/" + adUnitId + "/" + key] = value;
    }

    public void Load(AdFormat format, string adUnitId)
    {
        var unit = adUnitId ?? "";
        // Drawn at the call and not when the load comes due, so scripts and random draws are used
        // up in the order of the Load calls, whatever their delays.
        var outcome = NextOutcome(format);
        // The outcome is used up but the listener hears neither success nor failure, so a caller
        // needs its own time-out.
        if (outcome.Kind == SimulatedAdOutcomeKind.NoAnswer) return;
        After(outcome.DelayMs / 1000.0, () =>
        {
            // Checked once the delay is over, so a connection lost meanwhile fails even a load
            // scripted to succeed.
            if (!_settings.IsOnline())
            {
                _listener?.OnAdLoadFailed(format, unit, new AdError(AdError.NoNetwork, "The Internet connection appears to be offline.", null), outcome.DelayMs);
                return;
            }
            if (outcome.Kind == SimulatedAdOutcomeKind.LoadFailed)
            {
                var message = outcome.ErrorCode == AdError.NoFill ? "No Fill" : "Ad load failed";
                _listener?.OnAdLoadFailed(format, unit, new AdError(outcome.ErrorCode, message, "default"), outcome.DelayMs);
                return;
            }
            var ad = new AdInfo(unit, outcome.Network, outcome.Network.ToLowerInvariant() + "-" + format.ToString().ToLowerInvariant(),
                outcome.CreativeId, outcome.Revenue, "", outcome.Waterfall);
            // Stored before the listener is told, so IsReady is already true inside OnAdLoaded.
            lock (_gate) _loaded[format] = (ad, outcome);
            _listener?.OnAdLoaded(format, ad, outcome.DelayMs);
            // ShowBannerStrip reports only when the strip turns visible, so the revenue of a
            // banner that loads while it is already visible is reported here.
            if (format == AdFormat.Banner && _banner is { Shown: true }) Paid(format, ad);
        });
    }

    private SimulatedAdOutcome NextOutcome(AdFormat format)
    {
        // All draws share one seeded generator, so adding, removing or reordering one changes the
        // outcomes that follow for the same seed. A scripted outcome returns before any draw and
        // leaves the sequence alone.
        lock (_gate)
        {
            if (_scripts.TryGetValue(format, out var q) && q.Count > 0) return q.Dequeue();
            // The upper bound of Next is exclusive, and Math.Max keeps the range at least one
            // wide: with both limits at 200 the call is Next(200, 201) and gives 200.
            var delay = _random.Next(_settings.MinLoadDelayMs, Math.Max(_settings.MinLoadDelayMs + 1, _settings.MaxLoadDelayMs));
            // NextDouble is at least 0 and below 1, so a fill rate of 1 never fails here and a
            // rate of 0 always does. About one failure in four is a load error, the rest no fill.
            if (_random.NextDouble() >= _settings.FillRate)
                return SimulatedAdOutcome.Fail(_random.Next(4) == 0 ? AdError.AdLoadFailed : AdError.NoFill, delay);
            var (min, max) = SimulatedAdSettings.RevenueRange(format);
            // Stretches the draw over the range: a minimum of 0.01, a maximum of 0.03 and a draw
            // of 0.5 give 0.02.
            var revenue = Math.Round(min + _random.NextDouble() * (max - min), 6);
            var network = SimulatedNetworks[_random.Next(SimulatedNetworks.Length)];
            _creative++;
            return SimulatedAdOutcome.Ok(delay, network, "sim-" + _creative, revenue, _random.Next(2) == 0 ? "default" : "bidding");
        }
    }

    private static readonly string[] SimulatedNetworks = ["SimBid", "SimExchange", "SimVideo"];

    public bool IsReady(AdFormat format)
    {
        lock (_gate) return _loaded.ContainsKey(format);
    }

    /// <summary>Shows a loaded full-screen ad as the overlay; a banner through <see cref="ShowBannerStrip"/>.</summary>
    public void Show(AdFormat format, string placement)
    {
        if (format == AdFormat.Banner)
        {
            ShowBannerStrip(placement);
            return;
        }
        (AdInfo Ad, SimulatedAdOutcome Outcome) entry;
        lock (_gate)
        {
            // Taking the ad out makes it good for one show; with nothing loaded the call returns
            // without telling the listener.
            if (!_loaded.Remove(format, out entry)) return;
        }
        var ad = entry.Ad with { Placement = placement ?? "" };
        // The ad is already used up here, so a failed display needs a new Load before the next
        // try.
        if (entry.Outcome.Kind == SimulatedAdOutcomeKind.DisplayFailed)
        {
            Emit(() => _listener?.OnAdDisplayFailed(format, ad, new AdError(entry.Outcome.ErrorCode, "Display failed", ad.WaterfallName)));
            return;
        }
        _overlay?.Node.Destroy();
        var seconds = format == AdFormat.Interstitial ? _settings.InterstitialCloseAfterSeconds : _settings.RewardedSeconds;
        _overlay = SimulatedAdOverlay.Open(_world, format, ad, seconds, _settings.CloseByItself, _settings.Text);
        _overlay.Clicked = () => Emit(() => _listener?.OnAdClicked(format, ad));
        _overlay.Rewarded = () => Emit(() => _listener?.OnUserRewarded(ad));
        // Makes one close reach the listener as two OnAdHidden calls in a row, within the same
        // emitted action.
        var twice = entry.Outcome.Kind == SimulatedAdOutcomeKind.DoubleClose;
        _overlay.Closed = () => Emit(() =>
        {
            _listener?.OnAdHidden(format, ad);
            if (twice) _listener?.OnAdHidden(format, ad);
        });
        // Emitted as one action, so on the callback thread no other posted report comes between
        // these three.
        Emit(() =>
        {
            _listener?.OnReviewCreativeId(format, ad, "rcid-" + ad.CreativeId);
            _listener?.OnAdDisplayed(format, ad);
            _listener?.OnAdRevenuePaid(format, ad);
        });
    }

    public void CreateBanner(string adUnitId, BannerLook look)
    {
        _bannerUnit = adUnitId ?? "";
        // An existing strip keeps its first look; another look takes effect only after
        // DestroyBanner. The unit above changes either way and is what the next refresh loads.
        _banner ??= SimulatedBannerStrip.Create(_world, look, _settings.Text);
    }

    public void DestroyBanner(string adUnitId)
    {
        _banner?.Node.Destroy();
        // Lets CreateBanner build a new strip. The loaded banner ad is left in place, so that
        // strip can show it without another load.
        _banner = null;
        _nextBannerRefresh = double.PositiveInfinity;
    }

    public void SetBannerPlacement(string adUnitId, string placement) => _banner?.SetPlacement(placement);

    /// <summary>
    /// Counts from now, so switching on at 100 seconds with an interval of 30 sets the first
    /// refresh to 130; switching on again starts the interval anew.
    /// </summary>
    public void SetBannerAutoRefresh(string adUnitId, bool on) =>
        _nextBannerRefresh = on ? _world.Time.UnscaledTime + _settings.BannerRefreshSeconds : double.PositiveInfinity;

    private void ShowBannerStrip(string placement)
    {
        if (_banner == null) return;
        _banner.SetPlacement(placement);
        // While the strip is visible a further show changes only the placement. Display and
        // revenue are reported on the change from hidden to visible, so hiding and showing again
        // reports them again.
        if (_banner.Shown) return;
        _banner.Shown = true;
        AdInfo? ad;
        lock (_gate) ad = _loaded.TryGetValue(AdFormat.Banner, out var e) ? e.Ad : null;
        // The strip is already marked as shown, so a banner that loads later has its revenue
        // reported by Load.
        if (ad == null) return;
        _banner.ShowAd(ad);
        var shown = ad with { Placement = placement ?? "" };
        Emit(() => _listener?.OnAdDisplayed(AdFormat.Banner, shown));
        Paid(AdFormat.Banner, shown);
    }

    /// <summary>
    /// The ad stays loaded and the refresh time is kept. Tick holds an overdue refresh back while
    /// the strip is hidden and runs it on the first frame after it is visible again.
    /// </summary>
    public void HideBanner()
    {
        if (_banner != null) _banner.Shown = false;
    }

    /// <summary>The strip's place in design units (1080 x 1920): 320 x 50 phone points, three design units each, at the bottom centre.</summary>
    public RectangleF GetBannerLayout(string adUnitId) =>
        _banner is { Shown: true } ? new RectangleF(540 - 480, 1920 - 150, 960, 150) : RectangleF.Empty;

    private void Paid(AdFormat format, AdInfo ad) => Emit(() => _listener?.OnAdRevenuePaid(format, ad));

    /// <summary>
    /// A negative delay counts as zero, and even a zero delay waits for a Tick, so the listener is
    /// not called from within Start or Load.
    /// </summary>
    private void After(double seconds, Action action)
    {
        lock (_gate) _pending.Add((_world.Time.UnscaledTime + Math.Max(0, seconds), action));
    }

    private void Emit(Action action)
    {
        // One ordered thread, so a display is never reported after the close that follows it.
        if (_eventsOnMainThread || _callbacks == null) action();
        else _callbacks.Post(action);
    }

    /// <summary>Runs what has come due; called once a frame on the main loop.</summary>
    internal void Tick(double now)
    {
        List<Action> due = new();
        lock (_gate)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                // The small tolerance keeps floating-point rounding from pushing an action to the
                // next frame.
                if (_pending[i].Due > now + 1e-9) continue;
                due.Add(_pending[i].Run);
                // Removal moves the next entry into this place, so the index steps back; otherwise
                // that entry would be passed over until the next frame.
                _pending.RemoveAt(i--);
            }
        }
        // Run after the lock is released, in the order they were queued and not by due time. A
        // load requested by one of these actions waits for a later Tick.
        foreach (var run in due) Emit(run);
        if (now >= _nextBannerRefresh && _banner is { Shown: true })
        {
            // Set from the current time and not from the old deadline, so a long gap leads to one
            // refresh and not a burst.
            _nextBannerRefresh = now + _settings.BannerRefreshSeconds;
            Load(AdFormat.Banner, _bannerUnit);
        }
    }
}

/// <summary>Drives the simulated network's timers on the world's frames.</summary>
public sealed class SimulatedAdClock : Component
{
    /// <summary>
    /// Assigned just after the component is created; an update without it does nothing.
    /// </summary>
    internal SimulatedAdNetwork? Network;

    /// <summary>
    /// Must be the same unscaled clock that After uses for its due times, or the delays would be
    /// wrong.
    /// </summary>
    protected override void OnUpdate() => Network?.Tick(World!.Time.UnscaledTime);
}
