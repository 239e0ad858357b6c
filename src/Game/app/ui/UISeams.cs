using Engine.Assets;
using Engine.Scene;

namespace PuzzleGame.App;

/// <summary>
/// Calls of the window code into subsystems that are built elsewhere (bundles, analytics screens, audio,
/// haptics, language, right-to-left mirroring). Each slot is filled by the subsystem that owns the call;
/// an empty slot is skipped, except the template loader, which then asks the world's template registry.
/// </summary>
public static class UISeams
{
    /// <summary>AssetBundleManager.LoadAssetAsync(path, tag): answers the template (or null when it cannot be had), at once or later.</summary>
    public static Action<string, string, Action<Node?>>? LoadTemplate { get; set; }

    /// <summary>AssetBundleManager.UnloadByTag(tag).</summary>
    public static Action<string>? UnloadByTag { get; set; }

    /// <summary>TuvoSDK.SetScreen(screen name, screen class).</summary>
    public static Action<string, string>? SetScreen { get; set; }

    /// <summary>AudioManager.PlaySoundEffect(sound type value).</summary>
    public static Action<int>? PlaySoundEffect { get; set; }

    /// <summary>VibrationManager.Haptic with the light impact.</summary>
    public static Action? HapticLight { get; set; }

    /// <summary>The translation of a language term in the current language, right-to-left fixed; null when there is none.</summary>
    public static Func<string, string?>? Translate { get; set; }

    /// <summary>ReverseRoot.Reverse of the window when it carries one and the current language is written right to left.</summary>
    public static Action<UIBase>? CheckReverse { get; set; }

    public static void Reset()
    {
        LoadTemplate = null;
        UnloadByTag = null;
        SetScreen = null;
        PlaySoundEffect = null;
        HapticLight = null;
        Translate = null;
        CheckReverse = null;
    }

    /// <summary>The template registry of a world, where every window builder is registered under its resource path.</summary>
    public static TemplateRegistry Templates(World world) => world.GetOrAddService(_ => new TemplateRegistry());
}
