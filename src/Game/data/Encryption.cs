using System.Security.Cryptography;
using System.Text;
using Engine.Storage;
using PuzzleGame.App;

namespace PuzzleGame.Data;

/// <summary>
/// The four reversible content ciphers, on a file in place, on bytes in memory and as a readable
/// stream of a file's deciphered content. A <c>mode</c> of <see cref="EncryptMode.None"/> stands for
/// the mode of the settings record. The functions on bytes are pure, so the content builder enciphers
/// with the very code the game deciphers with.
/// </summary>
public static class Encryption
{
    private static readonly Engine.Scene.WorldLocal<EncryptAgs> _encryptAgs = new(() => new EncryptAgs(), writableOutsideAWorld: true);

    /// <summary>The running game's setting; start-up replaces the default record with the build settings' one.</summary>
    public static EncryptAgs EncryptAgs
    {
        get => _encryptAgs.Value;
        set => _encryptAgs.Value = value ?? new EncryptAgs();
    }

    private static EncryptMode Resolve(EncryptAgs args, EncryptMode mode) => mode == EncryptMode.None ? args.mode : mode;

    private static bool Supported(EncryptMode m) => m is >= EncryptMode.Offset and <= EncryptMode.AES;

    // ---- file in place ----

    public static void Encrypt(string path, EncryptAgs args, EncryptMode mode)
    {
        switch (Resolve(args, mode))
        {
            case EncryptMode.Offset: Offset.Encrypt(path, args.seed, args.offset); break;
            case EncryptMode.XOR: XOR.Encrypt(path, args.xorkey); break;
            case EncryptMode.HTXOR: HTXOR.Encrypt(path, args.hxorkey, args.txorkey); break;
            case EncryptMode.AES: AES.Encrypt(path, args.aes_key, args.aes_iv); break;
        }
    }

    public static void Decrypt(string path, EncryptAgs args, EncryptMode mode)
    {
        switch (Resolve(args, mode))
        {
            case EncryptMode.Offset: Offset.Decrypt(path, args.offset); break;
            case EncryptMode.XOR: XOR.Decrypt(path, args.xorkey); break;
            case EncryptMode.HTXOR: HTXOR.Decrypt(path, args.hxorkey, args.txorkey); break;
            case EncryptMode.AES: AES.Decrypt(path, args.aes_key, args.aes_iv); break;
        }
    }

    // ---- bytes ----

    /// <summary>The enciphered form of <paramref name="plain"/> (a new array; the input is not changed).</summary>
    public static byte[] EncryptBytes(byte[] plain, EncryptAgs args, EncryptMode mode)
    {
        ArgumentNullException.ThrowIfNull(plain);
        var data = (byte[])plain.Clone();
        switch (Resolve(args, mode))
        {
            case EncryptMode.Offset: return Offset.Encipher(data, args.seed, args.offset);
            case EncryptMode.XOR: XOR.Apply(data, args.xorkey); return data;
            case EncryptMode.HTXOR: HTXOR.XORBytes(data, true, args.hxorkey, args.txorkey); return data;
            case EncryptMode.AES: return AES.Encipher(data, args.aes_key, args.aes_iv);
            default: return data;
        }
    }

    public static byte[] Decrypt(byte[] bytes, EncryptMode mode) => Decrypt(bytes, EncryptAgs, mode);

    /// <summary>The plaintext of <paramref name="bytes"/>; an unsupported mode, or content that does not decipher, gives the bytes unchanged.</summary>
    public static byte[] Decrypt(byte[] bytes, EncryptAgs args, EncryptMode mode)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var data = (byte[])bytes.Clone();
        switch (Resolve(args, mode))
        {
            case EncryptMode.Offset: return Offset.Decrypt(ref data, args.offset) ? data : bytes;
            case EncryptMode.XOR: XOR.Decrypt(data, args.xorkey); return data;
            case EncryptMode.HTXOR: HTXOR.Decrypt(data, args.hxorkey, args.txorkey); return data;
            case EncryptMode.AES: return AES.Decrypt(ref data, args.aes_key, args.aes_iv) ? data : bytes;
            default: return bytes;
        }
    }

    // ---- stream ----

    public static Stream? DecryptStream(string path, EncryptMode mode) => DecryptStream(path, EncryptAgs, mode);

    /// <summary>
    /// The deciphered content of the file as a seekable in-memory stream; null for an unsupported mode
    /// and for head-and-tail or AES content that cannot be read. Offset and XOR failures (a missing
    /// file, a file shorter than the prefix) reach the caller.
    /// </summary>
    public static Stream? DecryptStream(string path, EncryptAgs args, EncryptMode mode)
    {
        var m = Resolve(args, mode);
        switch (m)
        {
            case EncryptMode.Offset: return Offset.DecryptStream(path, args.offset);
            case EncryptMode.XOR: return XOR.DecryptStream(path, args.xorkey);
            case EncryptMode.HTXOR: return HTXOR.DecryptStream(path, args.hxorkey, args.txorkey);
            case EncryptMode.AES: return AES.DecryptStream(path, args.aes_key, args.aes_iv);
            default:
                Log.E("Unsupported encryption mode '{0}'", m);
                return null;
        }
    }

    private static MemoryStream ReadOnlyStream(byte[] data) => new(data, 0, data.Length, writable: false, publiclyVisible: true);

    /// <summary>
    /// Prefix mode: a fixed-length block of seeded noise before the content. The prefix is always
    /// <c>offset</c> bytes long, also for content shorter than that, so every file deciphers back.
    /// </summary>
    public static class Offset
    {
        public static byte[] Encipher(byte[] plain, int seed, int offset)
        {
            if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset), offset, "The prefix length cannot be negative.");
            var result = new byte[offset + plain.Length];
            // A generator of our own: enciphering leaves the random sequence other code sees untouched.
            new Random(seed).NextBytes(result.AsSpan(0, offset));
            plain.CopyTo(result, offset);
            return result;
        }

        public static bool Encrypt(string path, int seed, int offset)
        {
            try
            {
                if (offset < 0 || !File.Exists(path)) return false;
                AtomicFile.WriteAllBytes(path, Encipher(AtomicFile.ReadAllBytes(path), seed, offset));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }

        public static bool Decrypt(string path, int offset)
        {
            try
            {
                if (!File.Exists(path)) return false;
                var data = AtomicFile.ReadAllBytes(path);
                if (!Decrypt(ref data, offset)) return false;
                AtomicFile.WriteAllBytes(path, data);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }

        public static bool Decrypt(ref byte[] bytes, int offset)
        {
            if (offset < 0 || bytes.Length < offset) return false;
            bytes = bytes[offset..];
            return true;
        }

        public static Stream DecryptStream(string path, int offset)
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
            if (offset < 0 || file.Length < offset)
                throw new InvalidDataException($"'{path}' is {file.Length} bytes, shorter than its {offset}-byte prefix.");
            file.Seek(offset, SeekOrigin.Begin);
            var data = new byte[file.Length - offset];
            file.ReadExactly(data);
            return ReadOnlyStream(data);
        }
    }

    /// <summary>Every byte XORed with one key; enciphering and deciphering are the same step.</summary>
    public static class XOR
    {
        internal static void Apply(Span<byte> data, byte key)
        {
            for (var i = 0; i < data.Length; i++) data[i] ^= key;
        }

        public static bool Encrypt(string path, byte key) => Transform(path, key);

        public static bool Decrypt(string path, byte key) => Transform(path, key);

        public static bool Decrypt(byte[] bytes, byte key)
        {
            Apply(bytes, key);
            return true;
        }

        public static Stream DecryptStream(string path, byte key)
        {
            var data = AtomicFile.ReadAllBytes(path);
            Apply(data, key);
            return ReadOnlyStream(data);
        }

        private static bool Transform(string path, byte key)
        {
            try
            {
                if (!File.Exists(path)) return false;
                var data = AtomicFile.ReadAllBytes(path);
                Apply(data, key);
                AtomicFile.WriteAllBytes(path, data);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
    }

    /// <summary>
    /// Head-and-tail mode: four bytes near the start and four near the end XORed with their keys.
    /// Byte 0 is never touched, so an enciphered bundle still starts with its signature byte.
    /// </summary>
    public static class HTXOR
    {
        public const int HTFIXEDLENGTH = 20;
        public const byte Signature = 0x55;

        /// <summary>The first byte of content enciphered by the earlier scheme.</summary>
        public const byte LegacyMarker = Signature ^ EncryptAgs.DefaultHeadKey;

        private static readonly int[] HeadPositions = [2, 4, 6, 8];
        /// <summary>Distances from the end: the bytes at L-1, L-3, L-6 and L-10.</summary>
        private static readonly int[] TailDistances = [1, 3, 6, 10];

        internal static IReadOnlyList<int> Head => HeadPositions;
        internal static IEnumerable<int> Tail(int length) => TailDistances.Select(d => length - d);

        public static bool Encrypt(string path, byte hKey, byte tKey) => Transform(path, true, hKey, tKey);

        public static bool Decrypt(string path, byte hKey, byte tKey) => Transform(path, false, hKey, tKey);

        public static bool Decrypt(byte[] bytes, byte hKey, byte tKey) => XORBytes(bytes, false, hKey, tKey);

        public static Stream? DecryptStream(string path, byte hKey, byte tKey)
        {
            try
            {
                var data = AtomicFile.ReadAllBytes(path);
                XORBytes(data, false, hKey, tKey);
                return ReadOnlyStream(data);
            }
            catch (Exception e)
            {
                Log.E("HTXOR DecryptStream failed: " + e.Message);
                PuzzleGame.Sdk.TuvoSDK.ReportException(e);
                return null;
            }
        }

        /// <summary>Enciphers or deciphers in place; true for every content of at least 20 bytes (also when left unchanged).</summary>
        public static bool XORBytes(byte[] bytes, bool encrypt, byte hKey, byte tKey)
        {
            if (bytes.Length < HTFIXEDLENGTH) return true;
            if (HXOR(bytes, hKey, tKey, check: !encrypt)) TXOR(bytes, hKey, tKey);
            return true;
        }

        /// <summary>
        /// The head step. With <paramref name="check"/> the first byte picks the scheme: the signature
        /// deciphers as enciphered, the legacy marker by the earlier rule (head only), anything else is
        /// left unchanged. Returns whether the tail step should follow.
        /// </summary>
        public static bool HXOR(byte[] bytes, byte hKey, byte tKey, bool check)
        {
            if (!check || bytes[0] == Signature)
            {
                foreach (var p in HeadPositions) bytes[p] ^= hKey;
                return true;
            }
            if (bytes[0] == LegacyMarker)
            {
                bytes[0] = (byte)(hKey ^ LegacyMarker);
                foreach (var p in HeadPositions.Skip(1)) bytes[p] ^= hKey;
                return false;
            }
            Log.E("未知加密方式");
            return false;
        }

        public static void TXOR(byte[] bytes, byte hKey, byte tKey)
        {
            foreach (var p in Tail(bytes.Length)) bytes[p] ^= tKey;
        }

        private static bool Transform(string path, bool encrypt, byte hKey, byte tKey)
        {
            try
            {
                if (!File.Exists(path)) return false;
                var data = AtomicFile.ReadAllBytes(path);
                if (data.Length < HTFIXEDLENGTH) return true;
                if (!XORBytes(data, encrypt, hKey, tKey)) return false;
                AtomicFile.WriteAllBytes(path, data);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
    }

    /// <summary>AES-256-CBC with PKCS#7; key = SHA-256 of the key text, IV = MD5 of the IV text.</summary>
    public static class AES
    {
        private static System.Security.Cryptography.Aes Create(string key, string iv)
        {
            var aes = System.Security.Cryptography.Aes.Create();
            aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes(key ?? ""));
            aes.IV = MD5.HashData(Encoding.UTF8.GetBytes(iv ?? ""));
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            return aes;
        }

        public static byte[] Encipher(byte[] plain, string key, string iv)
        {
            using var aes = Create(key, iv);
            return aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7);
        }

        public static byte[] Decipher(byte[] cipher, string key, string iv)
        {
            using var aes = Create(key, iv);
            return aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7);
        }

        public static bool Encrypt(string path, string key, string iv)
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
            try
            {
                AtomicFile.WriteAllBytes(path, Encipher(AtomicFile.ReadAllBytes(path), key, iv));
                return true;
            }
            catch (Exception e)
            {
                Log.E("<color=#FF0000>File Encrypt failed.</color> {0}", e.Message);
                return false;
            }
        }

        public static bool Decrypt(string path, string key, string iv)
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
            try
            {
                AtomicFile.WriteAllBytes(path, Decipher(AtomicFile.ReadAllBytes(path), key, iv));
                return true;
            }
            catch (Exception e)
            {
                Log.E("<color=#FF0000>File Decrypt failed.</color> {0}", e.Message);
                return false;
            }
        }

        public static bool Decrypt(ref byte[] bytes, string key, string iv)
        {
            try
            {
                bytes = Decipher(bytes, key, iv);
                return true;
            }
            catch (CryptographicException e)
            {
                Log.E("<color=#FF0000>File Decrypt failed.</color> {0}", e.Message);
                return false;
            }
        }

        public static Stream? DecryptStream(string path, string key, string iv)
        {
            try
            {
                return ReadOnlyStream(Decipher(AtomicFile.ReadAllBytes(path), key, iv));
            }
            catch (Exception e)
            {
                Log.E("<color=#FF0000>File Decrypt failed.</color> {0}", e.Message);
                return null;
            }
        }
    }
}
