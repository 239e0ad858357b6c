namespace PuzzleGame.App;

public enum EncryptMode
{
    None = 0,
    Offset = 1,
    XOR = 2,
    HTXOR = 3,
    AES = 4,
}

/// <summary>The one cipher setting of the content, carried by the build settings and shared with the decipher code.</summary>
[Serializable]
public class EncryptAgs
{
    public EncryptMode mode = EncryptMode.None;
    public int seed = 7;
    public int offset = 32;
    public byte xorkey = 0x5A;
    public byte hxorkey = 0x3C;
    public byte txorkey = 0xA7;
    public string aes_key = "970842_mqzrtWXYP";
    public string aes_iv = "970842_mqzrtWXYP";
}
