/*
 * Writes font bytes for parser tests, with all numbers big-endian as the format demands. Head,
 * Hhea and the Cmap methods each build one table, Face gathers them under their tags, and Font or
 * Collection lays one or more faces out as a file. Both end in Collection, which places the table
 * data first and then fills in the directories that point to it. Fields that aren't written stay
 * zero, and some are wrong or badly aligned so that a rebuild has something to correct.
 */
using System.Buffers.Binary;
using LugnutRally.Engine.Raylib.Text;

namespace LugnutRally.Host.Tests.Text;

/// <summary>Builds small synthetic fonts and collections, table by table, for the parser tests.</summary>
internal static class SfntBuilder
{
    /// <summary>
    /// Fills in the version, checksum adjustment, magic number and units per em at their fixed
    /// offsets. unitsPerEm must fit in 16 bits, because the cast drops anything above.
    /// </summary>
    public static byte[] Head(int unitsPerEm = 1000)
    {
        var t = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(8), 0xDEADBEEF); // stale adjustment, must be rewritten
        BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(18), (ushort)unitsPerEm);
        return t;
    }

    /// <summary>
    /// The values are signed: a descender below the baseline is negative, as in Face's default of
    /// -200.
    /// </summary>
    public static byte[] Hhea(short ascender, short descender, short lineGap = 0)
    {
        var t = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(t, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(6), descender);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(8), lineGap);
        return t;
    }

    /// <summary>A cmap with one format-4 subtable (3,1): segments of (start, end, delta) plus the closing 0xFFFF segment.</summary>
    public static byte[] CmapFormat4(params (ushort Start, ushort End, short Delta)[] segments)
    {
        (ushort Start, ushort End, short Delta)[] segs = [.. segments, (0xFFFF, 0xFFFF, 1)];
        // Each segment takes two bytes in each of four parallel arrays, after 14 bytes of header
        // and with 2 bytes of padding between the first two arrays. One given segment plus the
        // closing one makes segX2 4 and the length 16 + 16 = 32.
        int segX2 = segs.Length * 2;
        int subLength = 16 + 4 * segX2;
        var sub = new byte[subLength];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)subLength);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), (ushort)segX2);
        for (int i = 0; i < segs.Length; i++)
        {
            // Ends come first, then starts, then deltas. The range offsets stay zero, so the glyph
            // is code plus delta modulo 65536: start 65 with delta -64 gives glyph 1. The closing
            // segment gives 0xFFFF + 1 = 0, the missing glyph. Segments must be passed in
            // ascending order, since they aren't sorted here.
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(14 + 2 * i), segs[i].End);
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + segX2 + 2 * i), segs[i].Start);
            BinaryPrimitives.WriteInt16BigEndian(sub.AsSpan(16 + 2 * segX2 + 2 * i), segs[i].Delta);
        }
        return Cmap((3, 1, sub));
    }

    /// <summary>A format-4 subtable whose only segment maps through the glyph array (idRangeOffset ≠ 0).</summary>
    public static byte[] CmapFormat4WithGlyphArray(ushort start, ushort[] glyphs)
    {
        int segX2 = 4; // our segment + the closing one
        int arrayStart = 16 + 4 * segX2;
        int subLength = arrayStart + 2 * glyphs.Length;
        var sub = new byte[subLength];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)subLength);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), (ushort)segX2);
        // The end is inclusive: start 65 with three glyphs ends at 67.
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(14), (ushort)(start + glyphs.Length - 1));
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16), 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(16 + segX2), start);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(18 + segX2), 0xFFFF);
        // This is the closing segment's delta. The first segment's delta stays 0, so the values in
        // the glyph array are used unchanged.
        BinaryPrimitives.WriteInt16BigEndian(sub.AsSpan(18 + 2 * segX2), 1);
        int rangeOffsetPos = 16 + 3 * segX2;
        // A range offset counts from its own position, not from the start of the subtable. Here
        // that is 32 - 28 = 4, which skips the two offsets and lands on the glyph array.
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(rangeOffsetPos), (ushort)(arrayStart - rangeOffsetPos));
        for (int i = 0; i < glyphs.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(arrayStart + 2 * i), glyphs[i]);
        return Cmap((3, 1, sub));
    }

    /// <summary>
    /// Codes are 32 bits wide here, so characters above 0xFFFF can be mapped. Glyph belongs to
    /// Start and goes up by one with each code: (0x1F3C1, 0x1F3C2, 7) maps to 7 and 8.
    /// </summary>
    public static byte[] CmapFormat12(params (uint Start, uint End, uint Glyph)[] groups)
    {
        var sub = new byte[16 + 12 * groups.Length];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(4), (uint)sub.Length);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(12), (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(16 + 12 * i), groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(20 + 12 * i), groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(24 + 12 * i), groups[i].Glyph);
        }
        return Cmap((3, 10, sub));
    }

    public static byte[] Cmap(params (ushort Platform, ushort Encoding, byte[] Sub)[] subtables)
    {
        // A 4-byte header and one 8-byte record per subtable come before the data. With one
        // subtable the data starts at 12.
        int header = 4 + 8 * subtables.Length;
        var t = new byte[header + subtables.Sum(s => s.Sub.Length)];
        BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(2), (ushort)subtables.Length);
        int at = header;
        for (int i = 0; i < subtables.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(4 + 8 * i), subtables[i].Platform);
            BinaryPrimitives.WriteUInt16BigEndian(t.AsSpan(6 + 8 * i), subtables[i].Encoding);
            // The offset counts from the start of the cmap table, not of the font file, so it
            // stays valid wherever the table is placed.
            BinaryPrimitives.WriteUInt32BigEndian(t.AsSpan(8 + 8 * i), (uint)at);
            subtables[i].Sub.CopyTo(t, at);
            at += subtables[i].Sub.Length;
        }
        return t;
    }

    /// <summary>
    /// Head and hhea are new arrays on each call, but the cmap is kept as the same object. Two
    /// faces given one cmap array therefore share it in Collection.
    /// </summary>
    public static Dictionary<string, byte[]> Face(byte[] cmap, short ascender = 800, short descender = -200, int unitsPerEm = 1000) => new()
    {
        ["head"] = Head(unitsPerEm),
        ["hhea"] = Hhea(ascender, descender),
        ["cmap"] = cmap,
    };

    /// <summary>A standalone font; tables are written in the given order (not sorted, odd lengths kept) to exercise the rebuild.</summary>
    public static byte[] Font(Dictionary<string, byte[]> tables, uint version = 0x4F54544F) =>
        Collection([tables], version, standalone: true);

    /// <summary>A .ttc whose faces share the table arrays that are the same object (as real collections share glyph data).</summary>
    public static byte[] Collection(IReadOnlyList<Dictionary<string, byte[]>> faces, uint version = 0x4F54544F, bool standalone = false)
    {
        // Compares references, not contents: a shared array is stored once, while two equal but
        // separate arrays are stored twice.
        var blobs = new List<byte[]>();
        foreach (var face in faces)
            foreach (var table in face.Values)
                if (!blobs.Any(b => ReferenceEquals(b, table))) blobs.Add(table);

        // A collection starts with 12 bytes and one offset per face; a standalone font starts
        // directly with its directory.
        int headerSize = standalone ? 0 : 12 + 4 * faces.Count;
        int directories = faces.Sum(f => 12 + 16 * f.Count);
        // Reserves zeroed room for the header and directories, which can only be filled in once
        // the table offsets are known.
        var output = new List<byte>(new byte[headerSize + directories]);
        var blobOffsets = new Dictionary<byte[], int>(ReferenceEqualityComparer.Instance);
        foreach (var blob in blobs)
        {
            while (output.Count % 2 != 0) output.Add(0); // deliberately only 2-aligned
            // Recorded after the padding, and counted from the start of the whole output, as
            // directories inside a collection also require.
            blobOffsets[blob] = output.Count;
            output.AddRange(blob);
        }
        var bytes = output.ToArray();
        if (!standalone)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes, SfntFont.CollectionTag);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)faces.Count);
        }
        int dir = headerSize;
        for (int f = 0; f < faces.Count; f++)
        {
            if (!standalone) BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * f), (uint)dir);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(dir), version);
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(dir + 4), (ushort)faces[f].Count);
            // Skips the 12-byte directory header; its last six bytes, the search fields, stay
            // zero.
            int r = dir + 12;
            foreach (var (tag, table) in faces[f])
            {
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r), SfntFont.Tag(tag));
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r + 4), 0x12345678); // wrong on purpose
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r + 8), (uint)blobOffsets[table]);
                // The true length without padding, which may be odd.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(r + 12), (uint)table.Length);
                r += 16;
            }
            // Has to advance by the same size that was reserved per face above, or the next
            // directory would overwrite table data or leave a gap.
            dir += 12 + 16 * faces[f].Count;
        }
        return bytes;
    }
}
