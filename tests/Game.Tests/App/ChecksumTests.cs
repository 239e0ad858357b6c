/*
 * Checks the MD5, CRC32 and HMAC-SHA1 helpers against known digests, over text, files, streams and
 * encrypted files. Files are written to the fixture's temp folder, so nothing outlives a test. The
 * encrypted case also depends on static cipher settings, which must be assigned before hashing.
 */
using System.Text;
using PuzzleGame.App;
using PuzzleGame.Data;
using Crc32 = PuzzleGame.App.Utility.Verifier.Crc32;

namespace Game.Tests.App;

public class ChecksumTests : AppFixture
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void MD5_is_32_lower_case_hex_digits(string text, string md5)
    {
        Assert.Equal(md5, Utility.Verifier.GetMD5(text));
        // The second call would expose hasher state left over from the first.
        Assert.Equal(md5, Utility.Verifier.GetMD5(text));
        var path = Path.Combine(TempRoot, "f.ab");
        File.WriteAllText(path, text);
        Assert.Equal(md5, Utility.Verifier.ComputeHash(path));
    }

    /// <summary>
    /// A missing file throws nothing: the MD5 is an empty string and the CRC is 0. An empty text
    /// also has CRC 0, so that value alone does not tell the two apart.
    /// </summary>
    [Fact]
    public void A_missing_file_hashes_to_nothing()
    {
        Assert.Equal("", Utility.Verifier.ComputeHash(Path.Combine(TempRoot, "none.ab")));
        Assert.Equal(0u, Utility.Verifier.ComputeCRC32(Path.Combine(TempRoot, "none.ab")));
        Assert.Equal("", Utility.Verifier.ComputeHash(Path.Combine(TempRoot, "none.ab"), EncryptMode.XOR));
    }

    [Fact]
    public void The_encrypted_form_hashes_the_deciphered_content()
    {
        var path = Path.Combine(TempRoot, "e.ab");
        var args = new EncryptAgs { mode = EncryptMode.XOR };
        File.WriteAllBytes(path, Encryption.EncryptBytes(Encoding.UTF8.GetBytes("abc"), args, EncryptMode.None));
        // ComputeHash takes just the mode, so it finds the remaining cipher settings in this
        // static property.
        Encryption.EncryptAgs = args;

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utility.Verifier.ComputeHash(path, EncryptMode.XOR));
        // Without a mode the stored bytes are hashed as they are, which gives a different digest.
        Assert.NotEqual("900150983cd24fb0d6963f7d28e17f72", Utility.Verifier.ComputeHash(path));
    }

    [Theory]
    [InlineData("123456789", "cbf43926")]
    [InlineData("", "00000000")]
    [InlineData("a", "e8b7be43")]
    public void CRC32_is_zlibs(string text, string hex)
    {
        Assert.Equal(hex, Utility.Verifier.GetCRC32(text));
        Assert.Equal(hex, Utility.Verifier.GetCRC32(text));
        Assert.Equal(hex, Utility.Verifier.GetCRC32(new MemoryStream(Encoding.UTF8.GetBytes(text))));
    }

    [Fact]
    public void CRC32_of_a_file_and_with_an_explicit_seed()
    {
        var path = Path.Combine(TempRoot, "check.bin");
        File.WriteAllText(path, "123456789");
        var bytes = Encoding.ASCII.GetBytes("123456789");

        // 3421780262 is cbf43926 in decimal, the digest the text test expects for the same nine
        // characters.
        Assert.Equal(3421780262u, Utility.Verifier.ComputeCRC32(path));
        Assert.Equal(Crc32.Compute(bytes), Crc32.Compute(Crc32.DefaultSeed, bytes));
        // A seed of 0 changes the result, so the overload without a seed must pass DefaultSeed.
        Assert.NotEqual(Crc32.Compute(bytes), Crc32.Compute(0u, bytes));
        var stream = new MemoryStream(bytes);
        Assert.Equal(3421780262u, Utility.Verifier.ComputeCRC32(stream));
        // The stream is left at its start, so a caller can read it again without rewinding.
        Assert.Equal(0, stream.Position);
    }

    /// <summary>
    /// The text comes first and the key second, and the result is Base64, unlike the hex of the
    /// other helpers.
    /// </summary>
    [Fact]
    public void HMAC_SHA1_matches_the_RFC_2202_vector() =>
        Assert.Equal("7/zfauXrL6LSdBbV8YTfnCWafHk=", Utility.Verifier.GetHMACSHA1("what do ya want for nothing?", "Jefe"));

    /// <summary>Hands out one byte per read, as a slow pipe or network stream may.</summary>
    private sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// Both Read overloads are limited, as a hasher may call either one.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(1, count));
        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(1, buffer.Length)]);
    }

    /// <summary>
    /// A short read is not the end of a stream. Code that stopped after one read would hash just
    /// the first character.
    /// </summary>
    [Fact]
    public void Streams_are_read_to_their_end_however_the_reads_come_back()
    {
        var bytes = Encoding.ASCII.GetBytes("123456789");

        Assert.Equal(3421780262u, Crc32.Compute(new TrickleStream(bytes)));
        Assert.Equal("25f9e794323b453885f5181f1b624d0b", Utility.Verifier.ComputeHash(new TrickleStream(bytes)));
    }
}
