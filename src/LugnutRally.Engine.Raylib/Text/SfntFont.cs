using System.Buffers.Binary;

namespace LugnutRally.Engine.Raylib.Text;

/// <summary>One table of an sfnt (TrueType/OpenType) font: its tag and where its bytes lie in the file.</summary>
public readonly record struct SfntTable(uint Tag, uint Checksum, int Offset, int Length)
{
    public string Name => SfntFont.TagName(Tag);
}

/// <summary>
/// Reads the parts of TrueType/OpenType files and collections the host needs: the faces in a
/// collection, a face's tables, its vertical metrics and which characters it maps. Raylib only
/// opens standalone fonts, so <see cref="ExtractFace"/> rebuilds one face of a .ttc as a font of its own.
/// </summary>
public static class SfntFont
{
    public const uint CollectionTag = 0x74746366; // 'ttcf'

    public static uint Tag(string name) =>
        (uint)name[0] << 24 | (uint)name[1] << 16 | (uint)name[2] << 8 | name[3];

    public static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF)]);

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Number of faces: the collection's count, or 1 for a standalone font.</summary>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data)) return 1;
        int count = ToInt(BinaryPrimitives.ReadUInt32BigEndian(data[8..]));
        if (count <= 0 || 12 + 4L * count > data.Length) throw new InvalidDataException("font collection header is truncated");
        return count;
    }

    /// <summary>Offset of the face's offset table (0 for a standalone font).</summary>
    public static int FaceOffset(ReadOnlySpan<byte> data, int faceIndex)
    {
        if (!IsCollection(data))
        {
            if (faceIndex != 0) throw new ArgumentOutOfRangeException(nameof(faceIndex), "a standalone font has only face 0");
            return 0;
        }
        int count = FaceCount(data);
        if ((uint)faceIndex >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"the collection has {count} faces");
        return ToInt(BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * faceIndex)..]));
    }

    public static uint SfntVersion(ReadOnlySpan<byte> data, int faceIndex) =>
        BinaryPrimitives.ReadUInt32BigEndian(Slice(data, FaceOffset(data, faceIndex), 12));

    public static SfntTable[] ReadTables(ReadOnlySpan<byte> data, int faceIndex = 0)
    {
        int face = FaceOffset(data, faceIndex);
        var header = Slice(data, face, 12);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        var records = Slice(data, face + 12, 16 * numTables);
        var tables = new SfntTable[numTables];
        for (int i = 0; i < numTables; i++)
        {
            var r = records[(16 * i)..];
            var t = new SfntTable(
                BinaryPrimitives.ReadUInt32BigEndian(r),
                BinaryPrimitives.ReadUInt32BigEndian(r[4..]),
                ToInt(BinaryPrimitives.ReadUInt32BigEndian(r[8..])),
                ToInt(BinaryPrimitives.ReadUInt32BigEndian(r[12..])));
            if ((long)t.Offset + t.Length > data.Length)
                throw new InvalidDataException($"table '{t.Name}' runs past the end of the file");
            tables[i] = t;
        }
        return tables;
    }

    public static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, int faceIndex, string tag)
    {
        uint wanted = Tag(tag);
        foreach (var t in ReadTables(data, faceIndex))
            if (t.Tag == wanted) return data.Slice(t.Offset, t.Length);
        return ReadOnlySpan<byte>.Empty;
    }

    /// <summary>
    /// Builds a standalone font from one face: a fresh offset table, every table of that face
    /// copied and 4-byte aligned, checksums recomputed, and head's checksum adjustment set.
    /// A standalone font given with face 0 comes back rebuilt the same way.
    /// </summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int faceIndex)
    {
        uint version = SfntVersion(data, faceIndex);
        var tables = ReadTables(data, faceIndex);
        // Table records must be sorted by tag.
        Array.Sort(tables, (a, b) => a.Tag.CompareTo(b.Tag));

        int n = tables.Length;
        long size = 12 + 16L * n;
        foreach (var t in tables) size += Align4(t.Length);
        if (size > int.MaxValue) throw new InvalidDataException("the face's tables add up to more than a font can hold");
        var output = new byte[(int)size];

        BinaryPrimitives.WriteUInt32BigEndian(output, version);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(4), (ushort)n);
        int entrySelector = n == 0 ? 0 : (int)Math.Floor(Math.Log2(n));
        int searchRange = (1 << entrySelector) * 16;
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(6), (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(8), (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(10), (ushort)(n * 16 - searchRange));

        int cursor = 12 + 16 * n;
        int headOffset = -1;
        for (int i = 0; i < n; i++)
        {
            var t = tables[i];
            data.Slice(t.Offset, t.Length).CopyTo(output.AsSpan(cursor));
            if (t.Tag == Tag("head"))
            {
                if (t.Length < 12) throw new InvalidDataException("head table is too short");
                headOffset = cursor;
                BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(cursor + 8), 0);
            }
            uint checksum = Checksum(output.AsSpan(cursor, Align4(t.Length)));
            var record = output.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(record, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)cursor);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)t.Length);
            cursor += Align4(t.Length);
        }
        if (headOffset >= 0)
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(headOffset + 8), 0xB1B0AFBA - Checksum(output));
        return output;
    }

    /// <summary>The sfnt checksum: the sum of big-endian 32-bit words, the last one zero-padded.</summary>
    public static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= bytes.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]);
        if (i < bytes.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            bytes[i..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    public static FaceMetrics ReadMetrics(ReadOnlySpan<byte> data, int faceIndex)
    {
        var head = Table(data, faceIndex, "head");
        var hhea = Table(data, faceIndex, "hhea");
        if (head.Length < 20 || hhea.Length < 10) throw new InvalidDataException("font lacks head or hhea");
        if (BinaryPrimitives.ReadUInt16BigEndian(head[18..]) == 0) throw new InvalidDataException("font has 0 units per em");
        return new FaceMetrics(
            BinaryPrimitives.ReadUInt16BigEndian(head[18..]),
            BinaryPrimitives.ReadInt16BigEndian(hhea[4..]),
            BinaryPrimitives.ReadInt16BigEndian(hhea[6..]),
            BinaryPrimitives.ReadInt16BigEndian(hhea[8..]));
    }

    /// <summary>The characters the face maps to a real glyph, from its best Unicode cmap subtable (format 12 or 4).</summary>
    public static HashSet<int> ReadCharacterMap(ReadOnlySpan<byte> data, int faceIndex)
    {
        var cmap = Table(data, faceIndex, "cmap");
        var result = new HashSet<int>();
        if (cmap.Length < 4) return result;
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            var rec = Slice(cmap, 4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = ToInt(BinaryPrimitives.ReadUInt32BigEndian(rec[4..]));
            if ((long)offset + 2 > cmap.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int rank = format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) return result;
        var sub = cmap[best..];
        // A damaged map can claim every code point thousands of times over; no more work than one pass over Unicode.
        int budget = MaxCharacterMapWork;
        if (bestRank == 2) ReadFormat12(sub, result, ref budget);
        else ReadFormat4(sub, result, ref budget);
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> into, ref int budget)
    {
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(Slice(sub, 6, 2));
        int ends = 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        Slice(sub, rangeOffsets, segX2);
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + 2 * s)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + 2 * s)..]);
            int rangeOffsetPos = rangeOffsets + 2 * s;
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[rangeOffsetPos..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                if (--budget < 0) return;
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeOffsetPos + rangeOffset + 2 * (c - start);
                    if (at + 2 > sub.Length) continue;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> into, ref int budget)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(Slice(sub, 12, 4));
        if (12 * groups > sub.Length) throw new InvalidDataException("font data is truncated");
        for (int g = 0; g < groups; g++)
        {
            var rec = sub[(16 + 12 * g)..];
            uint start = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(rec[4..]), 0x10FFFF);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            for (uint c = start; c <= end; c++)
            {
                if (--budget < 0) return;
                if (glyph + (c - start) != 0) into.Add((int)c);
            }
        }
    }

    /// <summary>Most characters a map is read for: every code point of Unicode, once.</summary>
    public const int MaxCharacterMapWork = 0x110000;

    private static int Align4(int n) => (n + 3) & ~3;

    // Offsets and lengths past 2 GB are not a real font; say so as damage, not as an overflow.
    private static int ToInt(uint value) =>
        value <= int.MaxValue ? (int)value : throw new InvalidDataException("font data holds an impossible offset or count");

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
            throw new InvalidDataException("font data is truncated");
        return data.Slice(offset, length);
    }
}

/// <summary>Vertical metrics in font units (hhea ascender is positive, descender negative).</summary>
public readonly record struct FaceMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>The pixel height Raylib must be asked for so that one em is <paramref name="emPixels"/> (stb scales by ascender − descender).</summary>
    public float PixelHeightForEm(float emPixels) => emPixels * (Ascender - Descender) / UnitsPerEm;
    public float AscentPixels(float emPixels) => emPixels * Ascender / UnitsPerEm;
}
