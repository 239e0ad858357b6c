/*
 * Stores console commands by name, ignoring case, and runs them from a typed line. The Add
 * overloads wrap a typed action into one that takes an object array, and Register checks and
 * stores it. Execute calls Parse, which cuts the line with Split, looks the command up, checks the
 * argument count and converts the words with TryConvert; the action runs only if all of that
 * succeeds. Errors in a line come back as text, while a faulty registration throws. IsSupported
 * and TryConvert must accept the same types.
 */
using System.Globalization;
using System.Text;

namespace PuzzleGame.Devtools;

/// <summary>
/// The console's command registry: a name, a description and an action of up to three typed
/// arguments, parsed from the command line. Parsing never throws: a bad line comes back as its error.
/// </summary>
public sealed class ConsoleCommands
{
    public const int MaxArguments = 3;

    /// <summary>
    /// ArgumentTypes sets the number and order of the arguments; Invoke expects an array that
    /// matches it in both, as Parse builds it.
    /// </summary>
    public sealed record Command(string Name, string Description, Type[] ArgumentTypes, Action<object?[]> Invoke);

    private readonly Dictionary<string, Command> _commands = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyCollection<Command> All => _commands.Values;
    public bool Has(string name) => _commands.ContainsKey(name);

    public void Add(string command, string description, Action action) =>
        Register(command, description, [], _ => action());

    /// <summary>
    /// The cast unboxes value types, which needs the exact type: TryConvert therefore stores an int
    /// for int and a long for long. The count check in Parse makes sure that a[0] exists.
    /// </summary>
    public void Add<T1>(string command, string description, Action<T1> action) =>
        Register(command, description, [typeof(T1)], a => action((T1)a[0]!));

    public void Add<T1, T2>(string command, string description, Action<T1, T2> action) =>
        Register(command, description, [typeof(T1), typeof(T2)], a => action((T1)a[0]!, (T2)a[1]!));

    public void Add<T1, T2, T3>(string command, string description, Action<T1, T2, T3> action) =>
        Register(command, description, [typeof(T1), typeof(T2), typeof(T3)], a => action((T1)a[0]!, (T2)a[1]!, (T3)a[2]!));

    private void Register(string command, string description, Type[] types, Action<object?[]> invoke)
    {
        // Unquoted text is split at white space, so a name containing any would not be found.
        if (string.IsNullOrWhiteSpace(command) || command.Any(char.IsWhiteSpace))
            throw new ArgumentException("A console command is one word: '" + command + "'.", nameof(command));
        ArgumentNullException.ThrowIfNull(invoke);
        // Refuses an unusable type at registration, because TryConvert would later turn down any
        // word given for it.
        foreach (var t in types)
            if (!IsSupported(t)) throw new ArgumentException("A console argument cannot be of type " + t.Name + ".", nameof(command));
        // Registering a name again, in any letter case, replaces the earlier command.
        _commands[command] = new Command(command, description ?? "", types, invoke);
    }

    /// <summary>Argument types the command line can spell: text, whole and decimal numbers, true/false and enumerations.</summary>
    public static bool IsSupported(Type t) =>
        t == typeof(string) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t.IsEnum;

    /// <summary>
    /// Runs one command line. Returns null when the command ran, otherwise the error to show (unknown
    /// command, wrong number of arguments, an argument of the wrong type). An action that throws is
    /// reported as an error too.
    /// </summary>
    public string? Execute(string line)
    {
        var parsed = Parse(line, out var error);
        if (parsed == null) return error;
        var (command, args) = parsed.Value;
        try
        {
            // Parsing is finished by now, so an exception caught below comes from running the
            // command; it becomes an error text and does not reach the caller.
            command.Invoke(args);
            return null;
        }
        catch (Exception e)
        {
            return "Command '" + command.Name + "' failed: " + e.Message;
        }
    }

    /// <summary>Finds the command and converts its arguments; null with the error when the line does not fit.</summary>
    public (Command Command, object?[] Args)? Parse(string line, out string? error)
    {
        error = null;
        var words = Split(line, out var splitError);
        // Checked ahead of the word count, as Split also returns no words for an unclosed quote
        // and the line would be reported as empty.
        if (splitError != null) { error = splitError; return null; }
        if (words.Count == 0) { error = "Empty command line."; return null; }
        if (!_commands.TryGetValue(words[0], out var command)) { error = "Unknown command '" + words[0] + "'. Type 'help' for the list."; return null; }
        // The first word is the name: "speed 1.5" gives two words and one argument.
        var given = words.Count - 1;
        if (given != command.ArgumentTypes.Length)
        {
            error = string.Format(CultureInfo.InvariantCulture, "'{0}' takes {1} argument(s), {2} given: {3}", command.Name,
                command.ArgumentTypes.Length, given, Usage(command));
            return null;
        }
        var args = new object?[given];
        for (var i = 0; i < given; i++)
        {
            // The first word that does not convert ends the parse; the error gives its position
            // counted from 1.
            if (!TryConvert(words[i + 1], command.ArgumentTypes[i], out args[i]))
            {
                error = string.Format(CultureInfo.InvariantCulture, "Argument {0} of '{1}' must be {2}, not '{3}'.", i + 1, command.Name,
                    TypeName(command.ArgumentTypes[i]), words[i + 1]);
                return null;
            }
        }
        return (command, args);
    }

    /// <summary>
    /// Shared by the help list and the wrong-count error, so both describe a command in the same
    /// way.
    /// </summary>
    public static string Usage(Command c) =>
        c.Name + string.Concat(c.ArgumentTypes.Select(t => " <" + TypeName(t) + ">"));

    private static string TypeName(Type t) => t == typeof(string) ? "text" : t == typeof(int) || t == typeof(long) ? "whole number"
        : t == typeof(float) || t == typeof(double) ? "number" : t == typeof(bool) ? "true/false" : "one of " + string.Join("|", Enum.GetNames(t));

    public static bool TryConvert(string word, Type type, out object? value)
    {
        // The invariant culture makes the point the decimal separator whatever the device's
        // language.
        var c = CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string)) { value = word; return true; }
        if (type == typeof(int) && int.TryParse(word, NumberStyles.Integer, c, out var i)) { value = i; return true; }
        if (type == typeof(long) && long.TryParse(word, NumberStyles.Integer, c, out var l)) { value = l; return true; }
        // A value too large for a float, such as 1e50, can parse as infinity; IsFinite refuses
        // that as well as NaN.
        if (type == typeof(float) && float.TryParse(word, NumberStyles.Float, c, out var f) && float.IsFinite(f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(word, NumberStyles.Float, c, out var d) && double.IsFinite(d)) { value = d; return true; }
        if (type == typeof(bool))
        {
            if (word is "1" || word.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
            if (word is "0" || word.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
            return false;
        }
        // Words made of digits and '-' alone are refused, although Enum.TryParse would read them
        // as numeric values. IsDefined then drops results that have no member, such as a
        // comma-separated combination without a name of its own.
        if (type.IsEnum && !word.All(ch => char.IsAsciiDigit(ch) || ch == '-')
            && Enum.TryParse(type, word, ignoreCase: true, out var e) && Enum.IsDefined(type, e!)) { value = e; return true; }
        return false;
    }

    /// <summary>Words split at white space; "double quotes" keep spaces inside one word.</summary>
    public static List<string> Split(string? line, out string? error)
    {
        error = null;
        var words = new List<string>();
        if (string.IsNullOrWhiteSpace(line)) return words;
        var word = new StringBuilder();
        var quoted = false;
        var inWord = false;
        foreach (var ch in line)
        {
            // The quote itself is not kept. Setting inWord lets "" stand for an empty argument,
            // and quoted text joins what touches it: a"b c"d becomes the one word ab cd.
            if (ch == '"') { quoted = !quoted; inWord = true; continue; }
            if (char.IsWhiteSpace(ch) && !quoted)
            {
                // inWord decides rather than the length, so an empty quoted word is kept while
                // repeated spaces add nothing.
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
                continue;
            }
            word.Append(ch);
            inWord = true;
        }
        if (quoted) { error = "A quote is not closed."; return new List<string>(); }
        // Adds a last word that no white space followed, which the loop has not stored.
        if (inWord) words.Add(word.ToString());
        return words;
    }
}
