using System.Buffers.Binary;
using System.Security.Cryptography;

namespace LugnutRally.Engine.Storage;

/// <summary>
/// Tells whether the write-ahead log beside a store file belongs to it. SQLite replays any valid log
/// it finds, whichever file wrote it; ours stamps the file's random id (the header's application id,
/// on page 1) into every commit, so a log whose committed page 1 carries another id, or none, came from
/// elsewhere. Files without an id (older layout) are not judged.
/// </summary>
internal static class WalCheck
{
    private const int WalHeaderSize = 32;
    private const int FrameHeaderSize = 24;
    private const int ApplicationIdOffset = 68;

    public static int NewFileId()
    {
        int id;
        do id = RandomNumberGenerator.GetInt32(1, int.MaxValue); while (id == 0);
        return id;
    }

    /// <summary>Why the log beside <paramref name="dbPath"/> is foreign, or null when it is absent, empty, ours, or cannot be judged.</summary>
    public static string? ForeignReason(string dbPath)
    {
        try
        {
            string walPath = dbPath + "-wal";
            if (!File.Exists(walPath)) return null;
            int fileId = ReadFileId(dbPath);
            if (fileId == 0) return null;
            using var wal = new FileStream(walPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return Judge(wal, fileId);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int ReadFileId(string dbPath)
    {
        Span<byte> header = stackalloc byte[100];
        using var db = new FileStream(dbPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (db.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return 0;
        if (!header[..16].SequenceEqual("SQLite format 3\0"u8)) return 0;
        return BinaryPrimitives.ReadInt32BigEndian(header[ApplicationIdOffset..]);
    }

    private static string? Judge(Stream wal, int fileId)
    {
        var header = new byte[WalHeaderSize];
        if (wal.ReadAtLeast(header, WalHeaderSize, throwOnEndOfStream: false) < WalHeaderSize) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        // SQLite ignores a log it cannot read as one, so there is nothing to keep aside.
        if (magic is not (0x377f0682 or 0x377f0683)) return null;
        bool bigEndian = (magic & 1) == 1;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return null;
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(16));
        uint salt2 = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(20));
        var (s0, s1) = Checksum(header.AsSpan(0, 24), bigEndian, 0, 0);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28))) return null;

        var frame = new byte[FrameHeaderSize + pageSize];
        bool committedFrames = false;
        bool pendingOurs = false, pendingOther = false;
        bool sawOurs = false;
        int otherId = 0;
        while (wal.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
        {
            if (BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(8)) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(12)) != salt2) break;
            (s0, s1) = Checksum(frame.AsSpan(0, 8), bigEndian, s0, s1);
            (s0, s1) = Checksum(frame.AsSpan(FrameHeaderSize), bigEndian, s0, s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(16)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(20))) break;

            if (BinaryPrimitives.ReadUInt32BigEndian(frame) == 1)
            {
                int id = BinaryPrimitives.ReadInt32BigEndian(frame.AsSpan(FrameHeaderSize + ApplicationIdOffset));
                if (id == fileId) pendingOurs = true;
                else { pendingOther = true; otherId = id; }
            }
            // Only frames up to a commit are replayed; an unfinished transaction at the end is ignored.
            if (BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(4)) != 0)
            {
                committedFrames = true;
                if (pendingOther) return "it carries file id " + otherId;
                sawOurs |= pendingOurs;
                pendingOurs = pendingOther = false;
            }
        }
        if (committedFrames && !sawOurs) return "no commit in it carries this file's id";
        return null;
    }

    private static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool bigEndian, uint s0, uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += a + s1;
            s1 += b + s0;
        }
        return (s0, s1);
    }
}
