using System.Globalization;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// The values of story and activity rows that parsed: their ranges and how their fields fit together.
/// A row that play could not use is reported and left out; a value with a documented default that is
/// out of range takes that default. The rest of the database stands either way.
/// </summary>
internal static class ContentRowChecks
{
    /// <summary>Why a story cannot be offered, or null. <paramref name="taken"/> holds the psdIDs of the stories kept so far.</summary>
    public static string? StoryProblem(AStory story, IReadOnlySet<string> taken)
    {
        var own = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in story.levels)
        {
            if (!own.Add(level.psdID!)) return "its level " + level.psdID + " comes twice";
            if (taken.Contains(level.psdID!)) return "its level " + level.psdID + " belongs to an earlier story";
        }
        if (story.prices is not { Count: > 0 } prices) return "it has no price";
        // A region's −1 means "no price of its own": the DEFAULT price applies there.
        foreach (var (region, coins) in prices)
            if (coins < 0 && !(coins == -1 && region != "DEFAULT")) return $"its price for {region} is negative ({coins})";
        if (!prices.ContainsKey("DEFAULT")) return "it has no DEFAULT price for players of other regions";
        if (!string.IsNullOrEmpty(story.popPsdId) && !own.Contains(story.popPsdId)) return "its announced picture " + story.popPsdId + " is not one of its levels";
        return null;
    }

    /// <summary>
    /// Why an activity cannot be offered, or null; values with a default are corrected on the way (logged).
    /// <paramref name="taken"/> holds the sub-level psdIDs of the activities kept so far.
    /// </summary>
    public static string? ActivityProblem(AActivity a, IReadOnlySet<string> taken, string where)
    {
        if (a.startStamp < 0) return "its start " + a.startStamp + " is before 1970";
        if (a.endStamp <= a.startStamp) return $"it ends ({a.endStamp}) no later than it starts ({a.startStamp})";

        // Stages are numbered from 1 without gaps: the map opens them one after another.
        var stageNumbers = new List<int>();
        foreach (var key in a.levelData.Keys)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return "its stage key \"" + key + "\" is not a stage number";
            stageNumbers.Add(n);
        }
        stageNumbers.Sort();
        for (var i = 0; i < stageNumbers.Count; i++)
            if (stageNumbers[i] != i + 1) return $"its stages are not numbered 1 to {stageNumbers.Count}";
        var stages = stageNumbers.Count;

        var own = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (stage, levels) in a.levelData)
        {
            if (levels.Count == 0) return "its stage " + stage + " has no level";
            foreach (var (key, level) in levels)
            {
                var at = $"level {stage}/{key}";
                if (level.psdID == a.psdId) return at + " is the activity's own map picture";
                if (!own.Add(level.psdID!)) return at + " repeats the picture " + level.psdID;
                if (taken.Contains(level.psdID!)) return at + " is a picture of an earlier activity";
                if (level.unlockStar < 0) return $"{at} needs {level.unlockStar} stars";
                if (level.animType is not (1 or 2)) Default(where, at + " animType " + level.animType, "2", () => level.animType = 2);
                if (level.unlockCoin < 0) Default(where, at + " unlockCoin " + level.unlockCoin, "0", () => level.unlockCoin = 0);
            }
        }

        if (a.unlockCoin < 0) Default(where, "unlock_coin " + a.unlockCoin, "0", () => a.unlockCoin = 0);
        if (a.lockType is < 0 or > 3) Default(where, "lock_type " + a.lockType, "3", () => a.lockType = 3);

        if (a.stageRewards != null)
        {
            var before = a.stageRewards.Count;
            a.stageRewards.RemoveAll(r => r == null || r.stage < 1 || r.stage > stages
                || r.reward == null || r.reward.Any(e => string.IsNullOrEmpty(e?.id) || !PositiveCount(e.num)));
            if (a.stageRewards.Count != before)
                Log.E("[ConfigManager] {0}: {1} stage reward(s) left out: a stage outside 1 to {2}, or a reward without an id or a positive count",
                    where, before - a.stageRewards.Count, stages);
        }
        if (a.stageEffects != null)
        {
            var before = a.stageEffects.Count;
            a.stageEffects.RemoveAll(e => e == null || string.IsNullOrEmpty(e.name) || !Engine.Storage.SafeName.IsValid(e.name)
                || e.active_stages == null || e.active_stages.Any(s => s < 1 || s > stages));
            if (a.stageEffects.Count != before)
                Log.E("[ConfigManager] {0}: {1} stage effect(s) left out: no usable name, or a stage outside 1 to {2}", where, before - a.stageEffects.Count, stages);
        }
        DropStageKeys(a.bgmStage, stages, where, "bgm_stage");
        DropStageKeys(a.bgmStageGeneration, stages, where, "bgm_stage_generation");
        return null;
    }

    private static bool PositiveCount(string? num) =>
        int.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0;

    private static void DropStageKeys(Dictionary<int, string>? map, int stages, string where, string what)
    {
        if (map == null) return;
        foreach (var key in map.Keys.Where(k => k < 1 || k > stages).ToList())
        {
            map.Remove(key);
            Log.E("[ConfigManager] {0}: {1} for stage {2} left out: the activity has stages 1 to {3}", where, what, key, stages);
        }
    }

    private static void Default(string where, string what, string value, Action apply)
    {
        Log.E("[ConfigManager] {0}: {1} is out of range; {2} is used", where, what, value);
        apply();
    }
}
