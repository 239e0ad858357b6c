using Engine.Scene;
using PuzzleGame.App;
using PuzzleGame.Devtools;

namespace Desktop;

/// <summary>
/// "--test-scene NAME" ("TestInfo" or "RecycleViewTest"): places that developer scene beside the game
/// once the game's windows are up. Only a developer build has the scenes.
/// </summary>
public sealed class TestSceneOption : Component
{
    public const string Option = "--test-scene";

    private string _path = "";

    /// <summary>Takes the option and its name out of the extra options; null when it is not given.</summary>
    public static string? Take(List<string> extra)
    {
        var at = extra.IndexOf(Option);
        if (at < 0) return null;
        if (at + 1 >= extra.Count) throw new ArgumentException(Option + " needs a scene name: " + string.Join(" or ", Names));
        var path = "Scenes/" + extra[at + 1] + ".prefab";
        if (!TestSceneTemplates.Paths.Contains(path)) throw new ArgumentException(Option + " knows " + string.Join(" and ", Names));
        extra.RemoveRange(at, 2);
        return path;
    }

    private static IEnumerable<string> Names => TestSceneTemplates.Paths.Select(Path.GetFileNameWithoutExtension)!;

    public static void Attach(World world, string path) => world.CreateRoot("TestSceneOption").AddComponent<TestSceneOption>()._path = path;

    protected override void OnUpdate()
    {
        if (!UIManager.HasInstance || UIManager.Instance.UIRoot == null) return;
        if (TestSceneTemplates.Place(World!, _path) == null) Console.Error.WriteLine("this build has no developer scenes");
        Node.Destroy();
    }
}
