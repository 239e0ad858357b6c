using PuzzleGame.App;

namespace ContentBuilder.Output;

/// <summary>
/// Applies the content cipher of the build settings to a finished bundle. This is the one place the
/// builder enciphers, so that it always does what the game's decipher expects.
/// </summary>
public static class PackageCipher
{
    public static byte[] Encipher(byte[] plain, EncryptAgs args)
    {
        if (args.mode == EncryptMode.None) return plain;
        // Seam: the game's file cipher (data pipeline) enciphers here once it is in the build.
        throw new NotSupportedException($"The builder cannot encipher with mode {args.mode} yet: the game's cipher is not in the build.");
    }

    /// <summary>The digit a bundle name carries for a cipher mode.</summary>
    public static char ModeDigit(EncryptMode mode) => (char)('0' + (int)mode);
}
