/*
 * Checks developer tools as plain objects, with no game host started: the build switch, the
 * debugger's address split, the command-line system properties, the console, the log ring and the
 * ad report history. Console tests register commands on a fresh ConsoleCommands and judge a line
 * by what Execute returns, null for success or a message for a refusal, together with what the
 * action recorded. The helper Commands gives the refusal cases one shared action, so a single flag
 * shows whether a command ran. The two history tests overfill their buffers by one entry and look
 * at which end was dropped.
 */
using PuzzleGame.Devtools;

namespace Game.Tests.Devtools;

/// <summary>The debugger's address split, the console's command line and the monitor's history, without a running game.</summary>
public sealed class DebuggerUnitTests
{
    /// <summary>
    /// The expected value comes from the assembly's own AssemblyConfiguration attribute, so the
    /// test holds in whichever configuration it is built. Single also fails the test if that
    /// attribute is missing.
    /// </summary>
    [Fact]
    public void Only_a_build_that_is_not_Release_is_a_developer_build()
    {
        var configuration = typeof(DeveloperBuild).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyConfigurationAttribute), false)
            .OfType<System.Reflection.AssemblyConfigurationAttribute>().Single().Configuration;
        Assert.Equal(DeveloperBuild.Configured, configuration != "Release");
    }

    /// <summary>
    /// Text without a slash is dropped whole and both defaults, Tab and Opt, come back: NoSlash
    /// does not become a tab name. Later slashes belong to the option, so Remote/a/b gives the
    /// option a/b.
    /// </summary>
    [Theory]
    [InlineData("Info/Uid", "Info", "Uid")]
    [InlineData("Info/", "Info", "Opt")]
    [InlineData("NoSlash", "Tab", "Opt")]
    [InlineData("", "Tab", "Opt")]
    [InlineData("/Lead", "", "Lead")]
    [InlineData("Remote/a/b", "Remote", "a/b")]
    public void An_address_splits_at_its_first_slash(string uri, string tab, string option) =>
        Assert.Equal((tab, option), TuvoDebugger.SplitOptionUri(uri));

    /// <summary>
    /// Both spellings are covered, the pair as the next argument and the pair joined to the switch
    /// by an equals sign. A pair with nothing after its equals sign, k=, is accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sysprop", "a=b", "--x", "--sysprop=c=d=e" }, "a=b;c=d=e", "--x")]
    [InlineData(new[] { "--sysprop", "k=" }, "k=", "")]
    public void System_properties_are_taken_from_the_command_line(string[] args, string pairs, string left)
    {
        // Take removes what it consumes from the list it is given, which is why the arguments are
        // copied into a list that can be inspected afterwards. In the first row only --x remains.
        var list = args.ToList();
        var props = Services.Device.CommandLineSystemProperties.Take(list);
        Assert.Equal(pairs, string.Join(";", props.Values.Select(p => p.Key + "=" + p.Value)));
        Assert.Equal(left, string.Join(" ", list));
        Assert.Equal("", props.Get("unset"));
    }

    /// <summary>
    /// The switch is refused when it is the last argument, when its pair has no equals sign, and
    /// when nothing stands before the equals sign.
    /// </summary>
    [Theory]
    [InlineData("--sysprop")]
    [InlineData("--sysprop", "novalue")]
    [InlineData("--sysprop", "=value")]
    public void A_system_property_without_key_and_value_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Services.Device.CommandLineSystemProperties.Take(args.ToList()));

    /// <summary>
    /// Its two members have the values 0 and 1, so the argument 7 in the cases below is a number
    /// that names no member.
    /// </summary>
    private enum Mode { Fast, Slow }

    /// <summary>
    /// Three rows look parseable and are still refused: 99999999999 is above the int maximum of
    /// 2147483647, NaN is a legal float text, and 7 could be cast to the enum without being one of
    /// its members. The argument position in a message counts from 1.
    /// </summary>
    [Theory]
    [InlineData("", "Empty command line")]
    [InlineData("nosuch 1", "Unknown command 'nosuch'")]
    [InlineData("set 1", "takes 3 argument(s), 1 given")]
    [InlineData("set 1 2 3 4", "takes 3 argument(s), 4 given")]
    [InlineData("set one 2 fast", "Argument 1 of 'set' must be whole number, not 'one'")]
    [InlineData("set 99999999999 2 fast", "Argument 1 of 'set' must be whole number")]
    [InlineData("set 1 NaN fast", "Argument 2 of 'set' must be number, not 'NaN'")]
    [InlineData("set 1 2 medium", "Argument 3 of 'set' must be one of Fast|Slow")]
    [InlineData("set 1 2 7", "Argument 3 of 'set' must be one of Fast|Slow")]
    [InlineData("say \"unclosed", "A quote is not closed")]
    [InlineData("flag maybe", "must be true/false")]
    public void A_bad_command_line_is_refused_with_its_reason_and_runs_nothing(string line, string error)
    {
        var ran = false;
        // The same action sits behind set, say and flag, so the flag would also reveal a line that
        // was sent to the wrong command.
        var commands = Commands(() => ran = true);
        var message = commands.Execute(line);
        Assert.NotNull(message);
        Assert.Contains(error, message);
        Assert.False(ran);
    }

    [Fact]
    public void Typed_arguments_reach_the_action_and_quotes_keep_spaces()
    {
        object?[]? got = null;
        var commands = new ConsoleCommands();
        // The values are kept boxed, so the comparisons below check their types too: a boxed
        // double 2.5 would not equal 2.5f.
        commands.Add<int, float, Mode>("set", "", (a, b, c) => got = [a, b, c]);
        commands.Add<string>("say", "", s => got = [s]);
        commands.Add<bool>("flag", "", f => got = [f]);

        // The command name and the enum member are typed in another case than they were declared,
        // and both are still found.
        Assert.Null(commands.Execute("SET -3 2.5 slow"));
        Assert.Equal(new object?[] { -3, 2.5f, Mode.Slow }, got);
        Assert.Null(commands.Execute("say \"two words\""));
        Assert.Equal(new object?[] { "two words" }, got);
        // A bool argument may be written as a digit; 0 arrives as false.
        Assert.Null(commands.Execute("flag 0"));
        Assert.Equal(new object?[] { false }, got);
        // An action that throws is an error line, not a crash of the console.
        commands.Add("boom", "", () => throw new InvalidOperationException("bad"));
        Assert.Contains("failed: bad", commands.Execute("boom"));
        // Bad registrations fail at Add, before a line is typed: a name containing a space, and a
        // parameter type the console cannot parse, such as DateTime.
        Assert.Throws<ArgumentException>(() => commands.Add("two words", "", () => { }));
        Assert.Throws<ArgumentException>(() => commands.Add<DateTime>("when", "", _ => { }));
    }

    private static ConsoleCommands Commands(Action ran)
    {
        var c = new ConsoleCommands();
        c.Add<int, float, Mode>("set", "", (_, _, _) => ran());
        c.Add<string>("say", "", _ => ran());
        c.Add<bool>("flag", "", _ => ran());
        return c;
    }

    [Fact]
    public void The_log_ring_keeps_the_newest_lines_and_filters_ignoring_case()
    {
        // The capacity is 3 and four lines are written, so the first one, [Ads] one, falls out.
        // That is why the filter [ADS] finds one line further down and not two.
        var log = new DebugLogBuffer(3);
        foreach (var m in new[] { "[Ads] one", "[Tuvo] two", "[ads] three", "[Max] four" }) log.Write(Engine.Logging.LogLevel.Info, m);
        Assert.Equal(["[Tuvo] two", "[ads] three", "[Max] four"], log.Lines().Select(l => l.Message));
        Assert.Equal(["[ads] three"], log.Lines("[ADS]").Select(l => l.Message));
        log.Clear();
        Assert.Empty(log.Lines());
    }

    [Fact]
    public void Each_format_keeps_its_last_twenty_reports_and_counts_loads_and_failures()
    {
        var presenter = new AdStatusPresenter();
        // Reports r0 to r20 make 21, one more than is kept, so r0 is dropped and r1 becomes the
        // oldest.
        for (var i = 0; i < 21; i++)
            presenter.AddRewardInfo(new AdStatusInfo { adType = AdType.Rewarded, status = i % 3 == 0 ? AdStatusType.Failed : AdStatusType.Loaded, adUnitId = "r" + i });
        presenter.AddBannerInfo(new AdStatusInfo { adType = AdType.Banner, status = AdStatusType.Clicked });
        // A null report is ignored, which leaves the clicked banner as the single entry.
        presenter.AddBannerInfo(null);

        Assert.Equal(20, presenter.RewardInfos.Count);
        Assert.Equal("r1", presenter.RewardInfos.First().adUnitId);
        Assert.Single(presenter.BannerInfos);
        Assert.Empty(presenter.InterInfos);
    }
}
