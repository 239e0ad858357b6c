/*
 * Gives each bundle test its own temp folder with a packaged-files folder inside, points the path
 * and file helpers at them, and builds small level packages. The constructor resets process state
 * before it sets the paths; Dispose removes the log sink, resets again and then deletes the
 * folder. A derived class that overrides Dispose must call the base version, or static state and
 * files stay behind.
 */
using Engine.Assets;
using Engine.Logging;
using PuzzleGame.App;
using PuzzleGame.Data;
using Game.Tests.Shared;

namespace Game.Tests.Bundles;

/// <summary>A temp data folder and shipped-files folder per test, with the pipeline's static state put back.</summary>
public abstract class BundleTestBase : IDisposable
{
    protected readonly string TempRoot;
    protected readonly string PackagedRoot;
    protected readonly MemoryLogSink LogSink = new();

    protected BundleTestBase()
    {
        // The Guid gives every test instance a folder of its own, so tests cannot meet each
        // other's files.
        TempRoot = Path.Combine(Path.GetTempPath(), "game-bundle-tests-" + Guid.NewGuid().ToString("N"));
        PackagedRoot = Path.Combine(TempRoot, "Packaged");
        Directory.CreateDirectory(Path.Combine(PackagedRoot, "Bundles"));
        GameProcessState.Reset();
        PathTools.Initialize(Path.Combine(TempRoot, "Data"), PackagedRoot);
        Utility.Files.StreamingAssetsRoot = PackagedRoot;
        Logger.AddSink(LogSink);
    }

    protected string CacheRoot => PathTools.CacheRoot;

    protected string WriteTemp(string name, byte[] data)
    {
        var path = Path.Combine(TempRoot, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>A small level package of the bundle format: its patch database and one picture.</summary>
    internal static byte[] LevelPackage(string psdId, int salt = 0)
    {
        // A different salt changes the package bytes and so their hash, while the id and asset
        // paths stay the same.
        var w = new BundleWriter("330_assets_bundles_levels_" + psdId);
        w.AddText($"Assets/Bundles/Levels/{psdId}/PatchDB.json", "{\"base\":{\"pos\":[0,0]},\"salt\":" + salt + "}");
        w.AddTexture($"Assets/Bundles/Levels/{psdId}/Texture/finish.png", Png1x1);
        using var ms = new MemoryStream();
        w.WriteTo(ms);
        return ms.ToArray();
    }

    /// <summary>A valid 1x1 RGBA PNG.</summary>
    internal static readonly byte[] Png1x1 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    public virtual void Dispose()
    {
        Logger.RemoveSink(LogSink);
        GameProcessState.Reset();
        // A file that is still open or protected must not fail a finished test, so the folder is
        // then left behind.
        try { Directory.Delete(TempRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
