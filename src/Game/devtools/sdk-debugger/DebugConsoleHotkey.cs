using Engine.Input;
using Engine.Scene;
using PuzzleGame.Sdk;

namespace PuzzleGame.Devtools;

/// <summary>The backquote key shows the log console, and hides it again, in a developer build.</summary>
public sealed class DebugConsoleHotkey : Component
{
    /// <summary>Puts the key on <paramref name="node"/> and starts keeping the log for the console (developer builds only).</summary>
    public static void Install(Node node)
    {
        if (!DeveloperBuild.Enabled || node.GetComponent<DebugConsoleHotkey>() != null) return;
        _ = DebugConsole.Log;
        node.AddComponent<DebugConsoleHotkey>();
    }

    protected override void OnUpdate()
    {
        var keys = World?.TryGetService<Keyboard>();
        if (keys == null || !keys.WasPressed(KeyCode.Backquote) || !DeveloperBuild.Enabled) return;
        if (TuvoDebugConsole.Instance.IsConsoleActive) TuvoDebugConsole.Instance.HideConsole();
        else TuvoSDK.ShowDebugConsole();
    }
}
