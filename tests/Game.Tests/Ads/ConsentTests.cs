/*
 * Feeds scripted answers into the consent flow and checks the status handed back, the stored
 * "DmaResult", the signals given to the backends and the "dma_gg" events. Run sets the form's
 * answer and purposes, starts the flow and returns its one status. Preferences and backends live
 * through a whole test, so calling Run again shows what happens when a result repeats or changes.
 * Other tests call the mapping helpers or the desktop form directly, without the flow.
 */
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Consent;

namespace Game.Tests.Ads;

/// <summary>A consent form that answers what the test tells it, at once or when the test releases it.</summary>
internal sealed class ScriptedConsentForm : IConsentForm
{
    public string Purposes { get; set; } = "";
    /// <summary>
    /// When null, the request is not answered; its callback is kept in Pending for the test to
    /// invoke later.
    /// </summary>
    public string? Answer { get; set; }
    public Action<string>? Pending { get; private set; }
    public int Requests { get; private set; }

    /// <summary>
    /// Calling back before returning exercises a flow whose answer arrives inside its own request,
    /// so callers must be ready for that order.
    /// </summary>
    public void Request(string deviceId, int debugGeography, Action<string> answer)
    {
        Requests++;
        if (Answer != null) answer(Answer);
        else Pending = answer;
    }

    public string GetPurposesValue() => Purposes;
}

/// <summary>The consent flow over a scripted form: the status to the caller, the four signals, "DmaResult" and "dma_gg".</summary>
public sealed class ConsentTests : AdsFixture
{
    private readonly ScriptedConsentForm _form = new();

    /// <summary>
    /// Replaces the environment after the base constructor has run, keeping the fixture's
    /// preferences and network and adding the form. The form already exists, since C# runs field
    /// initialisers before constructors.
    /// </summary>
    public ConsentTests() => TuvoSDK.Environment = new SdkEnvironment { Preferences = Prefs, AdNetwork = Network, ConsentForm = _form };

    /// <summary>
    /// A rule has four comma-separated parts, one per signal in result order; "&amp;" joins
    /// purposes that must all be granted, and 0 or an empty part asks for nothing. With
    /// "10000000000" and "1,0,3&amp;4,1&amp;7", purpose 1 is granted, 0 passes, 3&amp;4 and 1&amp;7
    /// fail, giving "1100". An empty rule yields the same results as that one in these rows. Three
    /// or five parts give "0000", and purpose 12 counts as not granted even when all eleven digits
    /// are 1.
    /// </summary>
    public static TheoryData<string, string, string> Mapping => new()
    {
        // purposes granted, rule, result (ad storage, analytics storage, ad personalisation, ad user data)
        { "10110010000", "", "1111" },
        { "1", "", "1100" },
        { "10000000000", "1,0,3&4,1&7", "1100" },
        { "00110010000", "", "0110" },
        { "11111111111", " 1 , 0 , 3 & 4 , 1 & 7 ", "1111" },
        { "11111111111", "1,0,3", "0000" },
        { "11111111111", "1,2,3,4,5", "0000" },
        { "11111111111", "12,0,0,0", "0111" },
        { "00000000000", "0,,0,0", "1111" },
        { "0000000000011111", "11,0,0,0", "0111" },
    };

    [Theory]
    [MemberData(nameof(Mapping))]
    public void Purposes_map_to_the_four_consent_signals_by_the_rule(string purposes, string rule, string result) =>
        Assert.Equal(result, GoogleDMAHelper.MapResult(GoogleDMAHelper.Normalise(purposes), rule));

    [Theory]
    [InlineData("", false), InlineData("1", true), InlineData("0101", true), InlineData("01a1", false), InlineData("1 1", false)]
    public void Only_a_text_of_zeros_and_ones_counts_as_inside_the_eea(string purposes, bool inside) =>
        Assert.Equal(inside, GoogleDMAHelper.IsInsideEea(purposes));

    /// <summary>
    /// Runs one complete flow with an immediate answer. Assert.Single also proves that the status
    /// callback came exactly once, on failures as well.
    /// </summary>
    private int Run(string answer, string purposes, string rule = "")
    {
        var statuses = new List<int>();
        _form.Answer = answer;
        _form.Purposes = purposes;
        Host.Run(() => TuvoConsent.StartConsent(statuses.Add, "", -1, rule, false));
        Host.Step();
        return Assert.Single(statuses);
    }

    [Fact]
    public void Inside_the_eea_the_signals_are_set_every_time_and_dma_gg_is_sent_only_when_the_result_changes()
    {
        Assert.Equal(3, Run(RegionConsentForm.Message(3, "You have already obtained the consent."), "10110010000"));
        Assert.Equal(3, Run(RegionConsentForm.Message(3, "You have already obtained the consent."), "10110010000"));
        Assert.Equal("1111", Prefs.GetString(GoogleDMAHelper.DmaResultKey, ""));
        // The second identical run finds "1111" already stored and sends no event, yet the sharing
        // report below is made on both runs.
        var dma = Assert.Single(AppServicesEvents("dma_gg"));
        Assert.Equal("10110010000", (string?)dma["params"]!["purpose"]);
        Assert.Equal("1111", (string?)dma["params"]!["result"]);
        Assert.Equal(2, Backends.Attribution.SharingReports);
        Assert.True(Backends.AppServices.Consent["ad_user_data"]);

        // Only purpose 1 is granted now, so the result moves from "1111" to "1100" and a second
        // event goes out. Ad personalisation is the third digit, hence false.
        Assert.Equal(3, Run(RegionConsentForm.Message(3, "ok"), "1"));
        Assert.Equal("1100", Prefs.GetString(GoogleDMAHelper.DmaResultKey, ""));
        Assert.Equal(2, AppServicesEvents("dma_gg").Count);
        Assert.False(Backends.AppServices.Consent["ad_personalization"]);
    }

    [Fact]
    public void Outside_the_eea_only_a_change_to_not_eea_is_reported()
    {
        // The first answer stores the not-EEA mark and makes one sharing report; the repeat finds
        // the mark and reports nothing more. No consent signals are set on this path.
        Assert.Equal(1, Run(RegionConsentForm.Message(1, "not required"), ""));
        Assert.Equal(1, Run(RegionConsentForm.Message(1, "not required"), ""));
        Assert.Equal(GoogleDMAHelper.NotEea, Prefs.GetString(GoogleDMAHelper.DmaResultKey, ""));
        Assert.Equal(1, Backends.Attribution.SharingReports);
        Assert.Empty(Backends.AppServices.Consent);
        Assert.Empty(AppServicesEvents("dma_gg"));
    }

    /// <summary>
    /// A status written as the text "3" is read as a number, while a missing status, another action
    /// or broken JSON falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("{\"action\":\"gdpr\", \"data\": {\"status\":\"3\", \"msg\":\"x\" }}", 3)]
    [InlineData("{\"action\":\"gdpr\", \"data\": {\"msg\":\"x\" }}", 0)]
    [InlineData("{\"action\":\"other\", \"data\": {\"status\":3 }}", 0)]
    [InlineData("not json", 0)]
    public void Answers_give_their_status_and_anything_else_gives_unknown(string answer, int status) => Assert.Equal(status, Run(answer, ""));

    [Fact]
    public void A_rule_naming_something_that_is_not_a_purpose_number_ends_the_flow_with_unknown()
    {
        // The message carries status 3, but the "x" fails while the rule is being read; the error
        // is logged and the caller still gets its one callback, with 0.
        Assert.Equal(0, Run(RegionConsentForm.Message(3, "ok"), "11111111111", "x,0,0,0"));
        Assert.Contains(Lines, l => l.Contains("Parse callback Error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_form_inside_the_eea_asks_with_eleven_toggles_and_answers_obtained_with_the_choices()
    {
        var form = new RegionConsentForm(World, "DE");
        string? answer = null;
        Host.Run(() => form.Request("", 1, a => answer = a));
        var window = form.Window!;
        Assert.Equal(11, window.Node.FindDeep("Card")!.Children.Count(c => c.Name.StartsWith("Purpose", StringComparison.Ordinal)));
        // Set counts from zero, so 0 and 6 are purposes 1 and 7, which are the two ones in
        // "10000010000".
        Host.Run(() => { window.Set(0, true); window.Set(6, true); window.Submit(); });
        Assert.Equal(RegionConsentForm.Message(3, "You have already obtained the consent."), answer);
        Assert.Equal("10000010000", form.GetPurposesValue());
        Host.Step();
        Assert.True(window.Node.IsDestroyed);

        var outside = new RegionConsentForm(World, "US");
        answer = null;
        Host.Run(() => outside.Request("", 1, a => answer = a));
        Assert.Null(outside.Window);
        // Outside the EEA no window opens and the answer comes only after the lookup time; the
        // extra 0.1 second steps safely past it.
        Host.StepSeconds(outside.LookupSeconds + 0.1);
        Assert.Contains("\"status\":1", answer);
    }
}
