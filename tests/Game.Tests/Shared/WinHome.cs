using Engine.Scene;
using PuzzleGame.Play;

namespace Game.Tests.Shared;

/// <summary>The control of the level-complete screen that leads home: the home button of the result view, or the coin panel's plain continue.</summary>
internal static class WinHome
{
    public static Node? Of(UIGameWin? win)
    {
        if (win == null) return null;
        foreach (var n in new[] { win.btnMain, win.btnRewardContinue, win.btnRewardContinueOld })
            if (n is { ActiveInHierarchy: true } && n.Rect.LocalScale.X >= 0.99f) return n;
        return null;
    }
}
