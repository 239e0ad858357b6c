using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Controls;

namespace Services.Ads;

/// <summary>
/// A full-screen simulated ad: a window above every other canvas that takes all input, telling what
/// it stands for (format, network, revenue), with a countdown, a "learn more" button and a close
/// button. An interstitial can be closed after its countdown; a rewarded ad can be closed at any time,
/// but rewards only once its countdown has run out.
/// </summary>
public sealed class SimulatedAdOverlay : Component
{
    /// <summary>
    /// The banner strip takes this value minus one, so a full-screen ad covers a shown banner.
    /// </summary>
    public const int SortOrder = 32000;
    public const string RootName = "SimulatedAdOverlay";

    private AdFormat _format;
    /// <summary>
    /// A moment on the world's unscaled clock, not a duration; Open and OnUpdate must read that
    /// same clock.
    /// </summary>
    private double _endsAt;
    private bool _closeByItself;
    private bool _rewarded;
    private bool _closed;
    private Label? _countdown;
    private Node? _close;
    private PlatformText _text = PlatformText.English;

    /// <summary>
    /// Clicked can be raised many times, as a click leaves the ad open. Rewarded and Closed are
    /// raised at most once per ad, guarded by _rewarded and _closed.
    /// </summary>
    public Action? Clicked { get; set; }
    public Action? Rewarded { get; set; }
    public Action? Closed { get; set; }

    public AdFormat Format => _format;
    public bool CanClose => _close is { ActiveSelf: true };
    public string CountdownText => _countdown?.Text ?? "";

    public static SimulatedAdOverlay Open(World world, AdFormat format, AdInfo ad, double seconds, bool closeByItself, PlatformText? text = null)
    {
        var t = text ?? PlatformText.English;
        var root = world.CreateRoot(RootName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var overlay = root.AddComponent<SimulatedAdOverlay>();
        overlay._format = format;
        overlay._endsAt = world.Time.UnscaledTime + seconds;
        overlay._closeByItself = closeByItself;
        overlay._text = t;

        // The shade catches every pointer event, so nothing under the ad can be touched.
        var shade = Box(root, "Shade", new Color4(0.05f, 0.06f, 0.1f, 0.96f));
        shade.Rect.Stretch();

        var card = Box(root, "Card", new Color4(0.16f, 0.2f, 0.32f));
        // Anchors are fractions of the parent: the card fills 8% to 92% of the width and 25% to
        // 75% of the height. The bands given to Text below are fractions of the card, so the
        // title's 0.80 to 0.95 lies at 0.65 to 0.725 of the screen.
        Place(card, new Vector2(0.08f, 0.25f), new Vector2(0.92f, 0.75f));
        Text(card, "Title", t.Get("ads_sim_title", "simulated ad"), 84, new Color4(1f, 0.85f, 0.3f), 0.80f, 0.95f, t);
        Text(card, "Format", format == AdFormat.Rewarded ? t.Get("ads_sim_rewarded", "rewarded video") : t.Get("ads_sim_interstitial", "interstitial"),
            60, Color4.White, 0.68f, 0.78f, t);
        Text(card, "Network", t.Get("ads_sim_network", "network: {0}", ad.NetworkName), 48, Color4.White, 0.58f, 0.67f, t);
        // The invariant culture keeps the decimal point whatever the device's language: 0.005
        // reads "$0.0050".
        Text(card, "Revenue", t.Get("ads_sim_revenue", "revenue: {0}", "$" + ad.Revenue.ToString("0.0000", CultureInfo.InvariantCulture)), 48,
            Color4.White, 0.49f, 0.58f, t);
        overlay._countdown = Text(card, "Countdown", "", 56, new Color4(0.7f, 0.9f, 1f), 0.34f, 0.46f, t).GetComponent<Label>();

        var learn = Box(card, "LearnMore", new Color4(0.2f, 0.62f, 0.35f));
        Place(learn, new Vector2(0.2f, 0.08f), new Vector2(0.8f, 0.24f));
        Text(learn, "Label", t.Get("ads_sim_learn_more", "learn more"), 56, Color4.White, 0f, 1f, t);
        // The lambda reads Clicked at the moment of the click, so a handler assigned after Open
        // returns is still called.
        learn.AddComponent<Button>().OnClick.AddListener(() => overlay.Clicked?.Invoke());

        var close = Box(root, "Close", new Color4(0.85f, 0.25f, 0.25f));
        // Anchors and pivot share the top right corner, so the offset below sets the button's
        // corner 40 units in from the right edge and 80 down from the top.
        close.Rect.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        close.Rect.Pivot = new Vector2(1, 1);
        close.Rect.SizeDelta = new Vector2(150, 150);
        close.Rect.AnchoredPosition = new Vector2(-40, -80);
        Text(close, "Label", "X", 80, Color4.White, 0f, 1f);
        close.AddComponent<Button>().OnClick.AddListener(overlay.Close);
        // Only a rewarded ad starts with its close button active; for any other format Refresh
        // activates it when the countdown ends.
        close.SetActive(format == AdFormat.Rewarded);
        overlay._close = close;
        overlay.Refresh(world.Time.UnscaledTime);
        return overlay;
    }

    protected override void OnUpdate() => Refresh(World!.Time.UnscaledTime);

    private void Refresh(double now)
    {
        if (_closed) return;
        // Rounds up, so 4.2 seconds left reads 5 and zero appears only when time is up. The tiny
        // subtraction absorbs floating-point error: 5.0000000001 would otherwise round up to 6.
        // Max holds an overdue countdown at 0.
        var left = Math.Max(0, (int)Math.Ceiling(_endsAt - now - 1e-9));
        if (_countdown != null)
            _countdown.Text = left > 0
                ? _format == AdFormat.Rewarded ? _text.Get("ads_sim_reward_in", "reward in {0} s", left) : _text.Get("ads_sim_close_in", "close in {0} s", left)
                : _format == AdFormat.Rewarded ? _text.Get("ads_sim_rewarded_done", "reward earned") : _text.Get("ads_sim_may_close", "you may close the ad");
        if (left > 0) return;
        // The reward comes before any automatic close, because Close sets _closed and ends further
        // refreshes. For the same reason a rewarded ad closed early never raises Rewarded.
        if (_format == AdFormat.Rewarded && !_rewarded)
        {
            _rewarded = true;
            Rewarded?.Invoke();
        }
        _close?.SetActive(true);
        if (_closeByItself) Close();
    }

    /// <summary>The close button: ends the ad and hands the screen back.</summary>
    public void Close()
    {
        if (_closed) return;
        // Set before the callback, so a handler of Closed that calls Close again returns at once.
        _closed = true;
        Node.Destroy();
        Closed?.Invoke();
    }

    internal static Node Box(Node parent, string name, Color4 color)
    {
        var node = parent.AddChild(name);
        node.AddComponent<Image>().Color = color;
        return node;
    }

    internal static void Place(Node node, Vector2 min, Vector2 max)
    {
        // With zero size delta and offset, the node's rectangle is exactly the one its anchors
        // span.
        node.Rect.SetAnchors(min, max);
        node.Rect.SizeDelta = Vector2.Zero;
        node.Rect.AnchoredPosition = Vector2.Zero;
    }

    internal static Node Text(Node parent, string name, string text, float size, Color4 color, float bottom, float top, PlatformText? style = null)
    {
        var node = parent.AddChild(name);
        Place(node, new Vector2(0, bottom), new Vector2(1, top));
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = Alignment.MiddleCenter;
        // Labels lie over buttons; as raycast targets they would take the pointer events meant for
        // the button beneath.
        label.RaycastTarget = false;
        // Without a style, or with a style that has no font, the label keeps its default font.
        if (style?.Font() is { } font) label.Font = font;
        return node;
    }
}

/// <summary>The simulated banner: a strip at the bottom centre showing the ad's network and placement while it is shown.</summary>
public sealed class SimulatedBannerStrip : Component
{
    public const string RootName = "SimulatedBanner";
    private Node? _strip;
    private Label? _text;
    private PlatformText _style = PlatformText.English;
    private string _network = "";
    private string _placement = "";
    private bool _shown;

    public bool Shown
    {
        get => _shown;
        // Remembers the flag even while no strip exists; the label can be rewritten while the
        // strip is hidden.
        set { _shown = value; _strip?.SetActive(value); }
    }

    public string Text => _text?.Text ?? "";

    public static SimulatedBannerStrip Create(World world, BannerLook look, PlatformText? text = null)
    {
        var root = world.CreateRoot(RootName);
        root.AddComponent<Canvas>().SortOrder = SimulatedAdOverlay.SortOrder - 1;
        root.AddComponent<CanvasScaler>();
        var banner = root.AddComponent<SimulatedBannerStrip>();
        // An alpha of 0.01 or less counts as no colour chosen and gives a dark default. Otherwise
        // alpha is raised to at least 0.6: 0.3 becomes 0.6, while 0.8 stays.
        var back = look.Alpha <= 0.01f ? new Color4(0.1f, 0.1f, 0.12f, 0.9f) : new Color4(look.Red, look.Green, look.Blue, Math.Max(0.6f, look.Alpha));
        var strip = SimulatedAdOverlay.Box(root, "Strip", back);
        strip.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        strip.Rect.Pivot = new Vector2(0.5f, 0);
        // A width of 320 gives 960 units, the same as the fallback for zero or negative widths.
        strip.Rect.SizeDelta = new Vector2(look.Width > 0 ? look.Width * 3 : 960, 150);
        strip.Rect.AnchoredPosition = Vector2.Zero;
        var inner = SimulatedAdOverlay.Box(strip, "Ad", new Color4(0.95f, 0.95f, 0.85f));
        SimulatedAdOverlay.Place(inner, new Vector2(0.01f, 0.06f), new Vector2(0.99f, 0.94f));
        banner._style = text ?? PlatformText.English;
        banner._text = SimulatedAdOverlay.Text(inner, "Label", banner._style.Get("ads_sim_banner", "simulated banner"), 44, new Color4(0.15f, 0.15f, 0.2f), 0f, 1f,
            banner._style).GetComponent<Label>();
        banner._strip = strip;
        // Must follow the assignment of _strip, or the setter would change only the flag and leave
        // the node active.
        banner.Shown = false;
        return banner;
    }

    /// <summary>
    /// Changes the label only; the strip stays hidden until Shown is set.
    /// </summary>
    internal void ShowAd(AdInfo ad)
    {
        _network = ad.NetworkName;
        Refresh();
    }

    internal void SetPlacement(string placement)
    {
        _placement = placement ?? "";
        Refresh();
    }

    private void Refresh()
    {
        if (_text == null) return;
        // Empty parts are left out with their punctuation: network "SimNetwork" and placement
        // "menu" add " - SimNetwork (menu)", while no placement adds just " - SimNetwork".
        _text.Text = _style.Get("ads_sim_banner", "simulated banner") + (_network.Length > 0 ? " - " + _network : "") + (_placement.Length > 0 ? " (" + _placement + ")" : "");
    }
}
