/*
 * Tests that sharding neither loses nor repeats a test, and that the plan behind it deals as
 * described. The first test runs real xunit discovery over this assembly, once unfiltered and once
 * for each shard number, and compares the cases found; it goes through ShardPlan.Default and so
 * uses the built-in weight table. The nested classes supply the source provider, options and
 * message sink that discovery needs. The remaining tests build plans from small tables or parse
 * text directly.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests.Shards;

public sealed class ShardPlanTests
{
    [Fact]
    public void The_shards_together_find_every_test_of_the_game_tests_once()
    {
        // The game's tests as one project finds them, against what each shard finds.
        var assembly = Reflector.Wrap(typeof(ShardPlanTests).Assembly);
        // Only the count is taken from the metadata. The loop below sets each shard number itself,
        // so the result does not depend on which shard runs this test.
        var count = Shard.Of(assembly).Count;
        var all = Discover(new XunitTestFrameworkDiscoverer(assembly, new NoSources(), new NullMessageSink()));
        Assert.NotEmpty(all);
        Assert.Contains(all, id => id.Contains(nameof(The_shards_together_find_every_test_of_the_game_tests_once), StringComparison.Ordinal));
        var seen = new Dictionary<string, int>();
        for (var k = 1; k <= count; k++)
            foreach (var id in Discover(new ShardDiscoverer(assembly, new NoSources(), new NullMessageSink(), new Shard(k, count))))
                Assert.True(seen.TryAdd(id, k), $"{id} is found by shard {k} and by shard {seen.GetValueOrDefault(id)}");
        // TryAdd above rules out a case found twice; this comparison rules out one found by no
        // shard. Both sides are sorted because the order of discovery does not matter.
        Assert.Equal(all.Order(StringComparer.Ordinal), seen.Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>What <paramref name="discoverer"/> finds, one entry (display name and unique id) per test case.</summary>
    private static List<string> Discover(ITestFrameworkDiscoverer discoverer)
    {
        using var sink = new DiscoverySink();
        // Find can return before discovery ends, and the cases arrive through the sink, so Found
        // is read only after Done is set.
        discoverer.Find(false, sink, new DiscoveryOptions());
        Assert.True(sink.Done.Wait(TimeSpan.FromMinutes(2)), "discovery did not finish");
        // The unique id keeps cases apart that share a display name.
        return sink.Found.Select(t => t.DisplayName + "|" + t.UniqueID).ToList();
    }

    private sealed class NoSources : LongLivedMarshalByRefObject, ISourceInformationProvider
    {
        public ISourceInformation GetSourceInformation(ITestCase testCase) => new SourceInformation();
        public void Dispose() { }
    }

    private sealed class DiscoveryOptions : ITestFrameworkDiscoveryOptions
    {
        private readonly Dictionary<string, object?> _values = new();
        /// <summary>
        /// An option that was not set comes back as its type's default, null for a nullable one,
        /// which leaves xunit to apply its own default.
        /// </summary>
        public TValue GetValue<TValue>(string name) => _values.TryGetValue(name, out var v) && v is TValue t ? t : default!;
        public void SetValue<TValue>(string name, TValue value) => _values[name] = value;
    }

    private sealed class DiscoverySink : LongLivedMarshalByRefObject, IMessageSink, IDisposable
    {
        public List<ITestCase> Found { get; } = new();
        public ManualResetEventSlim Done { get; } = new();

        /// <summary>
        /// Messages may arrive on another thread, hence the lock around the list. Returning true
        /// tells xunit to carry on.
        /// </summary>
        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestCaseDiscoveryMessage found) lock (Found) Found.Add(found.TestCase);
            else if (message is IDiscoveryCompleteMessage) Done.Set();
            return true;
        }

        public void Dispose() => Done.Dispose();
    }

    /// <summary>
    /// The weights add up to 36 and no two are equal. Dealt to two shards they end at 18 and 18, to
    /// three at 12 each, and to four at 10, 9, 9 and 8.
    /// </summary>
    private static readonly (string, double)[] Table =
    [
        ("Heavy.A.Plays(level: 1)", 10), ("Heavy.A.Plays(level: 2)", 9), ("Mid.C.Opens", 6), ("Mid.D.Opens", 5), ("Light.E.Shows", 3), ("Light.F.Shows", 2), ("Light.G.Shows", 1),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_table_is_dealt_heaviest_first_to_the_lightest_shard(int count)
    {
        var plan = new ShardPlan(Table);
        // By hand: each class in turn to the shard that has the least so far.
        var expected = new double[count];
        foreach (var (name, seconds) in Table.OrderByDescending(t => t.Item2))
        {
            // IndexOf finds the first minimum, so a tie goes to the lower shard, as in the plan.
            // With two shards, weight 3 meets loads of 15 and 15 and goes to shard 1.
            var least = Array.IndexOf(expected, expected.Min());
            expected[least] += seconds;
            Assert.Equal(least + 1, plan.ShardOf(name, count));
        }
        // Exact comparison works because the weights are small whole numbers, whose sums a double
        // holds exactly.
        Assert.Equal(expected, plan.Loads(count));
        Assert.Equal(Table.Sum(t => t.Item2), plan.Loads(count).Sum(), 6);
    }

    [Fact]
    public void The_plan_depends_on_the_weights_and_names_alone()
    {
        // The order of the table's lines and ties between equal weights change nothing, and a plan asked
        // again, or made again, gives the same shards.
        var ties = Table.Append(("Tie.X", 3)).Append(("Tie.Y", 3)).ToArray();
        var forward = new ShardPlan(ties);
        // Light.E.Shows, Tie.X and Tie.Y all weigh 3. With three shards they meet loads of 10, 9
        // and 11 and go, in name order, to shards 2, 1 and 3. Dealt in reversed input order
        // instead, Tie.Y would land on shard 2.
        var backward = new ShardPlan(ties.Reverse());
        foreach (var count in new[] { 2, 3, 5 })
            foreach (var (name, _) in ties)
                Assert.Equal(forward.ShardOf(name, count), backward.ShardOf(name, count));
        Assert.Equal(new ShardPlan(ties).ShardOf("Tie.Y", 3), forward.ShardOf("Tie.Y", 3));
    }

    [Fact]
    public void A_test_the_table_does_not_know_goes_by_the_stable_hash_of_its_name()
    {
        var plan = new ShardPlan(Table);
        // FNV-1a of "New.Tests.Run" worked out by hand.
        Assert.Equal(0x1F98C959u, ShardPlan.StableHash("New.Tests.Run"));
        // The remainder is taken unsigned, so it cannot be negative, and adding 1 makes shard
        // numbers start at 1. For three shards the remainder is 2, which gives shard 3.
        foreach (var count in new[] { 1, 2, 3, 4, 7 })
            Assert.Equal(1 + (int)(0x1F98C959u % (uint)count), plan.ShardOf("New.Tests.Run", count));
    }

    /// <summary>
    /// The rows fail for different reasons: a word in place of the seconds, a number with no name
    /// after it, and a decimal comma, which the invariant culture rejects. The second row also
    /// shows that comments and blank lines count towards the line number.
    /// </summary>
    [Theory]
    [InlineData("12.5 Some.Tests.A\nnot-a-number Some.Tests.B", 2)]
    [InlineData("# measured\n\n3", 3)]
    [InlineData("3.5\tA.B.C(x: 1)\n,5 A.B.D", 2)]
    public void A_damaged_table_line_is_an_error_that_names_it(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => ShardPlan.Parse(new StringReader(text)));
        Assert.Contains($"line {line}:", e.Message);
    }

    [Fact]
    public void The_table_reads_seconds_and_whole_test_names_past_comments_and_blank_lines()
    {
        var read = ShardPlan.Parse(new StringReader(
            "# seconds test\n\n  12.5\tGame.Tests.Menu.MainViewTests.Opens\n0.25 Game.Tests.Play.Other+Nested.Plays(psd: \"10150\", type: MainLine)  \n"));
        // Only the first gap splits a line, so the space between the arguments stays in the name.
        // Entries keep the order of the text; sorting is left to the constructor.
        Assert.Equal([("Game.Tests.Menu.MainViewTests.Opens", 12.5), ("Game.Tests.Play.Other+Nested.Plays(psd: \"10150\", type: MainLine)", 0.25)], read);
        // Parse does not look for repeated names or unusable weights; the constructor refuses
        // them.
        Assert.Throws<ArgumentException>(() => new ShardPlan([("A.B", 1), ("A.B", 2)]));
        Assert.Throws<ArgumentException>(() => new ShardPlan([("A.B", double.NaN)]));
    }
}
