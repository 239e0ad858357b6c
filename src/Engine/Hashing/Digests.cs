/*
 * Computes MD5 and SHA-256 digests of data handed over in pieces of any size. The base class cuts
 * the input into 64-byte blocks, holds an incomplete block between calls and adds the closing
 * padding; the subclasses supply the starting state, the mixing of a block and the byte order. A
 * caller appends, then takes the hash, which also readies the instance for another message.
 * Instances keep mutable state without locking, so messages must not be interleaved on one of
 * them.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Engine.Hashing;

/// <summary>
/// MD5 and SHA-256 in managed code, giving the same digests as the framework's. On Linux the framework's
/// hashes load the system's crypto library (about 4 MB resident once loaded, with its TLS half) for the
/// few short inputs and cached files the game hashes, none of which needs its speed; these do not.
/// </summary>
public abstract class BlockDigest
{
    private const int BlockSize = 64;
    private readonly byte[] _block = new byte[BlockSize];
    /// <summary>
    /// Bytes waiting in _block; between calls this is 0 to 63, since a full block is compressed at
    /// once.
    /// </summary>
    private int _filled;
    private ulong _length;

    /// <summary>The digest's length in bytes.</summary>
    public abstract int HashSize { get; }

    /// <summary>
    /// Tops up the held block first, then compresses whole blocks straight from the input, then
    /// holds the rest. With 10 bytes held, appending 150 uses 54 to complete a block, compresses 64
    /// directly and holds 32.
    /// </summary>
    public void Append(ReadOnlySpan<byte> data)
    {
        _length += (ulong)data.Length;
        if (_filled > 0)
        {
            var take = Math.Min(BlockSize - _filled, data.Length);
            data[..take].CopyTo(_block.AsSpan(_filled));
            _filled += take;
            data = data[take..];
            // The input ran out before the block was full. Going on would set _filled to 0 below
            // and lose the held bytes.
            if (_filled < BlockSize) return;
            Compress(_block);
            _filled = 0;
        }
        while (data.Length >= BlockSize)
        {
            Compress(data[..BlockSize]);
            data = data[BlockSize..];
        }
        data.CopyTo(_block);
        _filled = data.Length;
    }

    /// <summary>Reads <paramref name="stream"/> to its end into the digest.</summary>
    public void Append(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Reads may return any number of bytes, because the span overload joins pieces across
        // calls. The stream is read from its current position and left open.
        var buffer = new byte[1 << 16];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) Append(buffer.AsSpan(0, read));
    }

    /// <summary>The digest of everything appended; the instance then starts again empty.</summary>
    public byte[] GetHashAndReset()
    {
        // Counts message bits only: the padding goes straight to Compress, not through Append.
        var bits = _length * 8;
        Span<byte> tail = stackalloc byte[BlockSize * 2];
        // The bytes between the 0x80 marker and the length must be zero, or the digest changes.
        tail.Clear();
        _block.AsSpan(0, _filled).CopyTo(tail);
        tail[_filled] = 0x80;
        // The marker and the length need 9 bytes. With 55 held they fit in one block (64); with 56
        // they need 65, so a second block is used.
        var padded = _filled + 9 <= BlockSize ? BlockSize : BlockSize * 2;
        WriteLength(tail.Slice(padded - 8, 8), bits);
        Compress(tail[..BlockSize]);
        if (padded > BlockSize) Compress(tail.Slice(BlockSize, BlockSize));
        var hash = new byte[HashSize];
        WriteState(hash);
        // Comes after WriteState, because it overwrites the state the hash is read from.
        Reset();
        return hash;
    }

    /// <summary>
    /// Subclass constructors call this too, as neither algorithm starts from an all-zero state.
    /// </summary>
    protected void Reset()
    {
        _filled = 0;
        _length = 0;
        ResetState();
    }

    protected abstract void ResetState();
    /// <summary>
    /// Receives exactly one 64-byte block and folds it into the running state, so blocks must
    /// arrive in message order.
    /// </summary>
    protected abstract void Compress(ReadOnlySpan<byte> block);
    protected abstract void WriteLength(Span<byte> destination, ulong bits);
    protected abstract void WriteState(Span<byte> destination);
}

/// <summary>MD5 (RFC 1321).</summary>
public sealed class Md5 : BlockDigest
{
    private uint _a, _b, _c, _d;

    public Md5() => Reset();

    public override int HashSize => 16;

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var md5 = new Md5();
        md5.Append(data);
        return md5.GetHashAndReset();
    }

    public static byte[] HashData(Stream stream)
    {
        var md5 = new Md5();
        md5.Append(stream);
        return md5.GetHashAndReset();
    }

    protected override void ResetState() => (_a, _b, _c, _d) = (0x67452301, 0xefcdab89, 0x98badcfe, 0x10325476);

    /// <summary>
    /// MD5 stores its length, message words and state little-endian, where SHA-256 uses big-endian.
    /// </summary>
    protected override void WriteLength(Span<byte> destination, ulong bits) => BinaryPrimitives.WriteUInt64LittleEndian(destination, bits);

    protected override void WriteState(Span<byte> destination)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(destination, _a);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[4..], _b);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[8..], _c);
        BinaryPrimitives.WriteUInt32LittleEndian(destination[12..], _d);
    }

    /// <summary>
    /// Rotation amounts, four for each round of 16 steps, repeated four times within the round.
    /// </summary>
    private static ReadOnlySpan<byte> Shifts => [7, 12, 17, 22, 5, 9, 14, 20, 4, 11, 16, 23, 6, 10, 15, 21];

    private static ReadOnlySpan<uint> Sines =>
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    protected override void Compress(ReadOnlySpan<byte> block)
    {
        Span<uint> m = stackalloc uint[16];
        for (var i = 0; i < 16; i++) m[i] = BinaryPrimitives.ReadUInt32LittleEndian(block[(i * 4)..]);
        uint a = _a, b = _b, c = _c, d = _d;
        for (var i = 0; i < 64; i++)
        {
            uint f;
            int g;
            // The upper bits of i pick the round, which sets the mixing function and the order of
            // message words. Masking with 15 wraps the index: step 17 gives 5 * 17 + 1 = 86, so
            // word 6.
            switch (i >> 4)
            {
                case 0: f = (b & c) | (~b & d); g = i; break;
                case 1: f = (d & b) | (~d & c); g = (5 * i + 1) & 15; break;
                case 2: f = b ^ c ^ d; g = (3 * i + 5) & 15; break;
                default: f = c ^ (b | ~d); g = (7 * i) & 15; break;
            }
            // The shift index joins round and step: i = 18 gives entry 6, a rotation by 14. The
            // tuple assignment below reads the old values before it writes any.
            var rotated = BitOperations.RotateLeft(a + f + Sines[i] + m[g], Shifts[((i >> 4) << 2) | (i & 3)]);
            (a, d, c, b) = (d, c, b, b + rotated);
        }
        // The result is added to the earlier state, not put in its place, so each block depends on
        // those before it.
        _a += a;
        _b += b;
        _c += c;
        _d += d;
    }
}

/// <summary>SHA-256 (FIPS 180-4).</summary>
public sealed class Sha256 : BlockDigest
{
    /// <summary>
    /// Running state carried from block to block; WriteState turns it into the digest.
    /// </summary>
    private readonly uint[] _h = new uint[8];

    public Sha256() => Reset();

    public override int HashSize => 32;

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var sha = new Sha256();
        sha.Append(data);
        return sha.GetHashAndReset();
    }

    protected override void ResetState() =>
        new uint[] { 0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19 }.CopyTo(_h, 0);

    protected override void WriteLength(Span<byte> destination, ulong bits) => BinaryPrimitives.WriteUInt64BigEndian(destination, bits);

    protected override void WriteState(Span<byte> destination)
    {
        for (var i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(destination[(i * 4)..], _h[i]);
    }

    /// <summary>
    /// One constant per step, matched by index with the schedule word in Compress, so the order
    /// matters.
    /// </summary>
    private static ReadOnlySpan<uint> K =>
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];

    protected override void Compress(ReadOnlySpan<byte> block)
    {
        Span<uint> w = stackalloc uint[64];
        for (var i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(i * 4)..]);
        // Extends the block's 16 words to 64, each built from earlier ones, so it must run
        // upwards: w[16] uses w[0], w[1], w[9] and w[14].
        for (var i = 16; i < 64; i++)
        {
            // The last term is a plain shift that drops bits, unlike the two rotations.
            var s0 = BitOperations.RotateRight(w[i - 15], 7) ^ BitOperations.RotateRight(w[i - 15], 18) ^ (w[i - 15] >> 3);
            var s1 = BitOperations.RotateRight(w[i - 2], 17) ^ BitOperations.RotateRight(w[i - 2], 19) ^ (w[i - 2] >> 10);
            w[i] = w[i - 16] + s0 + w[i - 7] + s1;
        }
        uint a = _h[0], b = _h[1], c = _h[2], d = _h[3], e = _h[4], f = _h[5], g = _h[6], h = _h[7];
        for (var i = 0; i < 64; i++)
        {
            // The additions rely on 32-bit wraparound, so they must not run in a checked context.
            // t1 feeds both the new a and the new e; t2 feeds only a.
            var t1 = h + (BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25))
                + ((e & f) ^ (~e & g)) + K[i] + w[i];
            var t2 = (BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22))
                + ((a & b) ^ (a & c) ^ (b & c));
            (h, g, f, e, d, c, b, a) = (g, f, e, d + t1, c, b, a, t1 + t2);
        }
        // Adds the eight working values to the state they were copied from, which chains this
        // block to the next.
        _h[0] += a; _h[1] += b; _h[2] += c; _h[3] += d; _h[4] += e; _h[5] += f; _h[6] += g; _h[7] += h;
    }
}
