/*
 * Reads the command line into one BuildOptions, hands it to ContentBuild.Run and prints counts
 * from the result. Parsing finishes before the build starts, so a bad option stops the program
 * before anything is built. The exit code is 0 on success and 2 when an argument, number format or
 * file error is caught.
 */
using System.Globalization;
using ContentBuilder.Output;
using PuzzleGame.App;

namespace ContentBuilder;

/// <summary>
/// Builds the sample content. Options: --cdn &lt;folder&gt; (the CDN tree), --builtin &lt;folder&gt; (the app's
/// shipped files to refresh), --settings &lt;GameSettings.json&gt;, --seed &lt;n&gt;, --levels &lt;n&gt; (main line), --dailies &lt;n&gt; (the calendar's own pictures).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var o = new BuildOptions();
            for (var i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own i++ then steps past it and it is not
                // read as an option: "--seed 7" at i = 0 returns "7" and parsing goes on at 2.
                // Call it once per option.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--cdn": o = o with { CdnRoot = Path.GetFullPath(Value()) }; break;
                    case "--builtin": o = o with { BuiltInRoot = Path.GetFullPath(Value()) }; break;
                    case "--settings": o = o with { Settings = GameSettings.Parse(File.ReadAllText(Value())) }; break;
                    case "--seed": o = o with { Seed = int.Parse(Value(), CultureInfo.InvariantCulture) }; break;
                    case "--levels": o = o with { LevelCount = int.Parse(Value(), CultureInfo.InvariantCulture) }; break;
                    case "--dailies": o = o with { DailyCount = int.Parse(Value(), CultureInfo.InvariantCulture) }; break;
                    default: throw new ArgumentException($"Unknown option '{args[i]}'.");
                }
            }
            // Either output alone is enough.
            if (o.CdnRoot == null && o.BuiltInRoot == null) throw new ArgumentException("Give --cdn and/or --builtin.");
            var r = ContentBuild.Run(o);
            Console.WriteLine($"Built {r.Levels.Count} levels, {r.Bundles.Count} manifest bundles, {r.BuiltInArt.Count} built-in pictures.");
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException)
        {
            Console.Error.WriteLine("ContentBuilder: " + e.Message);
            return 2;
        }
    }
}
