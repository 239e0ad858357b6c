using System.Globalization;

namespace Game.Tests.Shards;

/// <summary>
/// Which shard runs a test, by its display name (a theory's row by its own, arguments and all). The tests
/// of the weight table (seconds each took in a measured run) are dealt heaviest first, each to the shard
/// with the least weight so far (the lower number on a tie), so the shards finish close together; a test
/// the table does not know (a new one, or one too quick to weigh) goes by a stable hash of its name. The
/// answer depends only on the table, the name and the shard count, never on the process.
/// </summary>
public sealed class ShardPlan
{
    /// <summary>The table built into the shard assemblies (TestWeights.txt beside this file).</summary>
    public static ShardPlan Default { get; } = new(ReadBuiltInTable());

    private readonly IReadOnlyList<(string Test, double Seconds)> _weights;
    private readonly Dictionary<int, Dictionary<string, int>> _byCount = new();
    private readonly object _gate = new();

    public ShardPlan(IEnumerable<(string Test, double Seconds)> weights)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<(string, double)>();
        foreach (var (name, seconds) in weights)
        {
            if (!double.IsFinite(seconds) || seconds < 0) throw new ArgumentException($"the weight of {name} is not a number of seconds: {seconds}");
            if (!seen.Add(name)) throw new ArgumentException($"{name} is weighed twice");
            list.Add((name, seconds));
        }
        _weights = list.OrderByDescending(w => w.Item2).ThenBy(w => w.Item1, StringComparer.Ordinal).ToList();
    }

    /// <summary>The shard (1 to <paramref name="count"/>) that runs the test named <paramref name="testName"/>.</summary>
    public int ShardOf(string testName, int count)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "there is at least one shard");
        return Assignment(count).TryGetValue(testName, out var shard) ? shard : 1 + (int)(StableHash(testName) % (uint)count);
    }

    /// <summary>The seconds of the table's tests that each shard runs.</summary>
    public double[] Loads(int count)
    {
        var loads = new double[count];
        foreach (var (name, seconds) in _weights) loads[ShardOf(name, count) - 1] += seconds;
        return loads;
    }

    private Dictionary<string, int> Assignment(int count)
    {
        lock (_gate)
        {
            if (_byCount.TryGetValue(count, out var known)) return known;
            var loads = new double[count];
            var plan = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (name, seconds) in _weights)
            {
                var least = 0;
                for (var i = 1; i < count; i++)
                    if (loads[i] < loads[least]) least = i;
                loads[least] += seconds;
                plan[name] = least + 1;
            }
            _byCount[count] = plan;
            return plan;
        }
    }

    /// <summary>FNV-1a over the name's characters: the same in every process, unlike string hashes.</summary>
    public static uint StableHash(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name) hash = (hash ^ c) * 16777619u;
        return hash;
    }

    /// <summary>
    /// Reads "SECONDS NAME" lines, the name being the rest of the line (display names hold spaces);
    /// blank lines and lines starting with # are skipped. A line that is neither is an error naming its
    /// number, so a damaged table fails every shard instead of quietly moving tests.
    /// </summary>
    public static List<(string Test, double Seconds)> Parse(TextReader reader)
    {
        var list = new List<(string, double)>();
        var number = 0;
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            number++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var gap = text.IndexOfAny([' ', '\t']);
            if (gap < 0 || !double.TryParse(text.AsSpan(0, gap), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
                throw new FormatException($"test weights, line {number}: \"{text}\" is not \"SECONDS NAME\"");
            list.Add((text[gap..].Trim(), seconds));
        }
        return list;
    }

    private static List<(string, double)> ReadBuiltInTable()
    {
        using var stream = typeof(ShardPlan).Assembly.GetManifestResourceStream(TableResource)
            ?? throw new InvalidOperationException($"{typeof(ShardPlan).Assembly.GetName().Name} has no {TableResource}");
        using var reader = new StreamReader(stream);
        return Parse(reader);
    }

    public const string TableResource = "Game.Tests.Shards.TestWeights.txt";
}
