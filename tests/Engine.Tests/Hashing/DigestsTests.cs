/*
 * Checks the engine's own `Md5` and `Sha256` against two references: published digests of known
 * texts and the .NET implementations on pseudo-random data. The second comparison covers the
 * one-call, stream and piecewise forms. The piecewise form goes through the shared base type
 * `BlockDigest`, where `Append` is called repeatedly and `GetHashAndReset` ends one message and
 * prepares the instance for the next.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Hashing;

namespace Engine.Tests.Hashing;

public class DigestsTests
{
    public static TheoryData<string, string, string> Published => new()
    {
        // RFC 1321's test suite and FIPS 180's examples.
        { "md5", "", "d41d8cd98f00b204e9800998ecf8427e" },
        { "md5", "a", "0cc175b9c0f1b6a831c399e269772661" },
        { "md5", "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { "md5", "message digest", "f96b697d7cb7938d525a2f31aaf161d0" },
        { "md5", "abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b" },
        { "md5", "12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a" },
        { "sha256", "", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855" },
        { "sha256", "abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad" },
        { "sha256", "abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1" },
    };

    [Theory]
    [MemberData(nameof(Published))]
    public void Gives_the_published_digests(string algorithm, string text, string hex)
    {
        var data = Encoding.ASCII.GetBytes(text);
        Assert.Equal(hex, Convert.ToHexStringLower(algorithm == "md5" ? Md5.HashData(data) : Sha256.HashData(data)));
    }

    [Fact]
    public void Gives_the_published_digest_of_a_million_letters()
    {
        // A million bytes are 15,625 full 64-byte blocks, so the padding takes up a block of its
        // own and the length field holds 8,000,000 bits.
        var data = Encoding.ASCII.GetBytes(new string('a', 1_000_000));
        Assert.Equal("7707d6ae4e027c70eea2a935c2296f21", Convert.ToHexStringLower(Md5.HashData(data)));
        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0", Convert.ToHexStringLower(Sha256.HashData(data)));
    }

    /// <summary>Lengths on each side of where the padding needs a second block, and of whole blocks.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(70_001)]
    public void Match_the_framework_whole_in_pieces_and_from_a_stream(int length)
    {
        var data = new byte[length];
        // Seeding with the length makes a failing case repeat with the same bytes.
        new Random(length).NextBytes(data);
        var md5 = MD5.HashData(data);
        var sha = SHA256.HashData(data);
        Assert.Equal(md5, Md5.HashData(data));
        Assert.Equal(sha, Sha256.HashData(data));
        Assert.Equal(md5, Md5.HashData(new MemoryStream(data)));

        // Pieces that straddle the blocks, then the same instance used again after its reset.
        foreach (BlockDigest digest in new BlockDigest[] { new Md5(), new Sha256() })
        {
            var expected = digest is Md5 ? md5 : sha;
            // The second round uses the same instance, so state left over from the first would
            // change its digest. `round` also shifts where the data is cut.
            for (var round = 0; round < 2; round++)
            {
                for (var at = 0; at < length;)
                {
                    // Pieces run from 1 to 97 bytes, capped by what is left. Round 0 cuts 1, 8, 64
                    // and 27 bytes first, so it meets a partly filled buffer, a piece of block
                    // size that is out of step with the blocks, and small top-ups.
                    var piece = Math.Min(length - at, 1 + (at * 7 + round) % 97);
                    digest.Append(data.AsSpan(at, piece));
                    at += piece;
                }
                Assert.Equal(expected, digest.GetHashAndReset());
            }
        }
    }
}
