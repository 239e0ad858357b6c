using ContentBuilder.Art;

namespace ContentBuilder.Levels;

/// <summary>What one level is made of: its picture id, its stages and how it is tagged.</summary>
public sealed record LevelRecipe(string PsdId, int[] StagePatches, int[] StageAutos, bool WithRole, string Tags)
{
    public int OperableCount => StagePatches.Sum();
}

/// <summary>
/// The main line the builder ships. The first levels are fixed so the early game is what it should be:
/// level 1 a single small stage, a three-stage level early, one large level; the rest vary with the seed.
/// </summary>
public static class LevelPlan
{
    public const int FirstPsdId = 10001;
    public const int MinStagePatches = 2;
    public const int MaxStagePatches = 19;

    /// <summary>After the fixed opening, a level is a richer scene: this many pieces over this many stages.</summary>
    public static readonly (int Min, int Max) RichPatches = (8, 25);
    public static readonly (int Min, int Max) RichStageCount = (3, 5);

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

    /// <summary>3 to 5 stages sharing 8 to 25 pieces, each stage at least two.</summary>
    private static int[] RichStages(SeededRandom r)
    {
        var stages = new int[r.Next(RichStageCount.Min, RichStageCount.Max + 1)];
        var total = r.Next(Math.Max(RichPatches.Min, stages.Length * MinStagePatches), RichPatches.Max + 1);
        for (var s = 0; s < stages.Length; s++) stages[s] = MinStagePatches;
        for (var left = total - stages.Length * MinStagePatches; left > 0; left--)
        {
            var s = r.Next(0, stages.Length);
            if (stages[s] < MaxStagePatches) stages[s]++;
            else left++;
        }
        return stages;
    }

    public static IReadOnlyList<LevelRecipe> Build(int seed, int count)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "At least one level.");
        var r = SeededRandom.For(seed, "plan");
        var list = new List<LevelRecipe>(count);
        for (var i = 0; i < count; i++)
        {
            int[] stages;
            if (i < FixedStages.Length) stages = FixedStages[i];
            else stages = RichStages(r);
            var autos = i == 0 ? new int[stages.Length] : stages.Select((_, s) => s == stages.Length - 1 ? 2 : 1).ToArray();
            // Every fourth level from the third on is also offered as a daily picture.
            var tags = i >= 2 && i % 4 == 2 ? "daily" : i >= 3 && i % 4 == 3 ? "daily,new" : "";
            list.Add(new LevelRecipe((FirstPsdId + i).ToString(System.Globalization.CultureInfo.InvariantCulture), stages, autos, stages.Length > 1, tags));
        }
        return list;
    }
}
