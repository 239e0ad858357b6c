/*
 * Tells the audio side which music the running map's stage uses, and whether the level being
 * played is an activity level.
 */
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace PuzzleGame.Features;

public sealed partial class Activity : IActivityMusic
{
    (CustomAssetBundle Bundle, string Path)? IActivityMusic.StageMusic()
    {
        if (CombatContext is not { BgmAB: { } music } context) return null;
        var stage = context.CurStage;
        var path = context.CurActivity.BGMPath(stage);
        if (string.IsNullOrEmpty(path)) return null;
        // A bundle registered for the stage wins over the run's shared one.
        return (context.BgmStageAB.TryGetValue(stage, out var own) ? own : music, path);
    }

    bool IActivityMusic.PlayingActivityLevel =>
        GameManager.HasInstance && GameManager.Instance.GetModel().GetCurrentLevel()?.type == LevelType.Activity;
}
