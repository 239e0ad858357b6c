namespace PuzzleGame.Data;

/// <summary>The guide thresholds of the remote record "guide_config"; these are its defaults.</summary>
public sealed record GuideConditions(
    int regroup_level_condition = 2,
    int new_magic_level_condition = 7,
    int new_magic_patch_condition = 21,
    int old_magic_level_condition = 4);
