using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// The calls of the content databases into subsystems built elsewhere (language selection, the story,
/// activity and mission features, the window manager). Each slot is one call, filled by its owner; an
/// empty slot is skipped, and a read falls back to the answer given in its comment.
/// </summary>
public static class ContentSeams
{
    // ---- language selection ----
    /// <summary>ILUtil.CurrentLanguage: the language code of the texts ("en" when empty).</summary>
    public static Func<string>? CurrentLanguage { get; set; }
    /// <summary>Whether the current language is written right to left (false when empty).</summary>
    public static Func<bool>? IsRightToLeft { get; set; }
    /// <summary>The localisation package's right-to-left fix of a text (max line length 0, numbers ignored); the text unchanged when empty.</summary>
    public static Func<string, string>? FixRightToLeft { get; set; }

    // ---- stories ----
    /// <summary>StoryHelper.GetRegionCode: the player's region; without it the stories keep database order.</summary>
    public static Func<string?>? GetRegionCode { get; set; }
    /// <summary>StoryHelper.CheckNewStory, run after a story database was applied.</summary>
    public static Action? CheckNewStory { get; set; }
    /// <summary>StoryHelper.SetCompleteTipsStoryId: queues the story-completion popup.</summary>
    public static Action<string>? SetCompleteTipsStoryId { get; set; }

    // ---- week tasks ----
    /// <summary>MissionMgr.InitMissionDB(text, from); throws on malformed JSON. Without it the week tasks are not applied.</summary>
    public static Action<string, string>? InitMissionDB { get; set; }

    public static void Reset()
    {
        foreach (var p in typeof(ContentSeams).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            if (p.CanWrite) p.SetValue(null, null);
    }

    internal static string Language => CurrentLanguage?.Invoke() is { Length: > 0 } code ? code : "en";
}
