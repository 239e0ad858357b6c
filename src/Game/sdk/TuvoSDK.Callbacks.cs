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
        public static class SDK
        {
            public static event Action<bool>? OnAppServicesReady;
            public static event Action? OnTuvoServiceReady;
            public static event Action<bool>? OnUserAuthResult;
            public static event Action<bool, object?>? OnAppServicesUserAuthResult;
            public static event Action<string>? OnDeeplinkCallback;
            public static event Action<bool>? OnDebuggerDisplayed;

            internal static void RaiseAppServicesReady(bool ready) => Raise(OnAppServicesReady, h => ((Action<bool>)h)(ready));
            internal static void RaiseTuvoServiceReady() => Raise(OnTuvoServiceReady, h => ((Action)h)());
            internal static void RaiseUserAuthResult(bool success) => Raise(OnUserAuthResult, h => ((Action<bool>)h)(success));
            internal static void RaiseAppServicesUserAuthResult(bool success, object? user) =>
                Raise(OnAppServicesUserAuthResult, h => ((Action<bool, object?>)h)(success, user));
            internal static void RaiseDeeplink(string deeplink) => Raise(OnDeeplinkCallback, h => ((Action<string>)h)(deeplink));
            public static void RaiseDebuggerDisplayed(bool shown) => Raise(OnDebuggerDisplayed, h => ((Action<bool>)h)(shown));

            internal static void Clear()
            {
                OnAppServicesReady = null; OnTuvoServiceReady = null; OnUserAuthResult = null;
                OnAppServicesUserAuthResult = null; OnDeeplinkCallback = null; OnDebuggerDisplayed = null;
            }
        }

        public static class App
        {
            public static event Action<bool>? OnAppPaused;
            public static event Action? OnAppQuit;

            internal static void RaiseAppPaused(bool paused) => Raise(OnAppPaused, h => ((Action<bool>)h)(paused));
            internal static void RaiseAppQuit() => Raise(OnAppQuit, h => ((Action)h)());

            internal static void Clear() { OnAppPaused = null; OnAppQuit = null; }
        }

        public static class Remote
        {
            public static event Action<bool>? OnRemoteFetchComplete;

            internal static void RaiseRemoteFetchComplete(bool success) => Raise(OnRemoteFetchComplete, h => ((Action<bool>)h)(success));

            internal static int HandlerCount => OnRemoteFetchComplete?.GetInvocationList().Length ?? 0;

            internal static void Clear() => OnRemoteFetchComplete = null;
        }

        /// <summary>Purchase events; the purchase service raises them through the public raisers.</summary>
        public static class IAP
        {
            public static event Action? OnIAPInitStart;
            public static event Action<bool>? OnIAPInitComplete;
            public static event Action<string>? OnPurchaseStart;
            public static event Action<string, bool>? OnPurchaseEnd;
            public static event Action<string, string>? OnPurchaseFailed;
            public static event Action<bool, string>? OnIAPRestored;

            public static void RaiseIAPInitStart() => Raise(OnIAPInitStart, h => ((Action)h)());
            public static void RaiseIAPInitComplete(bool success) => Raise(OnIAPInitComplete, h => ((Action<bool>)h)(success));
            public static void RaisePurchaseStart(string product) => Raise(OnPurchaseStart, h => ((Action<string>)h)(product));
            public static void RaisePurchaseEnd(string product, bool success) => Raise(OnPurchaseEnd, h => ((Action<string, bool>)h)(product, success));
            public static void RaisePurchaseFailed(string product, string reason) => Raise(OnPurchaseFailed, h => ((Action<string, string>)h)(product, reason));
            public static void RaiseIAPRestored(bool success, string message) => Raise(OnIAPRestored, h => ((Action<bool, string>)h)(success, message));

            internal static void Clear()
            {
                OnIAPInitStart = null; OnIAPInitComplete = null; OnPurchaseStart = null;
                OnPurchaseEnd = null; OnPurchaseFailed = null; OnIAPRestored = null;
            }
        }

        /// <summary>Drops every subscription (tests start from an empty hub).</summary>
        internal static void ClearAll()
        {
            SDK.Clear(); App.Clear(); Remote.Clear(); IAP.Clear(); Ads.Clear();
        }

        // The handler list is read once: one that (un)subscribes during a raise changes the next raise.
        private static void Raise(Delegate? handlers, Action<Delegate> call)
        {
            if (handlers == null) return;
            foreach (var handler in handlers.GetInvocationList())
            {
                try { call(handler); }
                catch (Exception e) { LogEx(e); }
            }
        }
    }
}
