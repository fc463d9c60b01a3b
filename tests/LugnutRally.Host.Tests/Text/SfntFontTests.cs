/*
 * Exercises SfntFont against fonts assembled in memory by SfntBuilder, so nearly every expectation
 * can be worked out from the numbers fed in. The usual path builds a collection or single font,
 * passes it through ExtractFace, then reads the result back with ReadTables, ReadCharacterMap,
 * ReadMetrics and Checksum. Damaged input comes from cutting or patching those bytes, and must
 * surface as particular exception types. One last test repeats the round trip on an installed font
 * file.
 */
using System.Buffers.Binary;
using LugnutRally.Engine.Raylib.Text;
using Xunit;

namespace LugnutRally.Host.Tests.Text;

public class SfntFontTests
{
    /// <summary>
    /// Face 0 is Latin and face 1 Hangul. The source tables are returned beside the bytes so a test
    /// can compare an extracted face with what went in. The two faces have no character in common,
    /// so reading the wrong one shows up at once.
    /// </summary>
    private static (byte[] Ttc, Dictionary<string, byte[]>[] Faces) TwoFaceCollection()
    {
        var shared = new byte[] { 1, 2, 3, 4, 5, 6, 7 }; // odd length: the rebuild must pad it
        // The delta is added to the character code to give the glyph: 0x41 - 0x40 = 1, so 'A' to
        // 'Z' take glyphs 1 to 26 and none falls on glyph 0.
        var latin = SfntBuilder.Face(SfntBuilder.CmapFormat4((0x41, 0x5A, -0x40)), 900, -300, 1000);
        latin["CFF "] = shared;
        var hangul = SfntBuilder.Face(SfntBuilder.CmapFormat12((0xAC00, 0xAC10, 5)), 880, -120, 1000);
        hangul["CFF "] = shared;
        // Only this face has GSUB, so the table list of the extracted face reveals any mix-up
        // between the two.
        hangul["GSUB"] = [9, 9, 9];
        return (SfntBuilder.Collection([latin, hangul]), [latin, hangul]);
    }

    [Fact]
    public void ExtractFace_RebuildsAValidStandaloneFontHoldingOnlyThatFacesTables()
    {
        var (ttc, faces) = TwoFaceCollection();
        Assert.True(SfntFont.IsCollection(ttc));
        Assert.Equal(2, SfntFont.FaceCount(ttc));

        var font = SfntFont.ExtractFace(ttc, 1);

        Assert.False(SfntFont.IsCollection(font));
        Assert.Equal(0x4F54544Fu, BinaryPrimitives.ReadUInt32BigEndian(font));
        var tables = SfntFont.ReadTables(font);
        // The directory must be in ascending order of the numeric tag, because readers may find
        // tables by binary search.
        Assert.Equal(faces[1].Keys.OrderBy(k => SfntFont.Tag(k)), tables.Select(t => t.Name));
        int numTables = tables.Length;
        // The search range at byte 6 is 16 times the largest power of two not above the table
        // count: 6 tables would give 16 * 4 = 64.
        Assert.Equal(16 * (1 << (int)Math.Floor(Math.Log2(numTables))), BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(6)));
        foreach (var t in tables)
        {
            Assert.Equal(0, t.Offset % 4);
            var expected = faces[1][t.Name];
            if (t.Name == "head")
            {
                // Everything but the checksum adjustment is the source's.
                Assert.Equal(expected.AsSpan(0, 8).ToArray(), font.AsSpan(t.Offset, 8).ToArray());
                Assert.Equal(expected.AsSpan(12).ToArray(), font.AsSpan(t.Offset + 12, t.Length - 12).ToArray());
                // The directory checksum of head is taken with its adjustment field, bytes 8 to
                // 11, as zero. The length is rounded up to whole 32-bit words first, so 54 would
                // become 56.
                var zeroed = font.AsSpan(t.Offset, (t.Length + 3) & ~3).ToArray();
                BinaryPrimitives.WriteUInt32BigEndian(zeroed.AsSpan(8), 0);
                Assert.Equal(SfntFont.Checksum(zeroed), t.Checksum);
            }
            else
            {
                Assert.Equal(expected, font.AsSpan(t.Offset, t.Length).ToArray());
                Assert.Equal(SfntFont.Checksum(font.AsSpan(t.Offset, t.Length)), t.Checksum);
            }
        }
        // The whole-font checksum with head's adjustment in place is the magic constant.
        Assert.Equal(0xB1B0AFBAu, SfntFont.Checksum(font));
    }

    [Fact]
    public void ExtractFace_EachFaceKeepsItsOwnCharacterMapAndMetrics()
    {
        var (ttc, _) = TwoFaceCollection();

        var latin = SfntFont.ExtractFace(ttc, 0);
        var hangul = SfntFont.ExtractFace(ttc, 1);

        // An extracted font holds a single face, so both are read at index 0, whatever their place
        // in the collection.
        var latinMap = SfntFont.ReadCharacterMap(latin, 0);
        var hangulMap = SfntFont.ReadCharacterMap(hangul, 0);
        Assert.Contains('A', latinMap);
        Assert.DoesNotContain(0xAC00, latinMap);
        Assert.Contains(0xAC00, hangulMap);
        Assert.Contains(0xAC10, hangulMap);
        Assert.DoesNotContain('A', hangulMap);
        Assert.Equal(new FaceMetrics(1000, 900, -300, 0), SfntFont.ReadMetrics(latin, 0));
        Assert.Equal(new FaceMetrics(1000, 880, -120, 0), SfntFont.ReadMetrics(hangul, 0));
        // Reading the collection in place gives the same answers.
        Assert.Equal(hangulMap, SfntFont.ReadCharacterMap(ttc, 1));
    }

    /// <summary>
    /// A plain font passes through the same rebuild as a one-face collection. The checksum and
    /// character map are compared, not the bytes.
    /// </summary>
    [Fact]
    public void ExtractFace_OfAStandaloneFontIsItsOwnRebuild()
    {
        var font = SfntBuilder.Font(SfntBuilder.Face(SfntBuilder.CmapFormat4((0x30, 0x39, 10))));
        var rebuilt = SfntFont.ExtractFace(font, 0);
        Assert.Equal(1, SfntFont.FaceCount(font));
        Assert.Equal(0xB1B0AFBAu, SfntFont.Checksum(rebuilt));
        Assert.Equal(SfntFont.ReadCharacterMap(font, 0), SfntFont.ReadCharacterMap(rebuilt, 0));
    }

    /// <summary>
    /// The collection has faces 0 and 1, so these are the nearest indexes outside either end.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void ExtractFace_RefusesAFaceTheCollectionDoesNotHave(int index)
    {
        var (ttc, _) = TwoFaceCollection();
        Assert.Throws<ArgumentOutOfRangeException>(() => SfntFont.ExtractFace(ttc, index));
    }

    [Theory]
    [InlineData(10)]   // inside the collection header
    [InlineData(40)]   // inside a table directory
    [InlineData(120)]  // tables run past the end
    public void TruncatedFilesAreReportedAsBadData(int keep)
    {
        var (ttc, _) = TwoFaceCollection();
        var cut = ttc.AsSpan(0, Math.Min(keep, ttc.Length)).ToArray();
        // Either of two exception types is accepted, which a single typed assertion can't express,
        // so the exception is recorded and tested by pattern. The message names the type that came
        // instead.
        Assert.ThrowsAny<Exception>(() => SfntFont.ExtractFace(cut, 1));
        var e = Record.Exception(() => SfntFont.ExtractFace(cut, 1));
        Assert.True(e is InvalidDataException or ArgumentOutOfRangeException, e?.GetType().Name);
    }

    [Theory]
    [InlineData("face count")]
    [InlineData("table offset")]
    [InlineData("format 12 groups")]
    [InlineData("units per em")]
    public void ImpossibleCountsAndOffsetsAreBadDataNotOverflows(string field)
    {
        var (ttc, _) = TwoFaceCollection();
        var font = SfntFont.ExtractFace(ttc, 1);
        // The tables are located before any patch, since a damaged directory could no longer be
        // read to find them.
        var tables = SfntFont.ReadTables(font);
        SfntTable Find(string tag) => tables.Single(t => t.Name == tag);
        switch (field)
        {
            case "face count": BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 0xFFFFFFF0); font = ttc; break;
            // The first directory entry follows the 12-byte header, and its offset field comes
            // after a 4-byte tag and a 4-byte checksum.
            case "table offset": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), 0xFFFFFFF0); break;
            // The first 12 skips the cmap header (4) and its one encoding record (8); the second
            // reaches the group count inside the format 12 subtable.
            case "format 12 groups": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Find("cmap").Offset + 12 + 12), 0xFFFFFFFF); break;
            case "units per em": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Find("head").Offset + 18), 0); break;
        }

        // Different calls read different fields, so they run in sequence and whichever meets the
        // bad value throws. IsType demands the exact type: an overflow or out-of-range exception
        // fails here.
        var e = Record.Exception(() =>
        {
            int faces = SfntFont.FaceCount(font);
            var face = SfntFont.IsCollection(font) ? SfntFont.ExtractFace(font, faces - 1) : font;
            SfntFont.ReadCharacterMap(face, 0);
            SfntFont.ReadMetrics(face, 0);
        });
        Assert.IsType<InvalidDataException>(e);
    }

    [Fact]
    public void A_map_that_claims_every_character_many_times_over_is_read_once_over()
    {
        // Each group claims all 0x110000 code points, about 222 million claims in total. The start
        // glyph of 1 keeps even code 0 off glyph 0, so the set must end with exactly 0x110000
        // entries.
        var groups = Enumerable.Range(0, 200).Select(_ => (0u, 0x10FFFFu, 1u)).ToArray();
        var font = SfntBuilder.Font(SfntBuilder.Face(SfntBuilder.CmapFormat12(groups)));
        var map = SfntFont.ReadCharacterMap(font, 0);
        Assert.Equal(0x110000, map.Count);
    }

    [Fact]
    public void Format4_MapsThroughDeltasAndTheGlyphArray_AndSkipsGlyphZero()
    {
        // 'a'..'c' through the glyph array: 'b' maps to glyph 0 (missing).
        var viaArray = SfntBuilder.Font(SfntBuilder.Face(SfntBuilder.CmapFormat4WithGlyphArray(0x61, [7, 0, 9])));
        Assert.Equal(new HashSet<int> { 0x61, 0x63 }, SfntFont.ReadCharacterMap(viaArray, 0));

        // A delta that wraps a character to glyph 0 leaves it unmapped.
        var wrapping = SfntBuilder.Font(SfntBuilder.Face(SfntBuilder.CmapFormat4((0x10, 0x12, -0x11))));
        Assert.Equal(new HashSet<int> { 0x10, 0x12 }, SfntFont.ReadCharacterMap(wrapping, 0));
    }

    [Fact]
    public void TheFullUnicodeSubtableIsPreferredOverTheBasicOne()
    {
        // AsSpan(12) strips the header and encoding record of each single-subtable cmap, leaving
        // bare subtables to combine. The expected set lacks 0x41, so the preferred subtable
        // replaces the other rather than merging with it.
        var cmap = SfntBuilder.Cmap(
            (3, 1, SfntBuilder.CmapFormat4((0x41, 0x41, 1)).AsSpan(12).ToArray()),
            (3, 10, SfntBuilder.CmapFormat12((0x1F600, 0x1F601, 3)).AsSpan(12).ToArray()));
        var font = SfntBuilder.Font(SfntBuilder.Face(cmap));
        Assert.Equal(new HashSet<int> { 0x1F600, 0x1F601 }, SfntFont.ReadCharacterMap(font, 0));
    }

    [Fact]
    public void Metrics_GiveThePixelHeightThatMakesOneEm()
    {
        // The descent is negative, so the full height is 2189 + 600 = 2789 units. At 48 pixels per
        // em that is about 65.4 pixels, of which 51.3 are ascent.
        var m = new FaceMetrics(2048, 2189, -600, 0);
        Assert.Equal(48f * 2789 / 2048, m.PixelHeightForEm(48), 3);
        Assert.Equal(48f * 2189 / 2048, m.AscentPixels(48), 3);
    }

    [Fact]
    public void TheInstalledCjkCollectionYieldsAKoreanFaceWhenInstalled()
    {
        const string path = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(path)) return; // the fonts are a CI install; the synthetic tests above cover the logic
        var bytes = File.ReadAllBytes(path);
        int faces = SfntFont.FaceCount(bytes);
        bool foundHangul = false;
        // The search ends at the first face that maps '한', but each face visited on the way must
        // also rebuild to the right checksum and map '中'.
        for (int i = 0; i < faces && !foundHangul; i++)
        {
            var face = SfntFont.ExtractFace(bytes, i);
            Assert.Equal(0xB1B0AFBAu, SfntFont.Checksum(face));
            var map = SfntFont.ReadCharacterMap(face, 0);
            Assert.Contains('中', map);
            foundHangul = map.Contains('한');
        }
        Assert.True(foundHangul);
    }
}
