using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Assets;
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// One 256-colour palette shared by a set of pictures, and the palette PNGs written with it. Every
/// picture of a level goes through the same palette, so a colour drawn the same in a piece and in the
/// finished picture gets the same entry in both, and a placed piece matches the picture pixel for pixel.
/// Colours are binned (6 bits a colour channel, 4 for alpha with full opacity a bin of its own); the
/// opaque bins and the see-through edge bins are cut by median into entries of their own, so an opaque
/// pixel never becomes see-through. Index 0 is fully transparent.
/// </summary>
public sealed class PalettePng
{
    private readonly int Entries;
    private readonly int EdgeEntries;
    private sealed class Stats { public long N, R, G, B, A; }

    private readonly Dictionary<int, Stats> _bins = new();
    private uint[]? _palette;
    private Dictionary<int, int>? _binIndex;

    /// <param name="entries">At most 256 entries; fewer pack a small picture tighter.</param>
    public PalettePng(int entries = 256)
    {
        if (entries is < 2 or > 256) throw new ArgumentOutOfRangeException(nameof(entries), entries, "A palette holds 2 to 256 entries.");
        Entries = entries;
        EdgeEntries = entries * 3 / 16;
    }

    /// <summary>Counts the colours of a picture; every picture to be written must be added before the first write.</summary>
    public void Add(SKBitmap bitmap)
    {
        if (_palette != null) throw new InvalidOperationException("The palette is already made.");
        var px = Straight(bitmap);
        var lastBin = -1;
        Stats? stats = null;
        for (var p = 0; p < px.Length; p += 4)
        {
            int r = px[p], g = px[p + 1], b = px[p + 2], a = px[p + 3];
            if (a == 0) continue;
            var bin = Bin(r, g, b, a);
            if (bin != lastBin)
            {
                if (!_bins.TryGetValue(bin, out stats)) _bins[bin] = stats = new Stats();
                lastBin = bin;
            }
            stats!.N++;
            stats.R += r;
            stats.G += g;
            stats.B += b;
            stats.A += a;
        }
    }

    /// <summary>A picture as a palette PNG of this palette.</summary>
    public byte[] Encode(SKBitmap bitmap)
    {
        MakePalette();
        var w = bitmap.Width;
        var h = bitmap.Height;
        var px = Straight(bitmap);
        var indices = new byte[w * h];
        var used = new bool[_palette!.Length];
        var (lastBin, lastIndex) = (-1, (byte)0);
        for (int p = 0, i = 0; p < px.Length; p += 4, i++)
        {
            var a = px[p + 3];
            byte index = 0;
            if (a != 0)
            {
                var bin = Bin(px[p], px[p + 1], px[p + 2], a);
                if (bin != lastBin) (lastBin, lastIndex) = (bin, IndexOf(bin));
                index = lastIndex;
            }
            indices[i] = index;
            used[index] = true;
        }
        // The picture carries only the entries it uses, see-through ones first so the transparency list
        // stays short, and as few bits a pixel as they need: the colours are the shared palette's all the same.
        var local = Enumerable.Range(0, _palette.Length).Where(k => used[k])
            .OrderBy(k => _palette[k] >> 24 == 255 ? 1 : 0).ThenBy(k => k).ToArray();
        var remap = new byte[_palette.Length];
        for (var k = 0; k < local.Length; k++) remap[local[k]] = (byte)k;
        var bits = local.Length <= 2 ? 1 : local.Length <= 4 ? 2 : local.Length <= 16 ? 4 : 8;
        var stride = (w * bits + 7) / 8;
        var raw = new byte[(stride + 1) * h];
        for (var y = 0; y < h; y++)
        {
            var row = y * (stride + 1) + 1; // each row starts with filter 0: index rows do not predict from their neighbours
            for (var x = 0; x < w; x++)
            {
                var v = remap[indices[y * w + x]];
                var bit = x * bits;
                raw[row + bit / 8] |= (byte)(v << (8 - bits - bit % 8));
            }
        }
        return Write(w, h, raw, bits, local.Select(k => _palette[k]).ToArray());
    }

    /// <summary>A picture alone as a palette PNG (a thumbnail or a cover).</summary>
    public static byte[] EncodeAlone(SKBitmap bitmap, int entries = 256)
    {
        var p = new PalettePng(entries);
        p.Add(bitmap);
        return p.Encode(bitmap);
    }

    /// <summary>Draws on a transparent canvas and gives the picture back, for <see cref="Add"/> and <see cref="Encode"/>.</summary>
    public static SKBitmap Draw(int width, int height, Action<SKCanvas> paint)
    {
        var bitmap = Png.NewBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        paint(canvas);
        return bitmap;
    }

    private static int Bin(int r, int g, int b, int a)
    {
        var alpha = a == 255 ? 15 : a * 15 / 256;
        return (r >> 2) << 16 | (g >> 2) << 10 | (b >> 2) << 4 | alpha;
    }

    private static bool Opaque(int bin) => (bin & 15) == 15;

    /// <summary>The pixels as straight (not premultiplied) RGBA bytes, row by row.</summary>
    private static byte[] Straight(SKBitmap bitmap)
    {
        using var straight = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var from = bitmap.PeekPixels())
        using (var to = straight.PeekPixels())
            if (!from.ReadPixels(to)) throw new InvalidOperationException("The picture could not be read.");
        return straight.Bytes;
    }

    private void MakePalette()
    {
        if (_palette != null) return;
        var opaque = new List<int>();
        var edge = new List<int>();
        foreach (var bin in _bins.Keys.Order()) (Opaque(bin) ? opaque : edge).Add(bin);
        var edgeBudget = Math.Min(edge.Count, opaque.Count >= Entries - 1 - EdgeEntries ? EdgeEntries : Entries - 1 - opaque.Count);
        var opaqueBudget = Math.Min(opaque.Count, Entries - 1 - edgeBudget);
        edgeBudget = Math.Min(edge.Count, Entries - 1 - opaqueBudget);

        var palette = new List<uint> { 0 };
        var owner = new Dictionary<int, int>();
        foreach (var (boxes, budget) in new[] { (opaque, opaqueBudget), (edge, edgeBudget) })
            foreach (var box in MedianCut(boxes, budget))
            {
                long n = 0, r = 0, g = 0, b = 0, a = 0;
                foreach (var bin in box)
                {
                    var st = _bins[bin];
                    n += st.N;
                    r += st.R; g += st.G; b += st.B; a += st.A;
                }
                foreach (var bin in box) owner[bin] = palette.Count;
                var alpha = Opaque(box[0]) ? 255 : (int)((a + n / 2) / n);
                palette.Add((uint)((r + n / 2) / n) | (uint)((g + n / 2) / n) << 8 | (uint)((b + n / 2) / n) << 16 | (uint)alpha << 24);
            }
        _palette = palette.ToArray();
        _binIndex = owner;
    }

    /// <summary>The palette entry of a bin; a bin no added picture had takes the nearest entry of its kind.</summary>
    private byte IndexOf(int bin)
    {
        if (_binIndex!.TryGetValue(bin, out var index)) return (byte)index;
        var (r, g, b, a) = ((bin >> 16 & 63) * 4 + 2, (bin >> 10 & 63) * 4 + 2, (bin >> 4 & 63) * 4 + 2, Opaque(bin) ? 255 : (bin & 15) * 17);
        var best = 0;
        var bestDistance = long.MaxValue;
        for (var i = 1; i < _palette!.Length; i++)
        {
            var c = _palette[i];
            var ca = (int)(c >> 24);
            if ((ca == 255) != Opaque(bin)) continue;
            long dr = r - (int)(c & 255), dg = g - (int)(c >> 8 & 255), db = b - (int)(c >> 16 & 255), da = a - ca;
            var d = dr * dr + dg * dg + db * db + 2 * da * da;
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        _binIndex[bin] = best;
        return (byte)best;
    }

    /// <summary>Splits the bins into at most <paramref name="budget"/> boxes, always cutting the box that spreads widest, weighted by its pixels.</summary>
    private List<List<int>> MedianCut(List<int> bins, int budget)
    {
        var boxes = new List<List<int>>();
        if (bins.Count == 0 || budget <= 0) return boxes;
        // Each box's widest channel, pixels and score, worked out once when the box is made: only the cut box changes.
        var scores = new List<(int Channel, long Pixels, double Score)>();
        void AddBox(List<int> box)
        {
            boxes.Add(box);
            scores.Add(Score(box));
        }
        AddBox(bins);
        while (boxes.Count < budget)
        {
            var pick = -1;
            double pickScore = 0;
            for (var i = 0; i < boxes.Count; i++)
                if (scores[i].Score > pickScore) { pickScore = scores[i].Score; pick = i; }
            if (pick < 0) break;
            var box = boxes[pick];
            var pickChannel = scores[pick].Channel;
            var shift = Shift(pickChannel);
            var mask = Mask(pickChannel);
            box.Sort((x, y) =>
            {
                var c = ((x >> shift) & mask).CompareTo((y >> shift) & mask);
                return c != 0 ? c : x.CompareTo(y);
            });
            var total = scores[pick].Pixels;
            long run = 0;
            var cut = 1;
            for (var k = 0; k < box.Count - 1; k++)
            {
                run += _bins[box[k]].N;
                cut = k + 1;
                if (run * 2 >= total) break;
            }
            var low = box.GetRange(0, cut);
            boxes[pick] = low;
            scores[pick] = Score(low);
            AddBox(box.GetRange(cut, box.Count - cut));
        }
        return boxes;
    }

    /// <summary>A box's widest channel, its pixels, and how much cutting it is worth: that spread weighted by its pixels (0 for a box of one bin).</summary>
    private (int Channel, long Pixels, double Score) Score(List<int> box)
    {
        long n = 0;
        foreach (var bin in box) n += _bins[bin].N;
        if (box.Count < 2) return (0, n, 0);
        var (channel, spread) = Widest(box);
        return (channel, n, spread * Math.Sqrt(n));
    }

    private static int Shift(int channel) => channel switch { 0 => 16, 1 => 10, 2 => 4, _ => 0 };
    private static int Mask(int channel) => channel == 3 ? 15 : 63;

    private static (int Channel, int Spread) Widest(List<int> box)
    {
        var best = (Channel: 0, Spread: -1);
        for (var channel = 0; channel < 4; channel++)
        {
            int lo = int.MaxValue, hi = int.MinValue;
            foreach (var bin in box)
            {
                var v = (bin >> Shift(channel)) & Mask(channel);
                if (v < lo) lo = v;
                if (v > hi) hi = v;
            }
            // Alpha has a quarter of the steps of a colour channel; it counts four times so edges keep their softness.
            var spread = (hi - lo) * (channel == 3 ? 4 : 1);
            if (spread > best.Spread) best = (channel, spread);
        }
        return best;
    }

    private static byte[] Write(int width, int height, byte[] raw, int bits, uint[] palette)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bits;
        header[9] = 3; // palette colour
        Chunk(ms, "IHDR", header);
        var plte = new byte[palette.Length * 3];
        for (var i = 0; i < palette.Length; i++)
        {
            plte[i * 3] = (byte)(palette[i] & 255);
            plte[i * 3 + 1] = (byte)(palette[i] >> 8 & 255);
            plte[i * 3 + 2] = (byte)(palette[i] >> 16 & 255);
        }
        Chunk(ms, "PLTE", plte);
        var last = palette.Length;
        while (last > 0 && palette[last - 1] >> 24 == 255) last--;
        if (last > 0) Chunk(ms, "tRNS", palette.Take(last).Select(c => (byte)(c >> 24)).ToArray());
        Chunk(ms, "IDAT", Deflate(raw));
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var z = new MemoryStream();
        using (var deflate = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(raw);
        return z.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        s.Write(length);
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody, 4);
        s.Write(typeAndBody);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(typeAndBody));
        s.Write(crc);
    }
}
