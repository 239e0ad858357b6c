using Engine.Hashing;

namespace PuzzleGame.App;

public enum EncryptMode
{
    None = 0,
    Offset = 1,
    XOR = 2,
    HTXOR = 3,
    AES = 4,
}

/// <summary>
/// The one cipher setting of the content, carried by the build settings and shared by reference
/// with <see cref="PuzzleGame.Data.Encryption"/>. The AES pass texts are settings like the rest;
/// they are never written to a log (<see cref="ToString"/> leaves them out).
/// </summary>
[Serializable]
public class EncryptAgs
{
    public const string DefaultAesText = "970842_mqzrtWXYP";
    public const string Alphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    public EncryptMode mode = EncryptMode.None;
    public int seed = 7;
    public int offset = 32;
    public byte xorkey = 0x5A;
    public byte hxorkey = DefaultHeadKey;
    public byte txorkey = 0xA7;
    public string aes_key = DefaultAesText;
    public string aes_iv = DefaultAesText;

    /// <summary>The head key byte of a new record; the legacy head-and-tail marker is derived from it.</summary>
    public const byte DefaultHeadKey = 0x3C;

    /// <summary>Draws new offset and key bytes (1 to 254 each) and new AES pass texts; mode and seed stay.</summary>
    public EncryptAgs Random()
    {
        offset = SecureRandom.GetInt32(1, 255);
        xorkey = (byte)SecureRandom.GetInt32(1, 255);
        hxorkey = (byte)SecureRandom.GetInt32(1, 255);
        txorkey = (byte)SecureRandom.GetInt32(1, 255);
        aes_key = RandomCharacters();
        aes_iv = RandomCharacters();
        return this;
    }

    /// <summary>16 characters drawn uniformly from <see cref="Alphabet"/>.</summary>
    public static string RandomCharacters() => SecureRandom.GetString(Alphabet, 16);

    public EncryptAgs Clone() => (EncryptAgs)MemberwiseClone();

    public override string ToString() => $"EncryptAgs(mode={mode}, offset={offset})";
}
