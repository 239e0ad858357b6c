using System.Globalization;
using Engine.Logging;
using Engine.Storage;
using System.Numerics;
using Engine.Scene;
using Engine.Tasks;
using Engine.UI;
using Engine.UI.Controls;
using Services.Ads;

namespace Services.Consent;

/// <summary>
/// The platform's consent form as the game's consent agent sees it: asked once per flow, it answers with
/// a JSON text {"action":"gdpr","data":{"status":N,"msg":"..."}} and keeps the per-purpose consents as a
/// text of 0 and 1 (empty outside the EEA).
/// </summary>
public interface IConsentForm
{
    void Request(string deviceId, int debugGeography, Action<string> answer);

    string GetPurposesValue();
}

/// <summary>
/// The desktop's consent form. Where the player is comes from configuration (a country code): outside the
/// EEA it answers after a short lookup with status 1 (not required); inside, it opens a window with the 11
/// purposes as toggles and answers status 3 (obtained) with the player's choices, which it keeps so a
/// later run answers the same without asking.
/// </summary>
public sealed class RegionConsentForm : IConsentForm
{
    public const int PurposeCount = 11;

    /// <summary>The EEA countries, where the form must be shown.</summary>
    public static readonly IReadOnlySet<string> EeaCountries = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT", "NL",
        "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO",
    };

    private readonly World _world;
    private readonly string _country;
    private string _purposes = "";

    private readonly PlatformText _text;

    private readonly CallbackThread? _callbacks;

    /// <param name="callbacks">The thread the answers come from, as the platform's do; the main loop when null.</param>
    public RegionConsentForm(World world, string country, PlatformText? text = null, CallbackThread? callbacks = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _country = country ?? "";
        _text = text ?? PlatformText.English;
        _callbacks = callbacks;
    }

    public string Country => _country;

    private void Answer(Action<string> answer, string message)
    {
        if (_callbacks != null) _callbacks.Post(() => answer(message));
        else answer(message);
    }

    public bool InsideEea => EeaCountries.Contains(_country);

    /// <summary>The file the choices are kept in across runs; the form asks again every run when null.</summary>
    public string? ChoicesFile { get; init; }

    public const string ChoicesFileName = "consent_choices.txt";

    /// <summary>The choices saved by an earlier run: 11 characters of 0 and 1, or null.</summary>
    private string? SavedChoices()
    {
        if (ChoicesFile == null) return null;
        try
        {
            if (!File.Exists(ChoicesFile)) return null;
            var text = AtomicFile.ReadAllText(ChoicesFile).Trim();
            if (text.Length == PurposeCount && text.All(c => c is '0' or '1')) return text;
            Logger.Warning("[Consent] the saved choices do not read; the form asks again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.Warning("[Consent] the saved choices do not read: " + e.Message); }
        return null;
    }

    private void SaveChoices(string purposes)
    {
        if (ChoicesFile == null) return;
        try { AtomicFile.WriteAllText(ChoicesFile, purposes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.Error("[Consent] the choices could not be kept: " + e.Message); }
    }

    public ConsentFormWindow? Window { get; private set; }

    public string GetPurposesValue() => _purposes;

    public void Request(string deviceId, int debugGeography, Action<string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!InsideEea)
        {
            _purposes = "";
            AnswerAfterLookup(answer).Forget("[Consent] answer");
            return;
        }
        if (SavedChoices() is { } saved)
        {
            _purposes = saved;
            Answer(answer, Message(3, "You have already obtained the consent."));
            return;
        }
        Window?.Node.Destroy();
        Window = ConsentFormWindow.Open(_world, purposes =>
        {
            _purposes = purposes;
            SaveChoices(purposes);
            Window = null;
            Answer(answer, Message(3, "You have already obtained the consent."));
        }, _text);
    }

    /// <summary>Seconds the form takes to learn where the player is before it answers that no consent is needed.</summary>
    public double LookupSeconds { get; init; } = 1.5;

    private async Task AnswerAfterLookup(Action<string> answer)
    {
        await _world.Waits.SecondsUnscaled(LookupSeconds);
        Answer(answer, Message(1, "Consent is not required in this region."));
    }

    public static string Message(int status, string msg) =>
        "{\"action\":\"gdpr\", \"data\": {\"status\":" + status.ToString(CultureInfo.InvariantCulture) + ", \"msg\":\"" + msg + "\" }}";
}

/// <summary>The consent window: one toggle per purpose, "accept all" and "save choices". It covers the screen and takes all input.</summary>
public sealed class ConsentFormWindow : Component
{
    public const string RootName = "ConsentForm";
    private readonly bool[] _granted = new bool[RegionConsentForm.PurposeCount];
    private readonly Image?[] _marks = new Image?[RegionConsentForm.PurposeCount];
    private Action<string>? _done;

    /// <summary>The button that keeps the choices as they stand.</summary>
    public Node? SaveButton { get; private set; }

    public static readonly string[] PurposeNames =
    [
        "Store and access information on a device", "Use limited data to select advertising", "Create profiles for personalised advertising",
        "Use profiles to select personalised advertising", "Create profiles to personalise content", "Use profiles to select personalised content",
        "Measure advertising performance", "Measure content performance", "Understand audiences", "Develop and improve services",
        "Use limited data to select content",
    ];

    public string Purposes => new(_granted.Select(g => g ? '1' : '0').ToArray());

    public static ConsentFormWindow Open(World world, Action<string> done, PlatformText? text = null)
    {
        var t = text ?? PlatformText.English;
        var root = world.CreateRoot(RootName);
        root.AddComponent<Canvas>().SortOrder = SimulatedAdOverlay.SortOrder + 1;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var window = root.AddComponent<ConsentFormWindow>();
        window._done = done;
        SimulatedAdOverlay.Box(root, "Shade", new Color4(0, 0, 0, 0.7f)).Rect.Stretch();
        var card = SimulatedAdOverlay.Box(root, "Card", new Color4(0.97f, 0.97f, 0.98f));
        SimulatedAdOverlay.Place(card, new Vector2(0.05f, 0.06f), new Vector2(0.95f, 0.94f));
        SimulatedAdOverlay.Text(card, "Title", t.Get("consent_title", "Your privacy choices"), 64, new Color4(0.1f, 0.12f, 0.2f), 0.90f, 0.98f, t);
        SimulatedAdOverlay.Text(card, "Intro", t.Get("consent_intro", "We and our partners use data for these purposes:"), 36,
            new Color4(0.3f, 0.3f, 0.35f), 0.85f, 0.90f, t);
        for (var i = 0; i < RegionConsentForm.PurposeCount; i++)
        {
            var top = 0.84f - i * 0.062f;
            var row = card.AddChild("Purpose" + (i + 1).ToString(CultureInfo.InvariantCulture));
            SimulatedAdOverlay.Place(row, new Vector2(0.04f, top - 0.055f), new Vector2(0.96f, top));
            var box = SimulatedAdOverlay.Box(row, "Toggle", new Color4(0.75f, 0.77f, 0.82f));
            SimulatedAdOverlay.Place(box, new Vector2(0.86f, 0.1f), new Vector2(1f, 0.9f));
            var mark = SimulatedAdOverlay.Box(box, "Mark", new Color4(0.2f, 0.62f, 0.35f));
            SimulatedAdOverlay.Place(mark, new Vector2(0.1f, 0.15f), new Vector2(0.9f, 0.85f));
            mark.GetComponent<Image>()!.RaycastTarget = false;
            mark.SetActive(false);
            window._marks[i] = mark.GetComponent<Image>();
            var label = SimulatedAdOverlay.Text(row, "Label", (i + 1).ToString(CultureInfo.InvariantCulture) + ". "
                + t.Get("consent_purpose_" + (i + 1).ToString(CultureInfo.InvariantCulture), PurposeNames[i]), 32, new Color4(0.15f, 0.15f, 0.2f), 0f, 1f, t);
            label.Rect.AnchorMax = new Vector2(0.84f, 1f);
            label.GetComponent<Label>()!.Alignment = Alignment.MiddleLeft;
            var index = i;
            box.AddComponent<Button>().OnClick.AddListener(() => window.Set(index, !window._granted[index]));
        }
        Action(card, "AcceptAll", t.Get("consent_accept_all", "Accept all"), new Vector2(0.04f, 0.02f), new Vector2(0.48f, 0.1f), new Color4(0.2f, 0.62f, 0.35f), () =>
        {
            for (var i = 0; i < RegionConsentForm.PurposeCount; i++) window.Set(i, true);
            window.Submit();
        }, t);
        window.SaveButton = Action(card, "Save", t.Get("consent_save", "Save choices"), new Vector2(0.52f, 0.02f), new Vector2(0.96f, 0.1f), new Color4(0.25f, 0.35f, 0.6f), window.Submit, t);
        return window;
    }

    private static Node Action(Node parent, string name, string text, Vector2 min, Vector2 max, Color4 color, Action click, PlatformText style)
    {
        var button = SimulatedAdOverlay.Box(parent, name, color);
        SimulatedAdOverlay.Place(button, min, max);
        SimulatedAdOverlay.Text(button, "Label", text, 44, Color4.White, 0f, 1f, style);
        button.AddComponent<Button>().OnClick.AddListener(click);
        return button;
    }

    public void Set(int index, bool granted)
    {
        _granted[index] = granted;
        _marks[index]?.Node.SetActive(granted);
    }

    public void Submit()
    {
        var done = _done;
        if (done == null) return;
        _done = null;
        var purposes = Purposes;
        Node.Destroy();
        done(purposes);
    }
}
