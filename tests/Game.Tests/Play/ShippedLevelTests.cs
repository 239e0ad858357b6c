/*
 * Takes the first level through loading as the game does it: main-line database from the config
 * bundle, level lookup, then the level package into a new GameModel. The database is in place
 * before the model is initialised with the picture id.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace Game.Tests.Play;

/// <summary>The first level as the game ships it: its main-line database and its level package.</summary>
public class ShippedLevelTests : PlayFixture
{
    [Fact]
    public void FirstShippedLevelOpensWithItsTrayInPatchDatabaseOrder()
    {
        // The name passed to Shipped only serves to find its folder. Single fails the test when no
        // bundle, or more than one, matches.
        var config = Directory.GetFiles(Path.GetDirectoryName(Shipped("x"))!, "100_config_*.ab").Single();
        using (var db = Engine.Assets.Bundle.Open(config)) ConfigManager.Instance.InitMainlineDB(db);
        var level = ConfigManager.Instance.GetLevel(1, LevelType.MainLine)!;
        Assert.Equal("10001", level.psdID);

        var model = new GameModel();
        Assert.True(model.InitializeLevel("10001", StartMode.Continue, LevelType.MainLine));
        var package = Engine.Assets.Bundle.Open(Shipped("330_assets_bundles_levels_10001_generation=1.ab"));
        Assert.True(model.LoadAllPatches(new CustomAssetBundle(package, "test")));

        var text = package.LoadAsset<string>("Assets/Bundles/Levels/10001/PatchDB.json")!;
        // JObject keeps properties in file order, so this is the order the tray must show.
        var fileOrder = JObject.Parse(text).Properties().Select(p => p.Name).Where(n => n.Contains("patch_", StringComparison.Ordinal));
        Assert.Equal(fileOrder, model.GetOperablePatch().Select(p => p.name));
        Assert.True(model.GetStageCount() >= 1);
        Assert.Equal("finish", model.GetFinishPatch().tag);
        Assert.Equal("0/" + model.GetTotalPatchCount(), model.GetLevelProgressTxt(null));
    }
}
