using System.Globalization;

// One line out, after the culture data the game also loads at its start (a native program that never
// compares text starts without loading ICU at all, which the game cannot).
var culture = CultureInfo.CurrentCulture;
if (culture.CompareInfo.IndexOf("hello", "L", CompareOptions.IgnoreCase) < 0) return 1;
Console.Out.WriteLine("hello");
return 0;
