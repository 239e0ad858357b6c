using System.Globalization;
using ContentBuilder.Art;
using ContentBuilder.Levels;
using ContentBuilder.Scenes;

namespace ContentBuilder.Features;

/// <summary>One sample story: its id, its pictures, its prices by region and its names in three languages.</summary>
public sealed record StoryPlan(string Id, string CoverName, string Tag, IReadOnlyDictionary<string, int> Prices, IReadOnlyList<LevelRecipe> Levels,
    string NameEn, string NameAr, string NameJa);

/// <summary>One stage of an activity map: its sub levels by level key and the gift for finishing it.</summary>
public sealed record ActivityStagePlan(int Stage, IReadOnlyList<(string Key, LevelRecipe Level, int UnlockStar, int? AnimType, int? UnlockCoin)> SubLevels,
    IReadOnlyList<(string Id, string Num)> Rewards);

/// <summary>
/// One sample activity. Its window is given in a past year; only the month, day and time count, and
/// the two samples split the calendar year so that at any date one is live and the other coming.
/// </summary>
public sealed record ActivityPlan(string PsdId, string MainIcon, string Cover, string StartImage, string Music, string StageMusic, string Effect,
    DateTimeOffset Start, DateTimeOffset End, int? LockType, int UnlockCoin, IReadOnlyList<ActivityStagePlan> Stages,
    string NameEn, string NameAr, string NameJa);

public static class FeaturePlan
{
    public const int FirstStoryPsdId = 50001;
    public const int FirstActivityLevelPsdId = 100001;
    public const string Generation = "1";

    public static IReadOnlyList<StoryPlan> Stories(int seed)
    {
        var r = SeededRandom.For(seed, "stories");
        var next = FirstStoryPsdId;
        // A story keeps one look through its pictures, and changes its layout from one picture to the next.
        IReadOnlyList<LevelRecipe> Levels(int count, string look)
        {
            var layouts = Variety.Sequence(SeededRandom.For(seed, "stories:" + next), count);
            return layouts.Select(v => Recipe(r, next++, Look.All.ToList().FindIndex(l => l.Name == look), v.Layout)).ToList();
        }
        return
        [
            new("1", "meadow", "", new Dictionary<string, int> { ["DEFAULT"] = 0 }, Levels(4, "meadow"), "Meadow Mornings", "صباحات المرج", "草原の朝"),
            new("2", "harbour", "US", new Dictionary<string, int> { ["US"] = 300, ["GB"] = 280, ["DEFAULT"] = 250 }, Levels(5, "seaside"), "Harbour Lights", "أضواء الميناء", "港の灯り"),
            new("3", "lantern", "JP", new Dictionary<string, int> { ["JP"] = 450, ["US"] = 500, ["DEFAULT"] = 400 }, Levels(6, "dusk"), "Lantern Festival", "مهرجان الفوانيس", "灯籠まつり"),
            new("4", "autumn", "", new Dictionary<string, int> { ["DEFAULT"] = 300 }, Levels(7, "autumn"), "Autumn Lanes", "دروب الخريف", "秋の小道"),
            new("5", "snowy", "", new Dictionary<string, int> { ["JP"] = 380, ["DEFAULT"] = 350 }, Levels(8, "snow"), "Snowy Peaks", "قمم الثلج", "雪の峰"),
            new("6", "desert", "", new Dictionary<string, int> { ["US"] = 320, ["DEFAULT"] = 300 }, Levels(5, "desert"), "Desert Stars", "نجوم الصحراء", "砂漠の星"),
        ];
    }

    public static IReadOnlyList<ActivityPlan> Activities(int seed)
    {
        var r = SeededRandom.For(seed, "activities");
        var next = FirstActivityLevelPsdId;
        IReadOnlyList<ActivityStagePlan> Stages(params int[] perStage) => perStage.Select((count, i) => new ActivityStagePlan(i + 1,
            Enumerable.Range(1, count).Select(k => (k.ToString(CultureInfo.InvariantCulture), Recipe(r, next, next % Look.All.Length, (Layout)(next++ % Variety.LayoutCount)), 2 * (i + 1) + k,
                k == 2 ? (int?)1 : null, k == count && i > 0 ? (int?)50 : null)).ToList(),
            i == perStage.Length - 1
                ? [("1001", "2"), ("1002", "1"), ("1003", "1")]
                : [(i % 2 == 0 ? "1001" : "1003", "1")])).ToList();
        return
        [
            new("90001", "SpringGarden", "springgarden", "springgarden_start", "spring_theme", "spring_rain", "petals",
                new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2024, 6, 30, 23, 59, 59, TimeSpan.Zero),
                null, 0, Stages(2, 3, 2), "Spring Garden", "حديقة الربيع", "春の庭"),
            new("90003", "WinterHarbour", "winterharbour", "winterharbour_start", "winter_theme", "winter_wind", "snowfall",
                new DateTimeOffset(2024, 7, 1, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2024, 12, 31, 23, 59, 59, TimeSpan.Zero),
                1, 100, Stages(2, 2, 3), "Winter Harbour", "ميناء الشتاء", "冬の港"),
        ];
    }

    private static LevelRecipe Recipe(SeededRandom r, int psdId, int look, Layout layout)
    {
        var stages = new int[r.Next(1, 3)];
        for (var s = 0; s < stages.Length; s++) stages[s] = r.Next(3, 8);
        var autos = stages.Select((_, s) => s == stages.Length - 1 ? 2 : 1).ToArray();
        return new LevelRecipe(psdId.ToString(CultureInfo.InvariantCulture), stages, autos, false, "", look, layout);
    }
}
