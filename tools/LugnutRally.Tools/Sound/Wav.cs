/*
 * Converts between float audio and 16-bit PCM WAV files. Write takes one array per channel, works
 * out all the header sizes first and then streams the samples interleaved, so it never has to seek
 * back. Read walks the chunks in file order, remembers the format from "fmt " and returns at the
 * first "data" chunk. The two are not exact inverses: Write scales by 32767 and Read divides by
 * 32768, so 1.0 comes back as about 0.99997.
 */
namespace LugnutRally.Tools.Sound;

/// <summary>16-bit PCM WAV files: written from float channels, read back as interleaved floats.</summary>
public static class Wav
{
    /// <summary>
    /// Replaces any file already at the path. Samples are expected in -1 to 1, and values beyond
    /// that are clipped. At least one channel is required, since Min throws on an empty list, which
    /// happens before the file is created.
    /// </summary>
    public static void Write(string path, int rate, params float[][] channels)
    {
        // The shortest channel sets the frame count, so the loop below cannot run past the end of
        // an array; longer channels lose their tails.
        int n = channels.Min(c => c.Length), ch = channels.Length;
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals write four bare bytes, whereas a string argument would get a length
        // prefix and break the header. The RIFF size leaves out its own first 8 bytes: 4 for
        // "WAVE", 24 for the fmt chunk and 8 for the data header make 36. With 100 stereo frames
        // it is 436, in a file of 444 bytes.
        w.Write("RIFF"u8); w.Write(36 + n * ch * 2); w.Write("WAVE"u8);
        // In order: chunk size 16, format 1 for PCM, channels, sample rate, bytes per second,
        // bytes per frame and bits per sample. The casts matter, as they choose the 2-byte
        // overload of Write. Stereo at 44100 gives 176400 bytes per second and 4 per frame.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)ch); w.Write(rate); w.Write(rate * ch * 2); w.Write((short)(ch * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(n * ch * 2);
        // Frames are the outer loop, so the channels come out interleaved. Clamping must come
        // before the cast: 1.5 scales to about 49150, which would wrap to a negative short instead
        // of stopping at 32767.
        for (int i = 0; i < n; i++)
            for (int c = 0; c < ch; c++) w.Write((short)Math.Clamp(Math.Round(channels[c][i] * 32767), -32768, 32767));
    }

    /// <summary>
    /// Sample c of frame f is at samples[f * channels + c], and the frame count is samples.Length /
    /// channels.
    /// </summary>
    public static (float[] samples, int rate, int channels) Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // Skips the RIFF tag, the size and the WAVE tag, leaving the stream at the first chunk
        // header.
        r.ReadBytes(12);
        // These values stand until a fmt chunk replaces them, so that chunk has to come before the
        // data for the returned rate and channel count to be the file's own.
        int rate = 0, channels = 1, bits = 16;
        // Each pass consumes one whole chunk, keeping the position on a chunk header. Unknown
        // chunks are skipped with their padding byte when the size is odd: a size of 27 skips 28
        // bytes.
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                // Skips any extension after the 16 bytes just read; a chunk of size 18 has 2 more.
                r.ReadBytes(size - 16);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException(path + ": only 16-bit WAV is read");
                // Some writers put 0 or -1 here when streaming.
                long left = r.BaseStream.Length - r.BaseStream.Position;
                // An unusable or overlong size falls back to the bytes really left, so a size of
                // -1 with 1000 bytes remaining gives 500 samples. Halving turns bytes into samples
                // over all channels and drops an odd last byte.
                int count = (int)(size <= 0 || size > left ? left : size) / 2;
                var samples = new float[count];
                // Dividing by 32768 maps -32768 to exactly -1, while the top value 32767 stays
                // just under 1.
                for (int i = 0; i < count; i++) samples[i] = r.ReadInt16() / 32768f;
                return (samples, rate, channels);
            }
            else r.ReadBytes(size + (size & 1));
        }
        // Reached when the chunks run out before any data chunk, which includes an empty file.
        throw new InvalidDataException(path + ": no data chunk");
    }
}
