using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Assets;
using Newtonsoft.Json.Linq;
using PuzzleGame.Data;

namespace Game.Tests.PlayUi;

/// <summary>
/// Makes a level package as the content builder lays one out: a patch database with a background, the
/// patches and outlines of each stage, one automatic patch per stage, a role picture and the finished
/// picture, each with a solid PNG.
/// </summary>
internal static class LevelPackageMaker
{
    public static CustomAssetBundle Build(string psd, int[] stagePatches, string tag = "Prefabs/UI/Game/UIGameView.prefab")
    {
        var root = "Assets/Bundles/Levels/" + psd + "/";
        var db = new JObject();
        var w = new BundleWriter("330_assets_bundles_levels_" + psd + ".ab");
        var pictures = new Dictionary<(int, int), byte[]>();
        byte[] Picture(int pw, int ph) => pictures.TryGetValue((pw, ph), out var p) ? p : pictures[(pw, ph)] = Png(pw, ph, 90, 160, 220);
        void Entry(string name, float x, float y, string kind, int stage, int sub, string picture, int pw = 120, int ph = 90)
        {
            db[name] = new JObject { ["pos"] = new JArray(x, y), ["tag"] = kind, ["stage"] = stage, ["sub_stage"] = sub };
            w.AddTexture(root + picture, Picture(pw, ph));
        }
        Entry("base", 500, 500, "base", 0, 0, "Texture/base.png", 64, 64);
        var k = 0;
        for (var s = 1; s <= stagePatches.Length; s++)
        {
            for (var n = 1; n <= stagePatches[s - 1]; n++, k++)
            {
                // A grid over the picture, clear of its edges, so every place can be reached by a drag.
                var (x, y) = (150 + k % 8 * 100, 150 + k / 8 % 8 * 100);
                Entry($"patch_{s}_{n}", x, y, "patch", s, n, $"Atlas/patch_{s}_{n}.png");
                Entry($"line_{s}_{n}", x, y, "line", s, n, $"Lines/line_{s}_{n}.png");
            }
            Entry($"auto_{s}_1", 100, 100, "auto", s, 100 + s, $"Atlas/auto_{s}_1.png");
        }
        Entry("role_1", 800, 800, "role", 0, 3, "Texture/role_1_3.png");
        Entry("finish", 500, 500, "finish", 0, 0, "Texture/finish.png", 64, 64);
        w.AddText(root + "PatchDB.json", db.ToString());
        return new CustomAssetBundle(Bundle.Open(w.ToArray()), tag);
    }

    /// <summary>A solid RGBA PNG (the headless host reads only its header; the window draws it).</summary>
    public static byte[] Png(int w, int h, byte r, byte g, byte b)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < h; y++)
            {
                z.WriteByte(0);
                for (var x = 0; x < w; x++) { z.WriteByte(r); z.WriteByte(g); z.WriteByte(b); z.WriteByte(255); }
            }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.Write(len);
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(len, Crc32.Compute(typed));
            png.Write(len);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", raw.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }
}
