/*
 * Builds the story, activity, language and week-task databases together with the bundles they
 * refer to. Build reads the plans, draws all level pictures in parallel, then goes through stories
 * and activities one by one. Level, Activity and the small bundle makers produce plain bundles,
 * and Put enciphers each one and stores it in the shared files dictionary. The hashes Put returns
 * for level and map bundles go into the database rows, so a bundle has to be stored before its row
 * can be completed.
 */
using ContentBuilder.Levels;
using ContentBuilder.Output;
using Engine.Assets;
using Engine.Audio;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Play;

namespace ContentBuilder.Features;

/// <summary>The story, activity, language and week-task databases and every bundle they name, as the CDN serves them.</summary>
public sealed record FeatureOutput(string StoryDb, string ActivityDb, string LanguageDb, string WeekTaskDb, IReadOnlyDictionary<string, byte[]> CdnFiles);

public static class FeatureContent
{
    private const string G = FeaturePlan.Generation;
    private const string Root = Manifest.AssetRoot;

    public static FeatureOutput Build(int seed, EncryptAgs args)
    {
        // Ordinal sorting makes the file order independent of insertion order and culture. The
        // dictionary is not safe for concurrent writes, so it is filled only by the sequential
        // code after the parallel drawing.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var stories = FeaturePlan.Stories(seed);
        var activities = FeaturePlan.Activities(seed);
        var recipes = stories.SelectMany(s => s.Levels).Concat(activities.SelectMany(a => a.Stages.SelectMany(st => st.SubLevels.Select(l => l.Level)))).ToList();
        // Drawing is the parallel step and touches no shared dictionary. ToDictionary throws on a
        // repeated PsdId, so ids must be unique across stories and activities together.
        var drawn = recipes.AsParallel().AsOrdered()
            .Select(recipe => (recipe.PsdId, Pictures: LevelPictures.Draw(recipe, seed, PuzzleArt.PictureWidth, PuzzleArt.PictureHeight)))
            .ToDictionary(x => x.PsdId, x => x.Pictures, StringComparer.Ordinal);

        var storyDb = new JArray();
        foreach (var story in stories)
        {
            var levels = new JArray();
            // A level row is positional: id, three generations, then the hash. Calling Level here
            // also stores the bundle and both thumbnails of the level.
            foreach (var recipe in story.Levels) levels.Add(new JArray(recipe.PsdId, G, G, G, Level(recipe, drawn[recipe.PsdId], args, files)));
            // Prices go in as a JSON text inside the row, not as a nested array. The row names the
            // last level, while the covers below are cut from the first, so a story needs at least
            // one level.
            storyDb.Add(new JArray(story.Id, levels, JsonConvert.SerializeObject(story.Prices), G, story.Levels[^1].PsdId, story.Tag, story.CoverName, G));
            Put(files, Bundle("332_assets_bundles_storytextures_story_cover" + story.CoverName + "_png",
                (Root + "/StoryTextures/story_cover" + story.CoverName + ".png", FeatureArt.Strip(drawn[story.Levels[0].PsdId].FinishPng))), args);
            Put(files, Bundle("332_assets_bundles_storytextures_story_cover" + story.CoverName + "_thumb_png",
                (Root + "/StoryTextures/story_cover" + story.CoverName + "_thumb.png", FeatureArt.Strip(drawn[story.Levels[0].PsdId].FinishPng, 320, 180))), args);
        }

        var activityDb = new JArray();
        foreach (var a in activities) activityDb.Add(Activity(a, seed, args, files, drawn));

        var keys = new JArray();
        var en = new JArray();
        var ar = new JArray();
        var ja = new JArray();
        foreach (var s in stories) Texts("Story_Name_" + s.Id, s.NameEn, s.NameAr, s.NameJa);
        foreach (var a in activities) Texts("Activity_Name_" + a.PsdId, a.NameEn, a.NameAr, a.NameJa);
        // Appends to all four arrays at once, because a text is found by the index of its key:
        // entry 5 of each language belongs to key 5. Adding to one array alone would shift the
        // texts after it.
        void Texts(string key, string e, string r, string j)
        {
            keys.Add(key);
            en.Add(e);
            ar.Add(r);
            ja.Add(j);
        }
        var languageDb = new JObject { ["Key"] = keys, ["data"] = new JObject { ["en"] = en, ["ar"] = ar, ["ja"] = ja } };

        return new FeatureOutput(storyDb.ToString(Formatting.Indented), activityDb.ToString(Formatting.Indented),
            languageDb.ToString(Formatting.Indented), WeekTasks().ToString(Formatting.Indented), files);
    }

    private static JObject Activity(ActivityPlan a, int seed, EncryptAgs args, SortedDictionary<string, byte[]> files, Dictionary<string, LevelPictures> drawn)
    {
        // The map numbers stages by their position in this list, while the level rows below use
        // stage.Stage. The two agree only if the plan lists its stages as 1, 2, 3 and so on.
        var map = new ActivityMap(a.PsdId, a.Stages.Select(s => s.SubLevels.Count).ToList(), seed);
        var package = new BundleWriter(ContentNames.Level(a.PsdId));
        package.AddText(ContentNames.LevelFolder(a.PsdId) + "/PatchDB.json", map.PatchDbJson());
        foreach (var (path, png) in map.Pictures()) package.AddTexture(ContentNames.LevelFolder(a.PsdId) + "/" + path, png);
        // Of the bundles stored for the activity itself, this is the one whose hash is kept; it
        // ends up in main_info.
        var mapHash = Put(files, (ContentNames.Level(a.PsdId), package.ToArray()), args);
        // Bundle appends ".ab" itself, so the last three characters of the name are cut first.
        // This relies on the names from ContentNames ending in ".ab".
        Put(files, Bundle(ContentNames.ThumbnailBad(a.PsdId)[..^3], (ContentNames.ThumbnailBadAsset(a.PsdId), map.Thumbnail(false))), args);
        Put(files, Bundle(ContentNames.ThumbnailFinish(a.PsdId)[..^3], (ContentNames.ThumbnailFinishAsset(a.PsdId), map.Thumbnail(true))), args);

        var iconFolder = Root + "/ActivityTextures/" + a.MainIcon;
        // The icon and the portrait background share one bundle, whose name is lower-cased while
        // the asset paths inside keep the case of the plan.
        Put(files, Bundle("334_assets_bundles_activitytextures_" + a.MainIcon.ToLowerInvariant(),
            (iconFolder + "/main_icon.png", FeatureArt.Icon(seed, a.MainIcon)),
            (iconFolder + "/main_bg.png", FeatureArt.Cover(seed, a.MainIcon + ":bg", 540, 960))), args);
        Put(files, Bundle("332_assets_bundles_storytextures_story_cover" + a.Cover + "_png",
            (Root + "/StoryTextures/story_cover" + a.Cover + ".png", FeatureArt.Cover(seed, a.Cover))), args);
        Put(files, Bundle("332_assets_bundles_storytextures_story_cover" + a.StartImage + "_png",
            (Root + "/StoryTextures/story_cover" + a.StartImage + ".png", FeatureArt.Cover(seed, a.StartImage, 720, 1080))), args);
        Put(files, Bundle("332_assets_bundles_storytextures_story_coveractivity_willend_" + a.PsdId + "_png",
            (Root + "/StoryTextures/story_coveractivity_willend_" + a.PsdId + ".png", FeatureArt.Cover(seed, a.PsdId + ":willend", 720, 1080))), args);
        Put(files, Music(a.Music, 262), args);
        Put(files, Music(a.StageMusic, 330), args);
        Put(files, Effect(a.Effect, seed), args);

        var levels = new JObject();
        foreach (var stage in a.Stages)
        {
            var subs = new JObject();
            foreach (var (key, recipe, star, anim, coin) in stage.SubLevels)
            {
                // Starts like a story level row and adds the star value as the sixth item.
                var row = new JArray(recipe.PsdId, G, G, G, Level(recipe, drawn[recipe.PsdId], args, files), star);
                // Optional values are found by position, so a coin without an animation needs a
                // null before it: a coin of 50 gives star, null, 50. With neither value the row
                // ends at star.
                if (anim != null || coin != null) row.Add(anim.HasValue ? anim.Value : JValue.CreateNull());
                if (coin != null) row.Add(coin.Value);
                subs[key] = row;
            }
            levels[stage.Stage.ToString(System.Globalization.CultureInfo.InvariantCulture)] = subs;
        }
        var rewards = new JArray(a.Stages.Select(s => new JObject
        {
            ["stage"] = s.Stage,
            ["reward"] = new JArray(s.Rewards.Select(r => new JObject { ["id"] = r.Id, ["num"] = r.Num })),
        }));
        // The active stages are fixed at 2 and 3, whatever number of stages the plan has.
        var effects = new JArray(new JObject { ["name"] = a.Effect, ["generation"] = G, ["active_stages"] = new JArray(2, 3) });
        // Times are written as Unix seconds, and each named resource has its generation beside it.
        // The main_info array has the same order as the start of a level row.
        var o = new JObject
        {
            ["main_info"] = new JArray(a.PsdId, G, G, G, mapHash),
            ["unlock_coin"] = a.UnlockCoin,
            ["cover_img"] = a.Cover,
            ["cover_generation"] = G,
            ["main_icon"] = a.MainIcon,
            ["main_icon_generation"] = G,
            ["start_stamp"] = a.Start.ToUnixTimeSeconds(),
            ["end_stamp"] = a.End.ToUnixTimeSeconds(),
            ["bgm"] = a.Music,
            ["bgm_generation"] = G,
            // The per-stage music is given as a JSON text, the other form the database allows.
            ["bgm_stage"] = new JObject { ["2"] = a.StageMusic }.ToString(Formatting.None),
            ["bgm_stage_generation"] = new JObject { ["2"] = G },
            ["start_img"] = a.StartImage,
            ["start_img_generation"] = G,
            ["scene_effect"] = "0",
            ["stage_effect"] = effects,
            ["stage_rewards"] = rewards,
            ["levels"] = levels,
        };
        // The key is left out entirely when the plan has no lock type, rather than written as
        // null.
        if (a.LockType != null) o["lock_type"] = a.LockType.Value;
        return o;
    }

    /// <summary>A four-day mission of five stages and a three-day mission of four, with counted, timed and chest rewards.</summary>
    private static JArray WeekTasks()
    {
        static JObject Reward(int item, int type, int value, params JObject[] chest)
        {
            var o = new JObject { ["item_id"] = item, ["type"] = type, ["value"] = value };
            // The chest list is written only when there are chest items, so plain rewards have no
            // such key.
            if (chest.Length > 0) o["chest_rewards"] = new JArray(chest.Cast<object>().ToArray());
            return o;
        }
        var rows = new JArray();
        var id = 1;
        // Ids come from the captured counter in call order, 1 to 9 here. A row inserted in the
        // middle renumbers those after it.
        void Row(int type, int level, int goal, JObject reward) =>
            rows.Add(new JObject { ["id"] = id++, ["goal"] = goal, ["level"] = level, ["type"] = type, ["rewards"] = new JArray(reward) });

        Row(1, 1, 20, Reward(10001, 1, 50));
        Row(1, 2, 30, Reward(10003, 1, 2));
        Row(1, 3, 40, Reward(10007, 2, 30));
        Row(1, 4, 50, Reward(10004, 2, 90));
        // The last row of each type carries a chest: the outer reward is the chest item and the
        // nested ones are its contents.
        Row(1, 5, 60, Reward(10009, 1, 1, Reward(10001, 1, 200), Reward(10005, 1, 2), Reward(10002, 1, 5)));
        Row(2, 1, 15, Reward(10002, 1, 3));
        Row(2, 2, 25, Reward(10005, 1, 1));
        Row(2, 3, 35, Reward(10003, 2, 45));
        Row(2, 4, 45, Reward(10010, 1, 1, Reward(10001, 1, 500), Reward(10004, 1, 2), Reward(10007, 2, 120), Reward(10003, 1, 3)));
        return rows;
    }

    /// <summary>
    /// Stores the level bundle and its two thumbnails, and returns only the hash of the level
    /// bundle for the caller's row. The pictures must already be drawn; nothing is rendered here.
    /// </summary>
    private static string Level(LevelRecipe recipe, LevelPictures pictures, EncryptAgs args, SortedDictionary<string, byte[]> files)
    {
        var folder = ContentNames.LevelFolder(recipe.PsdId);
        var package = new BundleWriter(ContentNames.Level(recipe.PsdId));
        package.AddText(folder + "/PatchDB.json", pictures.PatchDbJson());
        foreach (var p in pictures.Pictures) package.AddTexture(folder + "/" + p.RelativePath, p.Png);
        var hash = Put(files, (ContentNames.Level(recipe.PsdId), package.ToArray()), args);
        Put(files, Bundle(ContentNames.ThumbnailBad(recipe.PsdId)[..^3], (ContentNames.ThumbnailBadAsset(recipe.PsdId), pictures.BadThumbnail)), args);
        Put(files, Bundle(ContentNames.ThumbnailFinish(recipe.PsdId)[..^3], (ContentNames.ThumbnailFinishAsset(recipe.PsdId), pictures.FinishThumbnail)), args);
        return hash;
    }

    /// <summary>
    /// Returns the file name and the plain bytes. Nothing is stored until the pair is handed to
    /// Put.
    /// </summary>
    private static (string, byte[]) Bundle(string name, params (string Path, byte[] Png)[] textures)
    {
        var w = new BundleWriter(name);
        foreach (var (path, png) in textures) w.AddTexture(path, png);
        return (name + ".ab", w.ToArray());
    }

    /// <summary>A short looping phrase; the game asks for the ".mp3" path and reads the clip by its content.</summary>
    private static (string, byte[]) Music(string name, double root)
    {
        // The factors are multiples of the root pitch: a root of 262 gives 262, 327.5, 393 and
        // 327.5 Hz, in all 4 x 0.35 = 1.4 seconds.
        var notes = new[] { 1.0, 1.25, 1.5, 1.25 }.Select((f, i) => ToneGenerator.Tone(name + i, root * f, 0.35, Waveform.Sine, 0.3, Envelope.Pluck, 22_050)).ToArray();
        var w = new BundleWriter("335_assets_bundles_audiohotupdate_" + name + "_mp3");
        w.AddAudio(Root + "/AudioHotUpdate/" + name + ".mp3", ToneGenerator.Concat(name, notes));
        // Only the file name is lower-cased; the bundle's own name and the asset path keep the
        // case given.
        return ("335_assets_bundles_audiohotupdate_" + name.ToLowerInvariant() + "_mp3.ab", w.ToArray());
    }

    private static (string, byte[]) Effect(string name, int seed)
    {
        var w = new BundleWriter("336_assets_bundles_scenefx_" + name);
        var folder = Root + "/Art/SceneFx/" + name;
        // The prefab entry is a small JSON text that points to the folder of this effect. Its path
        // is the same for each effect, and the folder tells them apart.
        w.AddText(Root + "/SceneEffectNode.prefab", new JObject { ["template"] = "SceneEffectNode.prefab", ["art"] = folder }.ToString(Formatting.None));
        w.AddTexture(folder + "/particle.png", FeatureArt.Icon(seed, "fx:" + name, 32));
        return ("336_assets_bundles_scenefx_" + name.ToLowerInvariant() + ".ab", w.ToArray());
    }

    /// <summary>Adds a bundle as the CDN stores it (enciphered by the build settings) and gives the hash of the stored file.</summary>
    private static string Put(SortedDictionary<string, byte[]> files, (string Name, byte[] Plain) bundle, EncryptAgs args)
    {
        var stored = PackageCipher.Encipher(bundle.Plain, args);
        files[bundle.Name] = stored;
        // The hash covers the enciphered bytes, unlike SoundContent.Bundle, which hashes the plain
        // ones. Storing a name twice replaces the earlier bytes without an error, so a hash
        // returned before then no longer matches if the bytes differ.
        return Utility.Verifier.ComputeHash(stored);
    }
}
