/*
 * Walks the chunks of a WAV file to work out a clip's rate, channels and samples per channel,
 * without decoding any sound. Read checks the outer tags, collects figures from the chunks in
 * whatever order they come, and judges them only after the loop. A failure returns null with the
 * reason in the out parameter.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads the length of a RIFF/WAVE file from its "fmt " and "data" chunks.</summary>
internal static class WavHeader
{
    private const ushort Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    public static AudioClip? Read(string name, ReadOnlySpan<byte> b, out string? problem)
    {
        problem = null;
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE"))
        {
            problem = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, rate = 0, blockAlign = 0;
        ushort format = 0;
        // -1 means no data chunk was seen; an empty one gives 0 and still makes a clip.
        long dataSize = -1;
        // A long, since a chunk size near 4 GB would overflow an int; the loop test ends the walk
        // before the cast.
        long pos = 12;
        while (pos + 8 <= b.Length)
        {
            int at = (int)pos;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            long body = pos + 8;
            long available = Math.Min(size, b.Length - body);
            if (Tag(b, at, "fmt "))
            {
                if (available < 16) { problem = "the fmt chunk is too short"; return null; }
                var f = b.Slice((int)body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
            }
            else if (Tag(b, at, "data"))
            {
                // A data chunk cut short by the end of the file counts for what is there.
                dataSize = available;
            }
            // Chunks are padded to even length: body 20 with size 5 leads to 26.
            pos = body + size + (size & 1);
        }
        if (rate == 0 && channels == 0) { problem = "no fmt chunk"; return null; }
        if (dataSize < 0) { problem = "no data chunk"; return null; }
        if (format != Pcm && format != IeeeFloat && format != Extensible) { problem = $"unsupported WAV encoding {format}"; return null; }
        if (channels <= 0 || rate <= 0 || blockAlign <= 0) { problem = "the fmt chunk has no channels, rate or block size"; return null; }
        // Whole blocks only: 10 bytes in blocks of 4 give 2 samples per channel.
        return new AudioClip(name, rate, channels, dataSize / blockAlign);
    }

    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
            if (b[at + i] != tag[i]) return false;
        return true;
    }
}
