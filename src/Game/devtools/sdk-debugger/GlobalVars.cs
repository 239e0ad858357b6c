using Engine.UI;

namespace PuzzleGame.Devtools;

/// <summary>The debugger's shared names, colours and the hook on which its view reports taps.</summary>
public static class GlobalVars
{
    public static class Events
    {
        public const string EventTabClicked = "evt_tab_clicked";
        public const string EventViewClosed = "evt_view_closed";
        public const string EventMonitorClicked = "evt_monitor_clicked";

        private static readonly Engine.Scene.WorldLocal<Action<string, object?>> __OnUIEvent = new(() => (_, _) => { }, writableOutsideAWorld: true);
        /// <summary>Raised by the view with an event name and its payload; starts with one empty handler.</summary>
        public static Action<string, object?> OnUIEvent { get => __OnUIEvent.Value; set => __OnUIEvent.Value = value; }

        internal static void Reset() => OnUIEvent = (_, _) => { };
    }

    public static class Consts
    {
        public const string DefaultTabName = "Tab";
        public const string DefaultOptionName = "Opt";
    }

    public static class Colors
    {
        // The row and tab greys are the panel's dark ground lightened by 12% and 3.6% of white, drawn
        // solid: a see-through row showed whatever lay behind the panel.
        public static readonly Color4 Gray = new(0.164f, 0.173f, 0.199f);
        public static readonly Color4 Gray2 = new(0.084f, 0.094f, 0.123f);
        public static readonly Color4 LightGreen = new(0.02f, 1, 1, 0.788f);
    }
}
