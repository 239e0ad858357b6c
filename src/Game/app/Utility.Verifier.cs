/*
 * Computes checksums of files, streams, byte arrays and UTF-8 text. The MD5 and CRC-32 methods
 * that return a string end in ToHash, while the uint ones return the number itself. Crc32 serves
 * two routes: as a HashAlgorithm instance, fed in blocks through HashCore and closed by HashFinal,
 * and as static Compute methods that keep no running state. Both routes share CalculateHash and
 * the lookup table. The one shared instance carries a running register, so it is used under a
 * lock.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Hashing;

namespace PuzzleGame.App;

public static partial class Utility
{
    /// <summary>Checksums of downloaded and cached files: MD5 as lower-case hex, CRC-32 (zlib's), HMAC-SHA1 as Base64.</summary>
    public static class Verifier
    {
        private static readonly Crc32 crc32 = new();

        public static string ComputeHash(string filePath)
        {
            if (!File.Exists(filePath)) return "";
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return ToHash(Md5.HashData(stream));
        }

        /// <summary>
        /// Hashes the bytes DecryptStream yields, not the file's raw bytes; a mode for which it
        /// returns null raises InvalidOperationException.
        /// </summary>
        public static string ComputeHash(string filePath, EncryptMode mode)
        {
            if (!File.Exists(filePath)) return "";
            using var stream = PuzzleGame.Data.Encryption.DecryptStream(filePath, mode) ?? throw new InvalidOperationException($"Unsupported encryption mode '{mode}'");
            return ToHash(Md5.HashData(stream));
        }

        public static string ComputeHash(byte[] bytes) => ToHash(Md5.HashData(bytes));

        public static string ComputeHash(Stream stream) => ToHash(Md5.HashData(stream));

        public static string GetMD5(string text) => ComputeHash(Encoding.UTF8.GetBytes(text));

        public static string ToHash(byte[] bytes) => Convert.ToHexStringLower(bytes);

        public static string GetCRC32(string text) => ComputeCRC32(Encoding.UTF8.GetBytes(text));

        public static string ComputeCRC32(byte[] bytes)
        {
            lock (crc32) return ToHash(crc32.ComputeHash(bytes));
        }

        /// <summary>
        /// Reads from the current position and leaves the stream at its end, unlike
        /// ComputeCRC32(Stream), which rewinds a seekable stream.
        /// </summary>
        public static string GetCRC32(Stream stream)
        {
            lock (crc32) return ToHash(crc32.ComputeHash(stream));
        }

        public static uint ComputeCRC32(string filePath)
        {
            if (!File.Exists(filePath)) return 0;
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Crc32.Compute(stream);
        }

        public static uint ComputeCRC32(Stream stream) => Crc32.Compute(stream);

        public static string GetHMACSHA1(string text, string key) =>
            Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(text)));

        /// <summary>CRC-32 over the reflected IEEE polynomial, shaped as a hash algorithm.</summary>
        public sealed class Crc32 : HashAlgorithm
        {
            public const uint DefaultPolynomial = 0xEDB88320u;
            public const uint DefaultSeed = 0xFFFFFFFFu;

            private static uint[]? _defaultTable;
            private readonly uint[] _table;
            private readonly uint _seed;
            /// <summary>
            /// The register before the final inversion; it carries over from one HashCore block to
            /// the next.
            /// </summary>
            private uint _hash;

            public Crc32() : this(DefaultPolynomial, DefaultSeed) { }

            public Crc32(uint polynomial, uint seed)
            {
                if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("Not supported on Big Endian processors");
                _table = InitializeTable(polynomial);
                _seed = _hash = seed;
                HashSizeValue = 32;
            }

            public override void Initialize() => _hash = _seed;

            protected override void HashCore(byte[] array, int ibStart, int cbSize) =>
                _hash = CalculateHash(_table, _hash, array, ibStart, cbSize);

            /// <summary>
            /// Inverts the register and writes it high byte first, so the hex text reads like the
            /// number: the ASCII text 123456789 gives cbf43926. The register then returns to the
            /// seed for the next computation.
            /// </summary>
            protected override byte[] HashFinal()
            {
                var result = UInt32ToBigEndianBytes(~_hash);
                _hash = _seed;
                return result;
            }

            public static uint Compute(byte[] buffer) => Compute(DefaultPolynomial, DefaultSeed, buffer);
            /// <summary>
            /// The seed is the raw starting register, not an earlier result; to continue from an
            /// earlier checksum, pass its bitwise complement.
            /// </summary>
            public static uint Compute(uint seed, byte[] buffer) => Compute(DefaultPolynomial, seed, buffer);
            public static uint Compute(uint polynomial, uint seed, byte[] buffer) =>
                ~CalculateHash(InitializeTable(polynomial), seed, buffer, 0, buffer.Length);

            /// <summary>Reads the stream from its position to its end, however the reads come back, then seeks it to its start.</summary>
            public static uint Compute(Stream stream)
            {
                using var buffer = new MemoryStream();
                stream.CopyTo(buffer);
                if (stream.CanSeek) stream.Seek(0, SeekOrigin.Begin);
                return Compute(buffer.ToArray());
            }

            public static uint[] InitializeTable(uint polynomial)
            {
                // The cached array itself is handed out, not a copy; writing to it would corrupt
                // later checksums with the default polynomial.
                if (polynomial == DefaultPolynomial && _defaultTable != null) return _defaultTable;
                var table = new uint[256];
                for (uint i = 0; i < 256; i++)
                {
                    var c = i;
                    // One step per bit, low bit first: for i = 128 seven shifts bring c to 1, and
                    // the eighth yields the polynomial itself, so table[128] is 0xEDB88320 by
                    // default.
                    for (var k = 0; k < 8; k++) c = (c >> 1) ^ ((c & 1) != 0 ? polynomial : 0);
                    table[i] = c;
                }
                if (polynomial == DefaultPolynomial) _defaultTable = table;
                return table;
            }

            /// <summary>
            /// Returns the register without the final inversion, so that blocks can be chained;
            /// HashFinal and Compute invert it.
            /// </summary>
            public static uint CalculateHash(uint[] table, uint seed, IList<byte> buffer, int start, int size)
            {
                var register = seed;
                for (var i = start; i < start + size; i++)
                    register = table[(register ^ buffer[i]) & 0xFF] ^ (register >> 8);
                return register;
            }

            public static byte[] UInt32ToBigEndianBytes(uint value) =>
                [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
        }
    }
}
