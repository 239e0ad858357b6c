/*
 * Turns simple values into bytes, text and Base64 strings and back, and pixels into centimetres or
 * inches. The byte-array methods report bad input as exceptions, while the Base64 readers return a
 * fallback value instead. Float-based types are written to Base64 by B64 and read by Floats; the
 * other readers go through Raw. Each To method must read components in the order its GetString
 * counterpart wrote them. The length conversions depend on ScreenDpi having been set first.
 */
using System.Numerics;
using System.Text;
using Engine.UI;

namespace PuzzleGame.App;

public static partial class Utility
{
    /// <summary>Byte, text and Base64 conversions, and the pixel/length conversions by the screen DPI.</summary>
    public static class Converter
    {
        public const float InchesToCentimeters = 2.54f;
        public const float CentimetersToInches = 0.39370078f;

        public static bool IsLittleEndian => BitConverter.IsLittleEndian;

        /// <summary>
        /// Starts at 0, which Dpi takes as not set.
        /// </summary>
        private static readonly Engine.Scene.WorldLocal<float> _screenDpi = new(() => 0f);

        /// <summary>The running game's screen DPI; the start-up sets it.</summary>
        public static float ScreenDpi
        {
            get => _screenDpi.Value;
            set => _screenDpi.Value = value;
        }

        /// <summary>
        /// Every length conversion reads the DPI here, so each throws until a positive value is
        /// set, rather than dividing by zero.
        /// </summary>
        private static float Dpi => ScreenDpi > 0 ? ScreenDpi : throw new InvalidOperationException("You must set screen DPI first.");

        /// <summary>
        /// At 96 DPI, 192 pixels give 192 * 2.54 / 96 = 5.08 centimetres.
        /// </summary>
        public static float GetCentimetersFromPixels(float pixels) => pixels * InchesToCentimeters / Dpi;
        public static float GetPixelsFromCentimeters(float centimeters) => centimeters * CentimetersToInches * Dpi;
        public static float GetInchesFromPixels(float pixels) => pixels / Dpi;
        public static float GetPixelsFromInches(float inches) => inches * Dpi;

        public static byte[] GetBytes(bool value) => [value ? (byte)1 : (byte)0];

        public static void GetBytes(bool value, byte[]? buffer, int startIndex = 0)
        {
            if (buffer == null) throw new ArgumentException("Buffer is invalid.");
            // The last valid index is Length - 1: for a 4-byte buffer, 3 passes, while 4 gives 5 >
            // 4 and throws.
            if (startIndex < 0 || startIndex + 1 > buffer.Length) throw new ArgumentException("Start index is invalid.");
            buffer[startIndex] = value ? (byte)1 : (byte)0;
        }

        /// <summary>
        /// These readers use the machine's byte order, as IsLittleEndian reports, and BitConverter
        /// throws when fewer bytes than the type needs remain from startIndex.
        /// </summary>
        public static bool GetBoolean(byte[] value, int startIndex = 0) => BitConverter.ToBoolean(value, startIndex);
        public static char GetChar(byte[] value, int startIndex = 0) => BitConverter.ToChar(value, startIndex);
        public static short GetInt16(byte[] value, int startIndex = 0) => BitConverter.ToInt16(value, startIndex);
        public static ushort GetUInt16(byte[] value, int startIndex = 0) => BitConverter.ToUInt16(value, startIndex);
        public static int GetInt32(byte[] value, int startIndex = 0) => BitConverter.ToInt32(value, startIndex);
        public static uint GetUInt32(byte[] value, int startIndex = 0) => BitConverter.ToUInt32(value, startIndex);
        public static long GetInt64(byte[] value, int startIndex = 0) => BitConverter.ToInt64(value, startIndex);
        public static ulong GetUInt64(byte[] value, int startIndex = 0) => BitConverter.ToUInt64(value, startIndex);
        public static float GetSingle(byte[] value, int startIndex = 0) => BitConverter.ToSingle(value, startIndex);
        public static double GetDouble(byte[] value, int startIndex = 0) => BitConverter.ToDouble(value, startIndex);

        public static byte[] GetBytes(string? value) => GetBytes(value, Encoding.UTF8);

        public static byte[] GetBytes(string? value, Encoding? encoding)
        {
            if (value == null) throw new ArgumentException("Value is invalid.");
            if (encoding == null) throw new ArgumentException("Encoding is invalid.");
            return encoding.GetBytes(value);
        }

        /// <summary>
        /// Returns the number of bytes written, which can exceed value.Length: "é" takes 2 bytes in
        /// UTF-8. The encoder throws if they do not fit from startIndex on.
        /// </summary>
        public static int GetBytes(string? value, byte[] buffer, int startIndex = 0) => GetBytes(value, Encoding.UTF8, buffer, startIndex);

        public static int GetBytes(string? value, Encoding? encoding, byte[] buffer, int startIndex = 0)
        {
            if (value == null) throw new ArgumentException("Value is invalid.");
            if (encoding == null) throw new ArgumentException("Encoding is invalid.");
            return encoding.GetBytes(value, 0, value.Length, buffer, startIndex);
        }

        /// <summary>
        /// Decodes bytes to plain text, whereas GetString for a string or number yields Base64.
        /// </summary>
        public static string GetString(byte[]? value) => GetString(value, Encoding.UTF8);

        public static string GetString(byte[]? value, Encoding? encoding)
        {
            if (value == null) throw new ArgumentException("Value is invalid.");
            if (encoding == null) throw new ArgumentException("Encoding is invalid.");
            return encoding.GetString(value);
        }

        public static string GetString(byte[]? value, int startIndex, int length, Encoding? encoding = null)
        {
            if (value == null) throw new ArgumentException("Value is invalid.");
            // A null encoding means UTF-8 here, while the overload without a range throws for it.
            return (encoding ?? Encoding.UTF8).GetString(value, startIndex, length);
        }

        // ---- Base64 forms: the value's little-endian bytes ----

        private static string B64(ReadOnlySpan<float> floats)
        {
            // Four bytes per float, in component order: a Vector3 makes 12 bytes and so 16 Base64
            // characters.
            var bytes = new byte[floats.Length * 4];
            for (var i = 0; i < floats.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), floats[i]);
            return Convert.ToBase64String(bytes);
        }

        /// <summary>
        /// Fills the whole span, or returns false with it untouched for null, empty, malformed or
        /// too short text. Extra bytes are ignored, so the 16 bytes of a Vector4 also read as a
        /// Vector2 holding X and Y.
        /// </summary>
        private static bool Floats(string? text, Span<float> into)
        {
            if (string.IsNullOrEmpty(text)) return false;
            try
            {
                var bytes = Convert.FromBase64String(text);
                if (bytes.Length < into.Length * 4) return false;
                for (var i = 0; i < into.Length; i++) into[i] = BitConverter.ToSingle(bytes, i * 4);
                return true;
            }
            catch (FormatException) { return false; }
        }

        public static string GetString(bool value) => Convert.ToBase64String(GetBytes(value));
        /// <summary>
        /// On a little-endian machine 1 becomes the bytes 1, 0, 0, 0 and then "AQAAAA==".
        /// </summary>
        public static string GetString(int value) => Convert.ToBase64String(BitConverter.GetBytes(value));
        public static string GetString(float value) => B64([value]);
        /// <summary>
        /// Null is encoded as empty text, so reading it back cannot tell the two apart.
        /// </summary>
        public static string GetString(string? value) => Convert.ToBase64String(Encoding.UTF8.GetBytes(value ?? ""));
        public static string GetString(Color4 value) => B64([value.R, value.G, value.B, value.A]);
        public static string GetString(Vector2 value) => B64([value.X, value.Y]);
        public static string GetString(Vector3 value) => B64([value.X, value.Y, value.Z]);
        public static string GetString(Vector4 value) => B64([value.X, value.Y, value.Z, value.W]);
        public static string GetString(RectF value) => B64([value.X, value.Y, value.Width, value.Height]);

        /// <summary>
        /// Null stands for both missing and malformed text, letting callers pick their fallback
        /// without handling exceptions.
        /// </summary>
        private static byte[]? Raw(string? text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            try { return Convert.FromBase64String(text); }
            catch (FormatException) { return null; }
        }

        public static bool ToBoolean(string? text) { var b = Raw(text); return b is { Length: >= 1 } && b[0] != 0; }
        /// <summary>
        /// Fewer than 4 bytes gives 0, the same result as a stored 0; bytes past the fourth are
        /// ignored.
        /// </summary>
        public static int ToInt32(string? text) { var b = Raw(text); return b is { Length: >= 4 } ? BitConverter.ToInt32(b, 0) : 0; }
        public static float ToSingle(string? text) { Span<float> f = stackalloc float[1]; return Floats(text, f) ? f[0] : 0f; }

        public static string ToString(string? text)
        {
            var b = Raw(text);
            if (b == null) return "";
            // The second argument makes the decoder throw on invalid UTF-8, so damaged text comes
            // back as "" instead of with replacement characters in it.
            try { return new UTF8Encoding(false, true).GetString(b); }
            catch (DecoderFallbackException) { return ""; }
        }

        /// <summary>
        /// The fallback is white, not zeroed components as in the vector readers below.
        /// </summary>
        public static Color4 ToColor(string? text) { Span<float> f = stackalloc float[4]; return Floats(text, f) ? new Color4(f[0], f[1], f[2], f[3]) : Color4.White; }
        public static Vector2 ToVector2(string? text) { Span<float> f = stackalloc float[2]; return Floats(text, f) ? new Vector2(f[0], f[1]) : Vector2.Zero; }
        public static Vector3 ToVector3(string? text) { Span<float> f = stackalloc float[3]; return Floats(text, f) ? new Vector3(f[0], f[1], f[2]) : Vector3.Zero; }
        public static Vector4 ToVector4(string? text) { Span<float> f = stackalloc float[4]; return Floats(text, f) ? new Vector4(f[0], f[1], f[2], f[3]) : Vector4.Zero; }
        public static RectF ToRect(string? text) { Span<float> f = stackalloc float[4]; return Floats(text, f) ? new RectF(f[0], f[1], f[2], f[3]) : default; }
    }
}
