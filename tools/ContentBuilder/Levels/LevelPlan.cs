using System.Globalization;
using ContentBuilder.Art;
using ContentBuilder.Scenes;

namespace ContentBuilder.Levels;

/// <summary>What one level is made of: its picture id, its stages, how it is tagged and how its scene looks.</summary>
public sealed record LevelRecipe(string PsdId, int[] StagePatches, int[] StageAutos, bool WithRole, string Tags, int Look = 0, Layout Layout = Layout.Field)
{
    public int OperableCount => StagePatches.Sum();
}

/// <summary>
/// The main line the builder ships, then the pictures of the daily calendar. The first levels are fixed
/// so the early game is what it should be: level 1 a single small stage, a three-stage level early, one
/// large level; after them a level has three to six stages and grows along the line. The daily pictures
/// come after the main line in the database and are tagged "daily": the calendar takes those, the main
/// line takes from the front.
/// </summary>
public static class LevelPlan
{
    public const int FirstPsdId = 10001;
    public const int FirstDailyPsdId = 30001;
    public const int MinStagePatches = 2;
    public const int MaxStagePatches = 19;

    /// <summary>After the fixed opening the pieces of a level grow along the line from the first value to the second.</summary>
    public static readonly (int First, int Last) RichPatches = (10, 50);
    public const int RichPatchesJitter = 3;
    public static readonly (int Min, int Max) RichStageCount = (3, 6);

    /// <summary>A daily picture: one to three stages sharing this many pieces.</summary>
    public static readonly (int Min, int Max) DailyPatches = (8, 20);

    private static readonly int[][] FixedStages =
    [
        [3],
        [4],
        [3, 4, 5],
        [5],
        [4, 6],
        [7, 8, 8],
        [2, 5],
        [6, 19],
    ];

    /// <summary>Shares <paramref name="total"/> pieces over <paramref name="count"/> stages, each at least two and at most the stage maximum.</summary>
    private static int[] Share(SeededRandom r, int count, int total)
    {
        var stages = new int[count];
        Array.Fill(stages, MinStagePatches);
        total = Math.Clamp(total, count * MinStagePatches, count * MaxStagePatches);
        for (var left = total - count * MinStagePatches; left > 0;)
        {
            var s = r.Next(0, count);
            if (stages[s] >= MaxStagePatches) continue;
            stages[s]++;
            left--;
        }
        return stages;
    }

    /// <summary>Level <paramref name="index"/> (0-based) of <paramref name="count"/> main-line levels, past the opening.</summary>
    private static int[] RichStages(SeededRandom r, int index, int count)
    {
        var along = count <= FixedStages.Length + 1 ? 1f : (index - FixedStages.Length) / (float)(count - FixedStages.Length - 1);
        var most = RichStageCount.Min + Math.Min(RichStageCount.Max - RichStageCount.Min, 1 + (int)(along * 3));
        var stageCount = r.Next(RichStageCount.Min, most + 1);
        var total = (int)MathF.Round(RichPatches.First + (RichPatches.Last - RichPatches.First) * along) + r.Next(-RichPatchesJitter, RichPatchesJitter + 1);
        return Share(r, stageCount, Math.Min(total, RichPatches.Last));
    }

    private static int[] Autos(int[] stages, bool first) =>
        first ? new int[stages.Length] : stages.Select((_, s) => s == stages.Length - 1 ? 2 : 1).ToArray();

    public static IReadOnlyList<LevelRecipe> Build(int seed, int count)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "At least one level.");
        var r = SeededRandom.For(seed, "plan");
        var looks = Variety.Sequence(SeededRandom.For(seed, "plan:looks"), count);
        var list = new List<LevelRecipe>(count);
        for (var i = 0; i < count; i++)
        {
            var stages = i < FixedStages.Length ? FixedStages[i] : RichStages(r, i, count);
            list.Add(new LevelRecipe((FirstPsdId + i).ToString(CultureInfo.InvariantCulture), stages, Autos(stages, i == 0), stages.Length > 1, "",
                looks[i].Look, looks[i].Layout));
        }
        return list;
    }

    /// <summary>The daily calendar's own pictures, numbered from <see cref="FirstDailyPsdId"/>.</summary>
    public static IReadOnlyList<LevelRecipe> Dailies(int seed, int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "No negative count.");
        var r = SeededRandom.For(seed, "daily");
        var looks = Variety.Sequence(SeededRandom.For(seed, "daily:looks"), count);
        var list = new List<LevelRecipe>(count);
        for (var i = 0; i < count; i++)
        {
            var stageCount = r.Next(1, 4);
            var stages = stageCount == 1 ? [r.Next(DailyPatches.Min, MaxStagePatches + 1)] : Share(r, stageCount, r.Next(DailyPatches.Min, DailyPatches.Max + 1));
            list.Add(new LevelRecipe((FirstDailyPsdId + i).ToString(CultureInfo.InvariantCulture), stages, Autos(stages, false), stages.Length > 1,
                PuzzleGame.Data.ConfigManager.DailyTag, looks[i].Look, looks[i].Layout));
        }
        return list;
    }
}
