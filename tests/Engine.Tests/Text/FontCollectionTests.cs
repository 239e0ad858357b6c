/*
 * Tests the reading of font collections on one built in memory, by Wrap, from the Latin test font.
 * One test writes it to a temporary file and compares its glyphs with those of the plain font; the
 * other cuts it short and expects InvalidDataException.
 */
using System.Buffers.Binary;
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Collections (.ttc) load through their first face, with the same glyphs as that face on its own.</summary>
public sealed class FontCollectionTests
{
    /// <summary>A collection of one face: the "ttcf" header, then the font with its table offsets moved by the header.</summary>
    private static byte[] Wrap(byte[] font)
    {
        // Four fields of 4 bytes: tag, version, face count and the offset of the only face, which
        // starts right after them.
        const int header = 16;
        var ttc = new byte[header + font.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), header);
        font.CopyTo(ttc, header);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // Table records follow the font's 12-byte header, 16 bytes each, with the offset at
            // byte 8, so the first is at 16 + 12 + 8 = 36. Offsets count from the start of the
            // file and must grow by the header.
            var at = header + 12 + i * 16 + 8;
            BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(at)) + header);
        }
        return ttc;
    }

    [Fact]
    public void The_first_face_of_a_collection_measures_as_the_font_itself()
    {
        var font = TestFonts.Latin.TtfData;
        var ttc = Wrap(font);
        Assert.True(FontCollection.IsCollection(ttc));
        Assert.False(FontCollection.IsCollection(font));
        // A plain font comes back as the same array, not a copy.
        Assert.Same(font, FontCollection.FirstFace(font));

        var path = Path.Combine(Path.GetTempPath(), "collection-" + Guid.NewGuid().ToString("N") + ".ttc");
        File.WriteAllBytes(path, ttc);
        try
        {
            var face = FontFace.FromFile(path);
            var plain = new FontFace("plain", font);
            foreach (var c in "Agy?")
            {
                Assert.True(face.HasGlyph(c));
                Assert.Equal(plain.Glyph(c), face.Glyph(c));
            }
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(60)]
    public void A_cut_short_collection_is_refused_as_bad_data(int keep)
    {
        // Keeping 20 leaves 4 bytes of the font; keeping 60 leaves its header and two table
        // records but no table data. Keeping 0 becomes a bare 12-byte header whose face count is
        // then set to 0.
        var ttc = Wrap(TestFonts.Latin.TtfData)[..Math.Max(12, keep)];
        if (keep < 12) BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 0);
        Assert.Throws<InvalidDataException>(() => FontCollection.FirstFace(ttc));
    }
}
