namespace Services.Device;

/// <summary>The device's system properties (key to text); an unset key reads as the empty text.</summary>
public interface ISystemProperties
{
    string Get(string key);
}

/// <summary>
/// The desktop's system properties: the pairs given on the command line ("--sysprop key=value"),
/// nothing else. Keys are matched exactly.
/// </summary>
public sealed class CommandLineSystemProperties : ISystemProperties
{
    public const string Option = "--sysprop";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public CommandLineSystemProperties(IEnumerable<KeyValuePair<string, string>>? values = null)
    {
        if (values == null) return;
        foreach (var (key, value) in values) _values[key] = value;
    }

    public string Get(string key) => key != null && _values.TryGetValue(key, out var v) ? v : "";

    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>
    /// Takes every "--sysprop key=value" (or "--sysprop=key=value") out of <paramref name="args"/>.
    /// A pair without "=" or with an empty key is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static CommandLineSystemProperties Take(List<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var pairs = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < args.Count;)
        {
            string? pair = null;
            if (args[i] == Option)
            {
                if (i + 1 >= args.Count) throw new ArgumentException(Option + " needs key=value.");
                pair = args[i + 1];
                args.RemoveRange(i, 2);
            }
            else if (args[i].StartsWith(Option + "=", StringComparison.Ordinal))
            {
                pair = args[i][(Option.Length + 1)..];
                args.RemoveAt(i);
            }
            else
            {
                i++;
                continue;
            }
            var eq = pair.IndexOf('=');
            if (eq <= 0) throw new ArgumentException(Option + " needs key=value, not '" + pair + "'.");
            pairs.Add(new(pair[..eq], pair[(eq + 1)..]));
        }
        return new CommandLineSystemProperties(pairs);
    }
}
