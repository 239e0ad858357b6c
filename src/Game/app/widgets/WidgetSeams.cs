namespace PuzzleGame.App;

/// <summary>
/// Calls of the widgets and effects into subsystems built elsewhere (language selection, haptics, the
/// activity feature). Each slot is one call, filled by its owner; an empty slot is skipped, and a read
/// falls back to the answer given in its comment. The right-to-left test reads the language code from
/// <see cref="PuzzleGame.Data.ContentSeams.CurrentLanguage"/>, the one place that code is published.
/// </summary>
public static class WidgetSeams
{
    /// <summary>ILUtil.CurrentLanguage == ILLanguage.English (true when empty: the game starts in English).</summary>
    public static Func<bool>? IsCurrentLanguageEnglish { get; set; }

    /// <summary>VibrationManager.Haptic with the medium impact.</summary>
    public static Action? HapticMedium { get; set; }

    /// <summary>Activity.ConvertTime(seconds): the countdown text of an activity; without it the label is left as it is.</summary>
    public static Func<long, string>? ActivityConvertTime { get; set; }

    public static void Reset()
    {
        IsCurrentLanguageEnglish = null;
        HapticMedium = null;
        ActivityConvertTime = null;
    }

    internal static bool English => IsCurrentLanguageEnglish?.Invoke() ?? true;
}

/// <summary>Connects the widgets to the window code that calls them.</summary>
public static class WidgetsRegistration
{
    /// <summary>Windows started from now on mirror themselves for a right-to-left language.</summary>
    public static void Register() => UISeams.CheckReverse = ReverseRoot.CheckWindow;
}
