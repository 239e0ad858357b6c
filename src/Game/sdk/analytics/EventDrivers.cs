/*
 * Passes tracking events, user properties and identity values to four analytics backends, holding
 * them back until the backend in question is ready. Callers use AddEvent, AddProperty and the Set
 * methods of AbstractEventDriver, which either send at once or store. TriggerFlush raises the
 * ready flag and FlushAll then empties the three stores through FlushTrackingEvent,
 * SetUserProperty and the Report methods, which the sealed drivers override to translate each call
 * for their own service. Events and user properties are also pushed to AnalyticRecordManager after
 * the backend call, while identity values are not.
 */
using System.Globalization;

namespace PuzzleGame.Sdk;

/// <summary>An identity report waiting for its backend: the property key, the value and the report to run.</summary>
public sealed class MidWarePropertyDelayedAction : IEquatable<MidWarePropertyDelayedAction>
{
    public MidWarePropertyDelayedAction(string key, string value, Action<string> report)
    {
        Key = key;
        Value = value;
        Report = report;
    }

    public string Key { get; }
    public string Value { get; }
    public Action<string> Report { get; }

    /// <summary>
    /// Equality looks at the key alone and ignores value and report, which lets IndexOf in Identity
    /// find the waiting entry that a newer value must replace. GetHashCode has to stay on the same
    /// ordinal key.
    /// </summary>
    public bool Equals(MidWarePropertyDelayedAction? other) => other != null && string.Equals(Key, other.Key, StringComparison.Ordinal);
    public override bool Equals(object? obj) => Equals(obj as MidWarePropertyDelayedAction);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Key);
}

/// <summary>
/// One backend's road: sends at once when the backend is ready, otherwise keeps the events, the user
/// properties and the identity reports until its ready hook flushes them in the order they came.
/// The waiting events are bounded: past <see cref="MaxBufferedEvents"/> the oldest is dropped and
/// counted, so a backend that never becomes ready cannot fill the memory.
/// </summary>
public abstract class AbstractEventDriver
{
    public const int DefaultMaxBufferedEvents = 1000;

    /// <summary>
    /// Guards the event queue and the dropped count; hold it for every access to either queue end,
    /// as Queue itself is not thread-safe.
    /// </summary>
    private readonly object _bufferGate = new();
    private readonly Queue<ITrackingEvent> _eventBuffer = new();
    /// <summary>
    /// Holds one value per key, the last written. Its keys come out in no set order, so nothing may
    /// depend on one property being sent before another.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _userPropertyMap = new(StringComparer.Ordinal);
    // Keyed by property key, in arrival order: a later report of the same id replaces the waiting one,
    // so the backend ends up with the latest value, as the property map does.
    private readonly List<MidWarePropertyDelayedAction> _predefinedPropertyDelayedActions = new();
    /// <summary>
    /// Read without the lock, hence volatile. Only TriggerFlush sets it and nothing lowers it, so a
    /// driver once ready stays ready.
    /// </summary>
    private volatile bool _isDriverReady;

    public abstract string Tag { get; }
    public abstract AnalyticSender Sender { get; }

    /// <summary>
    /// Values below 1 count as 1. A lowered limit takes effect when the next event is buffered, not
    /// when it is set.
    /// </summary>
    public int MaxBufferedEvents { get; set; } = DefaultMaxBufferedEvents;

    /// <summary>Events dropped from the front of the buffer because it was full.</summary>
    public long DroppedEventCount { get; private set; }

    public int BufferedEventCount { get { lock (_bufferGate) return _eventBuffer.Count; } }
    public int PendingPropertyCount => _userPropertyMap.Count;
    /// <summary>
    /// A copy, so a caller can go through it while reports are added or flushed.
    /// </summary>
    public IReadOnlyList<MidWarePropertyDelayedAction> PendingIdentityActions => _predefinedPropertyDelayedActions.ToList();

    public bool IsReady() => _isDriverReady;

    public virtual void TriggerFlush()
    {
        // The flag goes up before the flush. With the order turned round, an event added after the
        // queue was emptied but before the flag rose would stay buffered until another flush.
        _isDriverReady = true;
        FlushAll();
    }

    public virtual void AddEvent(ITrackingEvent e)
    {
        if (_isDriverReady)
        {
            // The record follows the send, so an event whose send throws is not recorded and the
            // exception reaches the caller.
            FlushTrackingEvent(e);
            AnalyticRecordManager.Instance.PushEvent(e, Sender);
            return;
        }
        lock (_bufferGate)
        {
            _eventBuffer.Enqueue(e);
            // With the limit at 1000, the 1001st event is queued first, then the oldest leaves and
            // 1000 remain. It is a loop because a lowered limit can call for several removals at
            // once.
            while (_eventBuffer.Count > Math.Max(1, MaxBufferedEvents))
            {
                var dropped = _eventBuffer.Dequeue();
                DroppedEventCount++;
                // Warns on drop 1, then on 100, 200 and so on, so a long wait does not flood the
                // log.
                if (DroppedEventCount == 1 || DroppedEventCount % 100 == 0)
                    SdkLog.W(string.Format(CultureInfo.InvariantCulture, "{0} --- buffer full, dropped {1} (dropped so far: {2})",
                        Tag, dropped.EventName, DroppedEventCount));
            }
        }
    }

    public virtual void AddProperty(string key, string value)
    {
        if (_isDriverReady)
        {
            SetUserProperty(key, value);
            AnalyticRecordManager.Instance.PushProperty(key, value, Sender);
            return;
        }
        // Overwrites a waiting value: two calls for one key before readiness lead to one send and
        // one record.
        _userPropertyMap[key] = value;
    }

    public abstract void FlushTrackingEvent(ITrackingEvent e);
    // A backend that has no use for a property or an identity simply does not override its report.
    public virtual void SetUserProperty(string key, string value) { }
    public virtual void ReportUid(string value) { }
    public virtual void ReportDeviceId(string value) { }
    public virtual void ReportAttributionId(string value) { }
    public virtual void ReportGoogleAdId(string value) { }
    public virtual void ReportAndroidId(string value) { }
    public virtual void ReportIDFV(string value) { }
    public virtual void ReportIDFA(string value) { }

    /// <summary>
    /// Identities go first, then properties, then events, so the backend knows the user before the
    /// buffered events reach it. The ready flag is not checked here.
    /// </summary>
    public void FlushAll()
    {
        // Copied and cleared before any report runs, so the loop does not walk a list that can
        // change under it.
        var actions = _predefinedPropertyDelayedActions.ToList();
        _predefinedPropertyDelayedActions.Clear();
        foreach (var a in actions)
        {
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "[OQT][TA] --- FlushAll::predefined Properties: {0}:{1}", a.Key, Analytics.ForLog(a.Key, a.Value)));
            a.Report(a.Value);
        }
        foreach (var key in _userPropertyMap.Keys.ToList())
        {
            // The value is taken at removal, not when the keys were listed, so a later overwrite
            // is still the one sent; a key already removed elsewhere is skipped.
            if (!_userPropertyMap.TryRemove(key, out var value)) continue;
            SdkLog.I("[OQT][TA] --- FlushAll::Properties: " + key + ":" + Analytics.ForLog(key, value));
            SetUserProperty(key, value);
            AnalyticRecordManager.Instance.PushProperty(key, value, Sender);
        }
        while (true)
        {
            ITrackingEvent e;
            // The lock covers only the dequeue. The backend call runs outside it, so a slow send
            // does not block threads that are adding events.
            lock (_bufferGate)
            {
                if (_eventBuffer.Count == 0) break;
                e = _eventBuffer.Dequeue();
            }
            SdkLog.I("[OQT][TA] --- FlushAll::Events: " + e.EventName);
            FlushTrackingEvent(e);
            AnalyticRecordManager.Instance.PushEvent(e, Sender);
        }
    }

    /// <summary>
    /// The delegate is bound to the running driver's override; where a driver has none, the value
    /// ends in the empty base method.
    /// </summary>
    public void SetUid(string value) => Identity("user_id", value, ReportUid);
    public void SetDeviceId(string value) => Identity("device_id", value, ReportDeviceId);
    public void SetAttributionId(string value) => Identity("adjust_id", value, ReportAttributionId);
    public void SetGoogleAdId(string value) => Identity("ad_id", value, ReportGoogleAdId);
    public void SetAndroidId(string value) => Identity("android_id", value, ReportAndroidId);
    public void SetIDFV(string value) => Identity("idfv", value, ReportIDFV);
    public void SetIDFA(string value) => Identity("idfa", value, ReportIDFA);

    private void Identity(string key, string value, Action<string> report)
    {
        if (_isDriverReady)
        {
            report(value);
            return;
        }
        var action = new MidWarePropertyDelayedAction(key, value, report);
        // Replacing in place keeps the first position: user_id=a, device_id=d, user_id=b leaves
        // user_id=b, then device_id=d.
        var at = _predefinedPropertyDelayedActions.IndexOf(action);
        if (at >= 0) _predefinedPropertyDelayedActions[at] = action;
        else _predefinedPropertyDelayedActions.Add(action);
    }
}

/// <summary>The app-services backend: events with converted parameters, user properties and the user id.</summary>
public sealed class AppServicesEventDriver : AbstractEventDriver
{
    public override string Tag => "[AppServices]";
    public override AnalyticSender Sender => AnalyticSender.AppServices;

    public override void FlushTrackingEvent(ITrackingEvent e)
    {
        SdkLog.I(Tag + " --- LogEvent: " + e.EventName);
        var backend = Analytics.Backends?.AppServices;
        // Without a backend the event goes nowhere, yet the base class still records it as pushed.
        if (backend == null) return;
        if (e.Data == null || e.Data.Count == 0)
        {
            backend.LogEvent(e.EventName, null);
            return;
        }
        backend.LogEvent(e.EventName, ConvertParameters(e.Data));
    }

    /// <summary>Strings stay, booleans become "true"/"false", integers 64-bit, other numbers doubles, anything else its text. A null value fails the event.</summary>
    public static Dictionary<string, object> ConvertParameters(Dictionary<string, object> data)
    {
        var result = new Dictionary<string, object>(data.Count, StringComparer.Ordinal);
        foreach (var (key, value) in data)
        {
            // Only int and long become 64-bit: 5 gives 5L, but a short 3 falls to the IFormattable
            // arm and gives the text "3". That arm must stay below the numeric ones, which
            // implement the interface too. The exception for null leaves through
            // FlushTrackingEvent, so the event is neither sent nor recorded.
            result[key] = value switch
            {
                null => throw new ArgumentException("parameter " + key + " of the event is null"),
                string s => s,
                bool b => b ? "true" : "false",
                int i => (long)i,
                long l => l,
                float f => (double)f,
                double d => d,
                decimal m => (double)m,
                IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
        }
        return result;
    }

    public override void SetUserProperty(string key, string value)
    {
        // ForLog shapes only the logged text; the backend gets the value unchanged.
        SdkLog.I(Tag + " --- SetUserProperty: " + key + "=" + Analytics.ForLog(key, value));
        Analytics.Backends?.AppServices.SetUserProperty(key, value);
    }

    public override void ReportUid(string value) => Analytics.Backends?.AppServices.SetUserId(value);
}

/// <summary>The own client's backend.</summary>
public sealed class TuvoEventDriver : AbstractEventDriver
{
    public override string Tag => "[Tuvo]";
    public override AnalyticSender Sender => AnalyticSender.Tuvo;

    public override void FlushTrackingEvent(ITrackingEvent e)
    {
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- LogEvent: {1}", Tag, e.EventName));
        // Data is handed over unconverted, null included, together with the event's priority.
        TuvoAnalytics.Instance.LogEvent(e.EventName, e.Data, e.Priority);
    }

    public override void SetUserProperty(string key, string value) => TuvoAnalytics.Instance.SetUserProperty(key, value);
    public override void ReportUid(string value) => TuvoAnalytics.Instance.SetUid(value);
    public override void ReportDeviceId(string value) => TuvoAnalytics.Instance.SetDeviceId(value);
    public override void ReportAttributionId(string value) => TuvoAnalytics.Instance.SetAttributionId(value);
    public override void ReportGoogleAdId(string value) => TuvoAnalytics.Instance.SetAdId(value);
    public override void ReportAndroidId(string value) => TuvoAnalytics.Instance.SetAndroidId(value);
    public override void ReportIDFV(string value) => TuvoAnalytics.Instance.SetIDFV(value);
    public override void ReportIDFA(string value) => TuvoAnalytics.Instance.SetIDFA(value);
}

/// <summary>The attribution backend: ad impressions as ad revenue, purchases by token, other events by their token.</summary>
public sealed class AttributionEventDriver : AbstractEventDriver
{
    public override string Tag => "[Attribution]";
    public override AnalyticSender Sender => AnalyticSender.Attribution;

    public override void FlushTrackingEvent(ITrackingEvent e)
    {
        // The typed cases come before the general token lookup, so ad impressions need no token.
        // Properties and identities have no override here and end in the base no-ops.
        switch (e)
        {
            case AdImpressionEvent ad:
                AttributionService.Instance.TrackAdEvent(ad);
                return;
            case PuzzleGame.Ads.IAdjustAdImpressionEvent impression:
                var r = impression.ToAdjustAdImpressionEvent();
                // Rebuilt as an AdImpressionEvent so both kinds of impression take the same
                // TrackAdEvent path.
                AttributionService.Instance.TrackAdEvent(new AdImpressionEvent(r.value, r.adPlatform, r.adSource, r.adUnitId, r.adPlacement, r.adFormat));
                return;
            case IAPEvent iap:
                if (Analytics.TryGetAttributionToken(iap.EventName, out var iapToken)) AttributionService.Instance.TrackIapEvent(iapToken, iap);
                else SdkLog.W(Tag + " --- Event token not found for " + e.EventName + "!!");
                return;
        }
        // An event without a token is only warned about and not sent.
        if (!Analytics.TryGetAttributionToken(e.EventName, out var token))
        {
            SdkLog.W(Tag + " --- Event token not found for " + e.EventName + "!!");
            return;
        }
        AttributionService.Instance.TrackEvent(token, e.Data);
    }

}

/// <summary>The social backend: purchases, spends of credits, and app events.</summary>
public sealed class SocialEventDriver : AbstractEventDriver
{
    public override string Tag => "[Social]";
    public override AnalyticSender Sender => AnalyticSender.Social;

    public override void FlushTrackingEvent(ITrackingEvent e)
    {
        var social = SocialService.Instance;
        switch (e)
        {
            case SocialPurchaseEvent p:
                social.LogPurchase(p.Value, p.Currency, e.Data);
                return;
            case SpendVirtualCurrencyEvent s:
                // Only these three fields are passed on; the event's Data is not. Any event that
                // is neither purchase nor spend goes out by name with its Data.
                social.LogSpendCredits(s.Value, s.ContentId, s.ContentType);
                return;
            default:
                social.LogAppEvent(e.EventName, null, e.Data);
                return;
        }
    }

}
