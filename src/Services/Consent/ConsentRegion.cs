using System.Globalization;

namespace Services.Consent;

/// <summary>Where the player is, as the consent form needs it: a two-letter country code.</summary>
public static class ConsentRegion
{
    /// <summary>The command-line option that names the country ("--region DE").</summary>
    public const string Option = "--region";

    /// <summary>The country of a desktop locale ("de-DE" gives "DE"); empty for a locale that names none.</summary>
    public static string FromCulture(CultureInfo? culture)
    {
        if (culture == null || culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name)) return "";
        try { return new RegionInfo(culture.Name).TwoLetterISORegionName.ToUpperInvariant(); }
        catch (ArgumentException) { return ""; }
    }

    /// <summary>A country code as given on the command line, upper-cased; a code that names no country throws <see cref="ArgumentException"/>.</summary>
    public static string Parse(string? code)
    {
        var c = (code ?? "").Trim();
        if (c.Length != 2 || !c.All(char.IsAsciiLetter))
            throw new ArgumentException(Option + " needs a two-letter country code such as DE or US, not '" + code + "'.");
        try { return new RegionInfo(c).TwoLetterISORegionName.ToUpperInvariant(); }
        catch (ArgumentException) { throw new ArgumentException(Option + " " + code + " is not a country code."); }
    }
}
