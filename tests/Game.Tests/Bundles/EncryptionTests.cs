/*
 * Checks the bundle ciphers behind Encryption: the offset prefix, XOR, HTXOR and AES. The same
 * content goes through the byte array, in-place file and stream forms, which must agree with one
 * another. EncryptAgs carries the keys, offset, seed and default mode; a call takes it as an
 * argument or falls back to the static Encryption.EncryptAgs. The remaining tests pin the edges:
 * short files, unknown markers, wrong keys, unsupported modes and the ranges of random settings.
 */
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Bundles;

// Runs with no game's world: the folders, versions and download settings it sets are the process's one set, which another such test's reset puts back.
[Collection(Game.Tests.Shared.ProcessWideState.Name)]
public sealed class EncryptionTests : BundleTestBase
{
    /// <summary>
    /// The pattern wraps at 256 and gives varied, repeatable bytes. The first is forced to 0x55,
    /// the signature HTXOR looks for in plain content, so Content(3) is 0x55, 0x0A, 0x11.
    /// </summary>
    private static byte[] Content(int length)
    {
        var b = new byte[length];
        for (var i = 0; i < length; i++) b[i] = (byte)(i * 7 + 3);
        if (length > 0) b[0] = 0x55;
        return b;
    }

    public static TheoryData<EncryptMode, int> RoundTrips()
    {
        var data = new TheoryData<EncryptMode, int>();
        // The lengths sit around the edges of the ciphers: empty, shorter than the offset of 10,
        // one AES block of 16, and 19 and 20 on either side of the HTXOR minimum.
        foreach (var mode in new[] { EncryptMode.Offset, EncryptMode.XOR, EncryptMode.HTXOR, EncryptMode.AES })
            foreach (var len in new[] { 0, 1, 4, 16, 19, 20, 31, 100, 4097 })
                data.Add(mode, len);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Every_mode_round_trips_in_file_bytes_and_stream_form(EncryptMode mode, int length)
    {
        var args = new EncryptAgs { offset = 10 };
        var plain = Content(length);

        // The file form is compared with these bytes below, so enciphering must be repeatable. For
        // Offset this holds because both calls use the same seed.
        var enciphered = Encryption.EncryptBytes(plain, args, mode);
        Assert.Equal(plain, Encryption.Decrypt(enciphered, args, mode));

        var path = WriteTemp($"f_{mode}_{length}.bin", plain);
        Encryption.Encrypt(path, args, mode);
        Assert.Equal(enciphered, File.ReadAllBytes(path));
        // The block closes the stream before the file is deciphered in place; an open handle could
        // block that write.
        using (var stream = Encryption.DecryptStream(path, args, mode))
        {
            Assert.NotNull(stream);
            Assert.True(stream!.CanSeek);
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            Assert.Equal(plain, ms.ToArray());
        }
        Encryption.Decrypt(path, args, mode);
        Assert.Equal(plain, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The stored length is the content plus the full prefix of 10, even when the content is
    /// shorter than the prefix: 4 becomes 14 and 0 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(100, 110)]
    [InlineData(4, 14)]
    [InlineData(0, 10)]
    public void Offset_prefix_is_always_the_full_offset_so_short_files_come_back(int length, int stored)
    {
        var args = new EncryptAgs { offset = 10, mode = EncryptMode.Offset };
        var path = WriteTemp("o.bin", Content(length));
        Assert.True(Encryption.Offset.Encrypt(path, args.seed, args.offset));
        Assert.Equal(stored, new FileInfo(path).Length);
        Assert.True(Encryption.Offset.Decrypt(path, args.offset));
        Assert.Equal(Content(length), File.ReadAllBytes(path));
    }

    [Fact]
    public void Offset_decipher_of_a_file_shorter_than_the_prefix_fails()
    {
        // Eight bytes can't hold a prefix of 10. The file form reports false and leaves the file
        // as it was, while the stream form throws, so callers must handle both.
        var path = WriteTemp("short.bin", new byte[8]);
        Assert.False(Encryption.Offset.Decrypt(path, 10));
        Assert.Equal(8, new FileInfo(path).Length);
        Assert.ThrowsAny<Exception>(() => Encryption.Offset.DecryptStream(path, 10));
    }

    [Fact]
    public void Offset_prefix_is_deterministic_for_a_seed()
    {
        var a = Encryption.Offset.Encipher(Content(5), 42, 16);
        var b = Encryption.Offset.Encipher(Content(5), 42, 16);
        var c = Encryption.Offset.Encipher(Content(5), 43, 16);
        Assert.Equal(a, b);
        // Only the first 16 bytes, the prefix, depend on the seed; the content after them is the
        // same in both arrays.
        Assert.NotEqual(a[..16], c[..16]);
    }

    [Fact]
    public void XOR_twice_gives_the_content_back_and_touches_every_byte()
    {
        var plain = Content(50);
        var path = WriteTemp("x.bin", plain);
        Assert.True(Encryption.XOR.Encrypt(path, 0x5A));
        var once = File.ReadAllBytes(path);
        Assert.All(Enumerable.Range(0, 50), i => Assert.Equal((byte)(plain[i] ^ 0x5A), once[i]));
        // XOR is its own inverse, so the enciphering call with the same key also deciphers.
        Assert.True(Encryption.XOR.Encrypt(path, 0x5A));
        Assert.Equal(plain, File.ReadAllBytes(path));
    }

    [Fact]
    public void HTXOR_leaves_19_bytes_alone_and_changes_exactly_eight_bytes_of_20_keeping_the_signature()
    {
        var args = new EncryptAgs();
        // 19 bytes is one short of the minimum. The calls still report success and the stream
        // still opens, but the content passes through unchanged.
        var short19 = Content(19);
        var p19 = WriteTemp("h19.bin", short19);
        Assert.True(Encryption.HTXOR.Encrypt(p19, args.hxorkey, args.txorkey));
        Assert.Equal(short19, File.ReadAllBytes(p19));
        Assert.True(Encryption.HTXOR.Decrypt(p19, args.hxorkey, args.txorkey));
        using (var s = Encryption.HTXOR.DecryptStream(p19, args.hxorkey, args.txorkey))
            Assert.Equal(19, s!.Length);

        var plain = Content(20);
        var enc = Encryption.EncryptBytes(plain, args, EncryptMode.HTXOR);
        Assert.Equal(0x55, enc[0]);
        // Finds the altered positions by comparison instead of fixing them in the test. Four must
        // lie in 1 to 9 and use hxorkey, four in 10 to 19 and use txorkey, and byte 0 keeps the
        // signature. A key of 0 would hide the changes and break the counts.
        var changed = Enumerable.Range(0, 20).Where(i => enc[i] != plain[i]).ToList();
        Assert.Equal(8, changed.Count);
        var head = changed.Where(i => i is >= 1 and <= 9).ToList();
        var tail = changed.Where(i => i >= 10).ToList();
        Assert.Equal(4, head.Count);
        Assert.Equal(4, tail.Count);
        Assert.All(head, i => Assert.Equal((byte)(plain[i] ^ args.hxorkey), enc[i]));
        Assert.All(tail, i => Assert.Equal((byte)(plain[i] ^ args.txorkey), enc[i]));
    }

    [Fact]
    public void HTXOR_reads_the_legacy_marker_and_refuses_unknown_first_bytes()
    {
        var args = new EncryptAgs();
        var legacy = Content(40);
        // A file with the legacy marker is deciphered by another rule: the signature returns to
        // byte 0, three bytes within 1 to 9 change and the tail is left alone. The comparison
        // starts at 1 because byte 0 changes as well.
        legacy[0] = Encryption.HTXOR.LegacyMarker;
        var original = (byte[])legacy.Clone();
        Assert.True(Encryption.HTXOR.XORBytes(legacy, false, args.hxorkey, args.txorkey));
        Assert.Equal(0x55, legacy[0]);
        var changed = Enumerable.Range(1, 39).Where(i => legacy[i] != original[i]).ToList();
        Assert.Equal(3, changed.Count);
        Assert.All(changed, i => Assert.InRange(i, 1, 9));

        var unknown = Content(40);
        // A first byte that is neither the signature nor the legacy marker leaves the array
        // untouched and is only reported in the log.
        unknown[0] = 0x12;
        var before = (byte[])unknown.Clone();
        Encryption.HTXOR.XORBytes(unknown, false, args.hxorkey, args.txorkey);
        Assert.Equal(before, unknown);
        Assert.True(LogSink.Contains("未知加密方式"));
    }

    /// <summary>
    /// Padding is added even when the content already fills its blocks, so the stored length is
    /// (length / 16 + 1) * 16: 15 gives 16, but 16 gives 32.
    /// </summary>
    [Theory]
    [InlineData(16, 32)]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    public void AES_pads_to_whole_blocks(int length, int stored)
    {
        var path = WriteTemp("a.bin", Content(length));
        Assert.True(Encryption.AES.Encrypt(path, EncryptAgs.DefaultAesText, EncryptAgs.DefaultAesText));
        Assert.Equal(stored, new FileInfo(path).Length);
    }

    [Fact]
    public void AES_stream_of_a_non_block_file_logs_and_gives_null_without_leaking_the_key()
    {
        var args = new EncryptAgs { aes_key = "secret-key-text-1", aes_iv = "secret-iv-text-2" };
        // 20 is not a multiple of the 16-byte block, so this can't be AES output. The failure is
        // logged, and neither the log nor ToString may show the key texts.
        var path = WriteTemp("bad.bin", Content(20));
        Assert.Null(Encryption.DecryptStream(path, args, EncryptMode.AES));
        Assert.True(LogSink.Contains("<color=#FF0000>File Decrypt failed.</color>"));
        Assert.DoesNotContain(LogSink.Lines, l => l.Message.Contains("secret-key") || l.Message.Contains("secret-iv"));
        Assert.DoesNotContain("secret", args.ToString());
    }

    [Fact]
    public void AES_with_another_key_does_not_decipher()
    {
        var plain = Content(64);
        var enc = Encryption.EncryptBytes(plain, new EncryptAgs { aes_key = "k1" }, EncryptMode.AES);
        var path = WriteTemp("k.bin", enc);
        using var s = Encryption.DecryptStream(path, new EncryptAgs { aes_key = "k2" }, EncryptMode.AES);
        // A wrong key usually breaks the padding and gives no stream, but by chance the padding
        // can look valid and yield garbage. Both outcomes are accepted, as long as the plain
        // content doesn't come back.
        if (s != null)
        {
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            Assert.NotEqual(plain, ms.ToArray());
        }
    }

    [Fact]
    public void Mode_none_uses_the_settings_mode_and_an_unsupported_one_gives_null()
    {
        var path = WriteTemp("n.bin", Content(30));
        // None means that the mode in the settings applies; when that is None as well, no cipher
        // is left and the result is null.
        Assert.Null(Encryption.DecryptStream(path, new EncryptAgs { mode = EncryptMode.None }, EncryptMode.None));
        Assert.True(LogSink.Contains("Unsupported encryption mode 'None'"));
        Assert.Null(Encryption.DecryptStream(path, new EncryptAgs(), (EncryptMode)9));

        var xorArgs = new EncryptAgs { mode = EncryptMode.XOR };
        Assert.Equal(Encryption.EncryptBytes(Content(30), xorArgs, EncryptMode.XOR), Encryption.EncryptBytes(Content(30), xorArgs, EncryptMode.None));
        // For an undefined mode the byte form hands back its input unchanged, unlike the stream
        // form, which gives null.
        Assert.Equal(Content(30), Encryption.Decrypt(Content(30), new EncryptAgs(), (EncryptMode)9));
    }

    [Fact]
    public void Global_setting_is_the_build_settings_record_by_reference()
    {
        var settings = new EncryptAgs { mode = EncryptMode.XOR, xorkey = 0x11 };
        Encryption.EncryptAgs = settings;
        var path = WriteTemp("g.bin", Encryption.EncryptBytes(Content(25), settings, EncryptMode.None));
        // This overload takes no settings, so it can only find the XOR key 0x11 through the static
        // property set above.
        using var s = Encryption.DecryptStream(path, EncryptMode.None);
        Assert.Equal(Content(25), ((MemoryStream)s!).ToArray());
        Assert.Same(settings, Encryption.EncryptAgs);
    }

    [Fact]
    public void Random_characters_are_16_from_the_alphabet_and_random_keeps_mode_and_seed()
    {
        // The result is random, so one draw proves little; fifty make a wrong length or a stray
        // character likely to show.
        for (var i = 0; i < 50; i++)
        {
            var s = EncryptAgs.RandomCharacters();
            Assert.Equal(16, s.Length);
            Assert.All(s, c => Assert.Contains(c, EncryptAgs.Alphabet));
        }
        var a = new EncryptAgs { mode = EncryptMode.AES, seed = 99 }.Random();
        Assert.Equal(EncryptMode.AES, a.mode);
        Assert.Equal(99, a.seed);
        // Zero is outside both ranges: an offset of 0 would add no prefix, and XOR with 0 would
        // change nothing.
        Assert.InRange(a.offset, 1, 254);
        Assert.InRange(a.hxorkey, (byte)1, (byte)254);
    }
}
