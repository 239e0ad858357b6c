using Engine.Assets;
using PuzzleGame.Data;

namespace PuzzleGame.Play;

/// <summary>
/// Checks a level package before play: every value of its patch database that play relies on, and
/// every picture in it. A package that fails is treated as a damaged copy, never half played.
/// </summary>
public static class LevelPackageCheck
{
    private static readonly HashSet<string> Tags = new(StringComparer.Ordinal) { "base", "patch", "line", "auto", "role", "finish" };

    /// <summary>Why play cannot use this patch database, or null.</summary>
    public static string? DatabaseProblem(IReadOnlyDictionary<string, APatch> db)
    {
        if (!db.TryGetValue("base", out var bg) || bg.tag != "base") return "it has no \"base\" background entry";
        var stages = new SortedSet<int>();
        foreach (var (name, p) in db)
        {
            if (p.tag == null || !Tags.Contains(p.tag)) return $"patch {name} has the unknown tag \"{p.tag}\"";
            if (!float.IsFinite(p.pos.x) || !float.IsFinite(p.pos.y)) return $"patch {name} has no usable position";
            if (p.sub_stage < 0) return $"patch {name} has the negative sub_stage {p.sub_stage}";
            switch (p.tag)
            {
                case "patch" or "line" or "auto":
                    if (p.stage < 1) return $"{p.tag} {name} belongs to stage {p.stage}; stages start at 1";
                    if (p.tag == "patch") stages.Add(p.stage);
                    break;
                case "role":
                    if (!name.StartsWith("role_", StringComparison.Ordinal) || !int.TryParse(name.AsSpan(5), out var n) || n < 0)
                        return $"the role picture {name} is not named role_ and a stage";
                    break;
            }
        }
        if (stages.Count == 0) return "it has no patch to place";
        // A stage without patches ends the level there, with the later stages never shown.
        var expected = 1;
        foreach (var s in stages)
        {
            if (s != expected) return $"stage {expected} has no patch, though stage {s} has";
            expected++;
        }
        foreach (var (name, p) in db)
            if (p.tag is "line" or "auto" && p.stage > stages.Max) return $"{p.tag} {name} belongs to stage {p.stage}, after the last stage with patches";
        return null;
    }

    /// <summary>Why a picture of the package does not decode, naming the bundle and the asset, or null.</summary>
    public static string? PictureProblem(CustomAssetBundle cab)
    {
        var bundle = cab.Bundle;
        if (bundle == null) return "the package is unloaded";
        foreach (var e in bundle.Entries)
        {
            if (e.Kind != AssetKind.Texture) continue;
            byte[] bytes;
            try { bytes = bundle.LoadBytes(e.Path); }
            catch (Exception x) when (x is IOException or InvalidDataException) { return $"the picture {e.Path} of {cab.Name} does not read: {x.Message}"; }
            if (PngCheck.Problem(bytes) is { } why) return $"the picture {e.Path} of {cab.Name} does not decode: {why}";
        }
        return null;
    }
}
