using PuzzleGame.Data;

namespace PuzzleGame.App;

/// <summary>What the music needs to know of the activities; the activities register it with <see cref="AudioManager"/> when they start.</summary>
public interface IActivityMusic
{
    /// <summary>The open activity map's music for its current stage (the stage's own bundle when it has one); null without one.</summary>
    (CustomAssetBundle Bundle, string Path)? StageMusic();

    /// <summary>Whether the puzzle screen now shows an activity's level.</summary>
    bool PlayingActivityLevel { get; }
}
