namespace Engine.Assets;

/// <summary>CRC-32 (the zip/PNG polynomial, reflected 0xEDB88320).</summary>
/// <remarks>
/// Every asset taken from a package is checked against its CRC, so this runs over every byte loaded;
/// the library form works on wide blocks with carry-less multiplication where the processor has it.
/// </remarks>
public static class Crc32
{
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
