/*
 * Holds the events through which the services layer tells its listeners what happened, sorted into
 * nested classes by topic. Each event keeps its handlers as one combined delegate in a WorldLocal,
 * which its add and remove accessors change. The matching raiser passes that delegate, with a
 * lambda that restores its type and supplies the arguments, to the shared Raise method, which
 * calls the handlers one by one. Nothing is stored or replayed, so a handler added after a raise
 * hears only later ones. Each topic has a Clear method, and ClearAll runs them together.
 */
namespace PuzzleGame.Sdk;

public sealed partial class TuvoSDK
{
    /// <summary>
    /// The services layer's event hub, grouped by topic. Anyone may subscribe at any time, also before
    /// <see cref="Init(Action{bool})"/>. A raise calls the handlers in subscription order; one that throws
    /// is logged and the others still hear the event.
    /// </summary>
    public static partial class Callbacks
    {
        /// <summary>
        /// Start-up, sign-in, deep link and debugger events. Except for the debugger one, their
        /// raisers are internal, so code in other assemblies can subscribe but not raise them.
        /// </summary>
        public static class SDK
        {
            /// <summary>
            /// The field starts as null, meaning no handlers; += builds the combined delegate, and
            /// -= brings it back to null when the last handler goes.
            /// </summary>
            private static readonly Engine.Scene.WorldLocal<Action<bool>?> __OnAppServicesReady = new(() => default!, writableOutsideAWorld: true);
            /// <summary>
            /// Adding the same handler twice makes it run twice per raise, and each -= takes away
            /// one of the two.
            /// </summary>
            public static event Action<bool>? OnAppServicesReady { add => __OnAppServicesReady.Value += value; remove => __OnAppServicesReady.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnTuvoServiceReady = new(() => default!, writableOutsideAWorld: true);
            /// <summary>
            /// Carries no result, unlike OnAppServicesReady, whose handlers must check the flag
            /// because false is a possible outcome.
            /// </summary>
            public static event Action? OnTuvoServiceReady { add => __OnTuvoServiceReady.Value += value; remove => __OnTuvoServiceReady.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<bool>?> __OnUserAuthResult = new(() => default!, writableOutsideAWorld: true);
            public static event Action<bool>? OnUserAuthResult { add => __OnUserAuthResult.Value += value; remove => __OnUserAuthResult.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<bool, object?>?> __OnAppServicesUserAuthResult = new(() => default!, writableOutsideAWorld: true);
            /// <summary>
            /// The second argument is an untyped object that may be null, so a handler has to test
            /// its type before using it.
            /// </summary>
            public static event Action<bool, object?>? OnAppServicesUserAuthResult { add => __OnAppServicesUserAuthResult.Value += value; remove => __OnAppServicesUserAuthResult.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<string>?> __OnDeeplinkCallback = new(() => default!, writableOutsideAWorld: true);
            public static event Action<string>? OnDeeplinkCallback { add => __OnDeeplinkCallback.Value += value; remove => __OnDeeplinkCallback.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<bool>?> __OnDebuggerDisplayed = new(() => default!, writableOutsideAWorld: true);
            public static event Action<bool>? OnDebuggerDisplayed { add => __OnDebuggerDisplayed.Value += value; remove => __OnDebuggerDisplayed.Value -= value; }

            /// <summary>
            /// Raise takes a plain Delegate to serve every signature, so the lambda casts each
            /// handler back. The cast cannot fail, since the event accepts only this delegate type;
            /// changing an event's type means changing its field, accessor and raiser together.
            /// </summary>
            internal static void RaiseAppServicesReady(bool ready) => Raise(__OnAppServicesReady.Value, h => ((Action<bool>)h)(ready));
            internal static void RaiseTuvoServiceReady() => Raise(__OnTuvoServiceReady.Value, h => ((Action)h)());
            internal static void RaiseUserAuthResult(bool success) => Raise(__OnUserAuthResult.Value, h => ((Action<bool>)h)(success));
            internal static void RaiseAppServicesUserAuthResult(bool success, object? user) =>
                Raise(__OnAppServicesUserAuthResult.Value, h => ((Action<bool, object?>)h)(success, user));
            internal static void RaiseDeeplink(string deeplink) => Raise(__OnDeeplinkCallback.Value, h => ((Action<string>)h)(deeplink));
            public static void RaiseDebuggerDisplayed(bool shown) => Raise(__OnDebuggerDisplayed.Value, h => ((Action<bool>)h)(shown));

            /// <summary>
            /// Sets each backing field of this topic to null. A new event needs a line here too, or
            /// its handlers would outlive ClearAll.
            /// </summary>
            internal static void Clear()
            {
                __OnAppServicesReady.Value = null; __OnTuvoServiceReady.Value = null; __OnUserAuthResult.Value = null;
                __OnAppServicesUserAuthResult.Value = null; __OnDeeplinkCallback.Value = null; __OnDebuggerDisplayed.Value = null;
            }
        }

        /// <summary>
        /// Pause and quit of the application. One event serves both directions of a pause, told
        /// apart by its flag, so a handler that ignores the flag reacts to both.
        /// </summary>
        public static class App
        {
            private static readonly Engine.Scene.WorldLocal<Action<bool>?> __OnAppPaused = new(() => default!, writableOutsideAWorld: true);
            public static event Action<bool>? OnAppPaused { add => __OnAppPaused.Value += value; remove => __OnAppPaused.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action?> __OnAppQuit = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnAppQuit { add => __OnAppQuit.Value += value; remove => __OnAppQuit.Value -= value; }

            internal static void RaiseAppPaused(bool paused) => Raise(__OnAppPaused.Value, h => ((Action<bool>)h)(paused));
            internal static void RaiseAppQuit() => Raise(__OnAppQuit.Value, h => ((Action)h)());

            internal static void Clear() { __OnAppPaused.Value = null; __OnAppQuit.Value = null; }
        }

        /// <summary>
        /// The end of a fetch of remote values; the flag tells whether it succeeded, so handlers
        /// run for failed fetches too.
        /// </summary>
        public static class Remote
        {
            private static readonly Engine.Scene.WorldLocal<Action<bool>?> __OnRemoteFetchComplete = new(() => default!, writableOutsideAWorld: true);
            public static event Action<bool>? OnRemoteFetchComplete { add => __OnRemoteFetchComplete.Value += value; remove => __OnRemoteFetchComplete.Value -= value; }

            internal static void RaiseRemoteFetchComplete(bool success) => Raise(__OnRemoteFetchComplete.Value, h => ((Action<bool>)h)(success));

            /// <summary>
            /// Counts subscriptions rather than distinct handlers: one method added twice counts as
            /// 2, and a null delegate gives 0.
            /// </summary>
            internal static int HandlerCount => __OnRemoteFetchComplete.Value?.GetInvocationList().Length ?? 0;

            internal static void Clear() => __OnRemoteFetchComplete.Value = null;
        }

        /// <summary>Purchase events; the purchase service raises them through the public raisers.</summary>
        public static class IAP
        {
            private static readonly Engine.Scene.WorldLocal<Action?> __OnIAPInitStart = new(() => default!, writableOutsideAWorld: true);
            public static event Action? OnIAPInitStart { add => __OnIAPInitStart.Value += value; remove => __OnIAPInitStart.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<bool>?> __OnIAPInitComplete = new(() => default!, writableOutsideAWorld: true);
            public static event Action<bool>? OnIAPInitComplete { add => __OnIAPInitComplete.Value += value; remove => __OnIAPInitComplete.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<string>?> __OnPurchaseStart = new(() => default!, writableOutsideAWorld: true);
            public static event Action<string>? OnPurchaseStart { add => __OnPurchaseStart.Value += value; remove => __OnPurchaseStart.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<string, bool>?> __OnPurchaseEnd = new(() => default!, writableOutsideAWorld: true);
            /// <summary>
            /// The product comes first and the flag second, the reverse of OnIAPRestored, where the
            /// flag leads and a message follows.
            /// </summary>
            public static event Action<string, bool>? OnPurchaseEnd { add => __OnPurchaseEnd.Value += value; remove => __OnPurchaseEnd.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<string, string>?> __OnPurchaseFailed = new(() => default!, writableOutsideAWorld: true);
            /// <summary>
            /// Both arguments are strings, product and then reason, so the compiler does not notice
            /// if a handler or a caller swaps them.
            /// </summary>
            public static event Action<string, string>? OnPurchaseFailed { add => __OnPurchaseFailed.Value += value; remove => __OnPurchaseFailed.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<bool, string>?> __OnIAPRestored = new(() => default!, writableOutsideAWorld: true);
            public static event Action<bool, string>? OnIAPRestored { add => __OnIAPRestored.Value += value; remove => __OnIAPRestored.Value -= value; }

            public static void RaiseIAPInitStart() => Raise(__OnIAPInitStart.Value, h => ((Action)h)());
            public static void RaiseIAPInitComplete(bool success) => Raise(__OnIAPInitComplete.Value, h => ((Action<bool>)h)(success));
            public static void RaisePurchaseStart(string product) => Raise(__OnPurchaseStart.Value, h => ((Action<string>)h)(product));
            public static void RaisePurchaseEnd(string product, bool success) => Raise(__OnPurchaseEnd.Value, h => ((Action<string, bool>)h)(product, success));
            /// <summary>
            /// Raises only the failure event. OnPurchaseEnd is not raised along with it, so a
            /// listener that needs both depends on the purchase service calling both raisers.
            /// </summary>
            public static void RaisePurchaseFailed(string product, string reason) => Raise(__OnPurchaseFailed.Value, h => ((Action<string, string>)h)(product, reason));
            public static void RaiseIAPRestored(bool success, string message) => Raise(__OnIAPRestored.Value, h => ((Action<bool, string>)h)(success, message));

            /// <summary>
            /// Empties the six purchase events without telling their subscribers, who must
            /// subscribe again to hear later raises.
            /// </summary>
            internal static void Clear()
            {
                __OnIAPInitStart.Value = null; __OnIAPInitComplete.Value = null; __OnPurchaseStart.Value = null;
                __OnPurchaseEnd.Value = null; __OnPurchaseFailed.Value = null; __OnIAPRestored.Value = null;
            }
        }

        /// <summary>Drops every subscription (tests start from an empty hub).</summary>
        internal static void ClearAll()
        {
            // Each topic clears only its own fields, so a topic added to the hub must be called
            // here as well.
            SDK.Clear(); App.Clear(); Remote.Clear(); IAP.Clear(); Ads.Clear();
        }

        // The handler list is read once: one that (un)subscribes during a raise changes the next raise.
        private static void Raise(Delegate? handlers, Action<Delegate> call)
        {
            // With no subscriber, or after the last one left, the delegate is null and the raise
            // does nothing.
            if (handlers == null) return;
            // Handlers run on the raising thread, one after another, before the raiser returns, so
            // a slow one delays the rest and the caller. Invoking the combined delegate directly
            // would stop at the first exception, hence the walk through the list.
            foreach (var handler in handlers.GetInvocationList())
            {
                // The try surrounds a single handler: if the second of three throws, its exception
                // is logged, the third still runs, and the raiser's caller sees no exception.
                try { call(handler); }
                catch (Exception e) { LogEx(e); }
            }
        }
    }
}
