/*
 * Checks the bundle format from both ends: BundleWriter output is opened again through Bundle, and
 * altered copies of it must be rejected. SampleWriter supplies one fixed set of assets, and
 * OpenSample opens it from a file or from streams that behave differently. The damage tests take
 * good bytes, change them through With or OutOfRangeIndex, and look for the message that names the
 * problem. Two private streams at the end limit or count reads, which shows how the reader uses
 * its source. Files go to a temporary directory made for each test instance and deleted by
 * Dispose.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Audio;

namespace Engine.Tests.Assets;

public sealed class BundleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bundle-tests-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The two pictures differ in size and colour because SampleWriter stores them under paths that
    /// differ only by case; a mix-up would show as 8 x 8 where 64 x 32 is expected.
    /// </summary>
    private static readonly byte[] Png64x32 = TestPng.Make(64, 32);
    private static readonly byte[] Png8x8 = TestPng.Make(8, 8, 0, 0, 255);
    private static readonly AudioClip Beep = ToneGenerator.Tone("beep", 880, 0.25, Waveform.Square, 0.4, Envelope.Pluck);
    /// <summary>
    /// Holds characters outside ASCII, so its encoded length differs from its character count and a
    /// wrong encoding would not survive the round trip.
    /// </summary>
    private const string Json = "{\"name\":\"Ünïcode ✓\",\"n\":1}";
    /// <summary>
    /// The cast wraps the product to a byte, so the 300 entries run through all 256 values: index
    /// 36 gives 252 and index 37 gives 259 - 256 = 3.
    /// </summary>
    private static readonly byte[] Blob = Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// Returns a new writer on each call, so tests can compare independent builds. The order of the
    /// Add calls matters, since AssetPaths is expected to repeat it, and the zero-length entry
    /// covers an asset without data.
    /// </summary>
    private static BundleWriter SampleWriter() => new BundleWriter("330_levels_7")
        .AddTexture("Textures/Level/bg.png", Png64x32)
        .AddTexture("Textures/Level/Bg.png", Png8x8)
        .AddText("Config/level.json", Json)
        .AddBytes("Data/patches.bytes", Blob)
        .AddBytes("Data/empty.bytes", [])
        .AddAudio("Audio/beep.wav", Beep);

    public enum Source { File, SeekableStream, ForwardOnlyStream, StreamAfterPrefix }

    private Bundle OpenSample(Source source)
    {
        var bytes = SampleWriter().ToArray();
        switch (source)
        {
            case Source.File:
                var path = Path.Combine(_dir, "sample.ab");
                SampleWriter().Save(path);
                return Bundle.Open(path);
            case Source.SeekableStream:
                return Bundle.Open(new MemoryStream(bytes));
            case Source.ForwardOnlyStream:
                return Bundle.Open(new ForwardOnlyStream(bytes));
            default:
                // Puts 17 unrelated bytes before the bundle and leaves the position just after
                // them. Asset offsets must therefore count from where the stream stood when it was
                // opened, not from its beginning.
                var prefixed = new MemoryStream();
                prefixed.Write(new byte[17]);
                prefixed.Write(bytes);
                prefixed.Position = 17;
                return Bundle.Open(prefixed);
        }
    }

    [Theory]
    [InlineData(Source.File)]
    [InlineData(Source.SeekableStream)]
    [InlineData(Source.ForwardOnlyStream)]
    [InlineData(Source.StreamAfterPrefix)]
    public void Every_kind_of_asset_comes_back_as_written(Source source)
    {
        using var bundle = OpenSample(source);

        Assert.Equal("330_levels_7", bundle.Name);
        Assert.Equal(["Textures/Level/bg.png", "Textures/Level/Bg.png", "Config/level.json", "Data/patches.bytes", "Data/empty.bytes", "Audio/beep.wav"],
            bundle.AssetPaths);

        var bg = bundle.LoadTexture("Textures/Level/bg.png");
        Assert.Equal((64, 32), (bg.Width, bg.Height));
        Assert.Equal("bg", bg.Name);
        Assert.Equal(Png64x32, bg.Png);
        var other = bundle.LoadTexture("Textures/Level/Bg.png");
        Assert.Equal((8, 8), (other.Width, other.Height));
        // A second load returns the same object, so callers share one texture per path until the
        // bundle is unloaded.
        Assert.Same(bg, bundle.LoadTexture("Textures/Level/bg.png"));

        Assert.Equal(Json, bundle.LoadText("Config/level.json"));
        Assert.Equal(Blob, bundle.LoadBytes("Data/patches.bytes"));
        Assert.Empty(bundle.LoadBytes("Data/empty.bytes"));

        var clip = bundle.LoadAudio("Audio/beep.wav");
        Assert.Equal("beep", clip.Name);
        Assert.Equal(Beep.SampleRate, clip.SampleRate);
        Assert.Equal(Beep.Samples, clip.Samples);
        Assert.Equal(0.25, clip.Duration, 6);
    }

    [Fact]
    public void Generic_loading_matches_types_and_answers_none_for_what_is_missing_or_of_another_type()
    {
        // LoadAsset answers null where the kind-specific loaders throw: for a missing path, a path
        // in the wrong case, or an asset of another type. A sprite is made on request from a
        // texture entry; it covers the whole 64 x 32 picture and shares the cached texture.
        using var bundle = OpenSample(Source.SeekableStream);

        Assert.Same(bundle.LoadTexture("Textures/Level/bg.png"), bundle.LoadAsset<Texture>("Textures/Level/bg.png"));
        var sprite = bundle.LoadAsset<Sprite>("Textures/Level/bg.png")!;
        Assert.Same(bundle.LoadTexture("Textures/Level/bg.png"), sprite.Texture);
        Assert.Equal(new Engine.UI.RectF(0, 0, 64, 32), sprite.Region);
        Assert.Equal(Json, bundle.LoadAsset<string>("Config/level.json"));
        Assert.IsType<AudioClip>(bundle.LoadAsset("Audio/beep.wav"));

        Assert.Null(bundle.LoadAsset<Texture>("Config/level.json"));
        Assert.Null(bundle.LoadAsset<AudioClip>("Textures/Level/bg.png"));
        Assert.Null(bundle.LoadAsset<Texture>("textures/level/bg.png"));
        Assert.Null(bundle.LoadAsset("nothing/here.png"));
    }

    [Fact]
    public void Paths_are_case_sensitive_and_a_near_miss_is_named_in_the_error()
    {
        using var bundle = OpenSample(Source.SeekableStream);
        Assert.False(bundle.Contains("config/level.json"));
        // Lookup is by exact case; the error then quotes the stored path that differs only in
        // case, which makes the slip easy to find.
        var e = Assert.Throws<KeyNotFoundException>(() => bundle.LoadText("config/level.json"));
        Assert.Contains("'Config/level.json'", e.Message);
        var kind = Assert.Throws<InvalidOperationException>(() => bundle.LoadTexture("Audio/beep.wav"));
        Assert.Contains("Audio", kind.Message);
    }

    [Fact]
    public void Opening_a_stream_reads_only_the_header_and_index_and_each_asset_on_demand()
    {
        // One asset of 1,048,576 bytes next to one of 5 makes an eager read obvious. The seed is
        // fixed, so the content is the same on each run.
        var big = new byte[1 << 20];
        new Random(1).NextBytes(big);
        var bytes = new BundleWriter("big").AddBytes("a.bin", big).AddText("b.txt", "small").ToArray();
        var counting = new CountingStream(bytes);

        using var bundle = Bundle.Open(counting);
        // By the layout given in OutOfRangeIndex, the header takes 33 bytes, the name 2 + 3 and
        // the two entries 28 each, 94 in all. The limits leave some room above that but stay far
        // below the large asset. The count is cumulative, so the second limit includes the
        // opening.
        Assert.True(counting.BytesRead < 200, $"opening read {counting.BytesRead} bytes");

        Assert.Equal("small", bundle.LoadText("b.txt"));
        Assert.True(counting.BytesRead < 300, $"one small asset read {counting.BytesRead} bytes");
        Assert.Equal(big, bundle.LoadBytes("a.bin"));
    }

    [Fact]
    public void Unloading_with_assets_releases_what_was_loaded_and_closes_the_stream()
    {
        // Without leaveOpen the bundle owns the stream and closes it on unload. Both assets have
        // to be loaded first, because unloading releases only what this bundle handed out; the
        // separately made texture proves that others are left alone.
        var stream = new MemoryStream(SampleWriter().ToArray());
        var bundle = Bundle.Open(stream);
        var texture = bundle.LoadTexture("Textures/Level/bg.png");
        var clip = bundle.LoadAudio("Audio/beep.wav");
        var untouched = Texture.FromPng("other", Png8x8);
        var releasedNames = new List<string>();
        texture.OnRelease += t => releasedNames.Add(t.Name);
        Assert.Same(texture, Assert.Single(bundle.LoadedTextures));

        bundle.Unload(unloadLoadedAssets: true);

        Assert.True(texture.Released);
        Assert.True(clip.Released);
        Assert.Equal(["bg"], releasedNames);
        Assert.False(untouched.Released);
        Assert.False(stream.CanRead);
        Assert.True(bundle.IsUnloaded);
        Assert.Empty(bundle.LoadedTextures);
        // After unloading, the two styles of loading still differ: LoadAsset answers null and
        // LoadText throws.
        Assert.Null(bundle.LoadAsset<Texture>("Textures/Level/bg.png"));
        Assert.Throws<InvalidOperationException>(() => bundle.LoadText("Config/level.json"));
    }

    [Fact]
    public void Unloading_without_assets_keeps_them_usable_and_a_left_open_stream_stays_open()
    {
        var stream = new MemoryStream(SampleWriter().ToArray());
        var bundle = Bundle.Open(stream, leaveOpen: true);
        var texture = bundle.LoadTexture("Textures/Level/bg.png");

        bundle.Unload(unloadLoadedAssets: false);
        bundle.Unload(unloadLoadedAssets: true); // already unloaded: no late release

        Assert.False(texture.Released);
        Assert.True(stream.CanRead);
    }

    [Fact]
    public void The_same_input_gives_the_same_bytes_and_the_first_byte_is_0x55()
    {
        // Uses two separate writers, so anything that varies between builds, such as a time stamp
        // or hash order, would make the arrays differ.
        var a = SampleWriter().ToArray();
        var b = SampleWriter().ToArray();
        Assert.Equal(a, b);
        Assert.Equal(0x55, a[0]);
    }

    // ---- damaged and foreign files ----

    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "is empty" },
        { "wrong-first-byte", "does not start with 0x55" },
        { "zip-file", "does not start with 0x55" },
        { "wrong-magic", "no bundle signature" },
        { "newer-version", "format version 2" },
        { "header-bit-flip", "damaged header" },
        { "cut-in-header", "truncated" },
        { "cut-in-index", "truncated" },
        { "cut-in-data", "truncated" },
        { "cut-last-byte", "truncated" },
        { "trailing-bytes", "unexpected bytes after its end" },
        { "index-bit-flip", "damaged index" },
        { "index-consistent-but-out-of-range", "outside the" },
    };

    /// <summary>
    /// Each row names a kind of damage and a fragment of the expected message. The first string
    /// must match an arm of the switch below; a row without one ends in the ArgumentException.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_or_foreign_files_are_refused_with_the_problem_named(string damage, string expected)
    {
        var good = SampleWriter().ToArray();
        // Positions follow the file layout: a 33-byte header, the index, then the data. Cutting at
        // 20 therefore ends inside the header and at 40 inside the index. Byte 40 is the sixth
        // character of the bundle name, the first "e" in "330_levels_7"; flipping 0x20 turns it
        // into "E", which is still valid text, so only the index checksum can reveal it.
        var bytes = damage switch
        {
            "empty" => [],
            "wrong-first-byte" => With(good, 0, 0x54),
            "zip-file" => [0x50, 0x4B, 0x03, 0x04, .. new byte[60]],
            "wrong-magic" => With(good, 2, (byte)'X'),
            "newer-version" => With(good, 5, 2),
            "header-bit-flip" => With(good, 24, (byte)(good[24] ^ 0x01)),
            "cut-in-header" => good[..20],
            "cut-in-index" => good[..40],
            "cut-in-data" => good[..(good.Length / 2)],
            "cut-last-byte" => good[..^1],
            "trailing-bytes" => [.. good, 0, 0, 0],
            "index-bit-flip" => With(good, 40, (byte)(good[40] ^ 0x20)),
            "index-consistent-but-out-of-range" => OutOfRangeIndex(),
            _ => throw new ArgumentException(damage),
        };

        var fromStream = Assert.Throws<BundleFormatException>(() => Bundle.Open(new MemoryStream(bytes), "broken.ab"));
        Assert.Contains(expected, fromStream.Message);
        Assert.Contains("'broken.ab'", fromStream.Message);

        // Repeats the check through the path overload, since opening a file must report the same
        // problem as opening a stream.
        var path = Path.Combine(_dir, "broken.ab");
        File.WriteAllBytes(path, bytes);
        var fromFile = Assert.Throws<BundleFormatException>(() => Bundle.Open(path));
        Assert.Contains(expected, fromFile.Message);
    }

    [Fact]
    public void A_damaged_asset_is_refused_when_loaded_while_its_neighbours_still_load()
    {
        var good = SampleWriter().ToArray();
        using var probe = Bundle.Open(good);
        var entry = probe.FindEntry("Data/patches.bytes")!;
        // The data section comes last and its entries lie back to back, so its start is the file
        // length minus the sum of all entry lengths. Entry offsets count from there.
        var dataStart = good.Length - probe.Entries.Sum(e => e.Length);
        // Byte 5 of the blob is 5 * 7 = 35, so writing 0xEE really changes it. Header and index
        // stay intact, which is why opening succeeds and the damage appears only when this asset
        // is loaded, even through LoadAsset.
        var bytes = With(good, (int)(dataStart + entry.Offset + 5), 0xEE);

        using var bundle = Bundle.Open(bytes);
        var e = Assert.Throws<BundleFormatException>(() => bundle.LoadBytes("Data/patches.bytes"));
        Assert.Contains("damaged asset 'Data/patches.bytes'", e.Message);
        Assert.Throws<BundleFormatException>(() => bundle.LoadAsset<byte[]>("Data/patches.bytes"));
        Assert.Equal(Json, bundle.LoadText("Config/level.json"));
    }

    /// <summary>A bundle whose index and checksums are valid but whose entry points past the data section.</summary>
    private static byte[] OutOfRangeIndex()
    {
        var bytes = new BundleWriter("x").AddBytes("a.bin", new byte[10]).ToArray();
        // The header stores the index length at 13, the index checksum at 17 and its own checksum
        // at 29; the index follows at 33.
        var indexLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(13));
        var index = bytes.AsSpan(33, indexLength);
        // name (2+1) | path len (2) "a.bin" (5) | kind (1) | offset (8) | length (8) | crc (4)
        BinaryPrimitives.WriteInt64LittleEndian(index[(3 + 7 + 1 + 8)..], 11);
        // The order matters: the header checksum covers bytes 0 to 28, which include the index
        // checksum, so it has to be computed last. With both valid, only the range check can
        // object to a length of 11 in a 10-byte data section.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(17), Crc32.Compute(index));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(29), Crc32.Compute(bytes.AsSpan(0, 29)));
        return bytes;
    }

    /// <summary>
    /// Works on a copy, so the good bytes stay usable for further cases and comparisons.
    /// </summary>
    private static byte[] With(byte[] source, int at, byte value)
    {
        var copy = (byte[])source.Clone();
        copy[at] = value;
        return copy;
    }

    // ---- writer checks ----

    [Theory]
    [InlineData("")]
    [InlineData("/rooted.png")]
    [InlineData("a\\b.png")]
    [InlineData("a//b.png")]
    [InlineData("a/../b.png")]
    [InlineData("./b.png")]
    [InlineData("a/")]
    public void The_writer_refuses_malformed_asset_paths(string path)
    {
        // Paths must be relative, use forward slashes, and have no empty, "." or ".." segment; a
        // trailing slash counts as an empty last segment.
        Assert.Throws<ArgumentException>(() => new BundleWriter().AddText(path, "x"));
    }

    [Fact]
    public void The_writer_refuses_duplicates_and_content_that_does_not_match_its_kind()
    {
        // A refused Add must leave the writer unchanged: of the five calls only "a.txt" and
        // "A.txt" succeed, hence the count of 2.
        var w = new BundleWriter("w").AddText("a.txt", "x");
        Assert.Contains("already", Assert.Throws<ArgumentException>(() => w.AddBytes("a.txt", [1])).Message);
        w.AddText("A.txt", "paths differ by case, so this is another asset");
        Assert.Throws<ArgumentException>(() => w.AddTexture("t.png", [1, 2, 3]));
        Assert.Throws<ArgumentException>(() => w.AddAudio("s.wav", "not audio at all"u8.ToArray()));
        Assert.Equal(2, w.Count);
    }

    /// <summary>
    /// Hands out at most 7 bytes per read and throws on seeking, Length and Position. A reader that
    /// expects one call to fill its buffer, or that asks for the size up front, fails on it.
    /// </summary>
    private sealed class ForwardOnlyStream(byte[] data) : Stream
    {
        private readonly MemoryStream _inner = new(data);
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, Math.Min(count, 7));
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Overrides both Read overloads, so reads are counted whether the caller passes an array or a
    /// span.
    /// </summary>
    private sealed class CountingStream(byte[] data) : MemoryStream(data, writable: false)
    {
        public long BytesRead { get; private set; }
        public override int Read(byte[] buffer, int offset, int count) { var n = base.Read(buffer, offset, count); BytesRead += n; return n; }
        public override int Read(Span<byte> buffer) { var n = base.Read(buffer); BytesRead += n; return n; }
    }
}
