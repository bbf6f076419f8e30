using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Reads the length of an Ogg Vorbis file: the sample rate and channels from the identification header on the first
/// page, and the samples from the last granule position of that stream. Page checksums are not verified.
/// </summary>
internal static class OggHeader
{
    private const int PageHeader = 27;

    public static AudioClip? Read(string name, ReadOnlySpan<byte> b, out string? problem)
    {
        problem = null;
        int pos = 0, rate = 0, channels = 0;
        uint serial = 0;
        long lastGranule = 0;
        bool first = true;
        while (pos < b.Length)
        {
            if (b.Length - pos < PageHeader || !IsCapture(b, pos)) { problem = $"no Ogg page at byte {pos}"; return null; }
            if (b[pos + 4] != 0) { problem = $"unknown Ogg version {b[pos + 4]} at byte {pos}"; return null; }
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(pos + 6, 8));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 14, 4));
            int segments = b[pos + 26];
            int bodyStart = pos + PageHeader + segments;
            if (bodyStart > b.Length) { problem = $"the Ogg page at byte {pos} is cut short"; return null; }
            int bodyLength = 0;
            for (int i = 0; i < segments; i++) bodyLength += b[pos + PageHeader + i];
            if (bodyStart + bodyLength > b.Length) { problem = $"the Ogg page at byte {pos} is cut short"; return null; }

            if (first)
            {
                var id = b.Slice(bodyStart, bodyLength);
                if (!IsVorbisIdentification(id)) { problem = "the first Ogg page holds no Vorbis identification header"; return null; }
                channels = id[11];
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(id.Slice(12, 4)), int.MaxValue);
                if (channels == 0 || rate == 0) { problem = "the Vorbis identification header has no channels or rate"; return null; }
                serial = pageSerial;
                first = false;
            }
            // -1 marks a page on which no packet ends; it says nothing about the position.
            else if (pageSerial == serial && granule >= 0)
            {
                lastGranule = granule;
            }
            pos = bodyStart + bodyLength;
        }
        if (first) { problem = "empty file"; return null; }
        return new AudioClip(name, rate, channels, lastGranule);
    }

    private static bool IsCapture(ReadOnlySpan<byte> b, int at) => b[at] == 'O' && b[at + 1] == 'g' && b[at + 2] == 'g' && b[at + 3] == 'S';

    /// <summary>Packet type 1, "vorbis", version 0, then channels and rate: 30 bytes in all.</summary>
    private static bool IsVorbisIdentification(ReadOnlySpan<byte> p)
    {
        if (p.Length < 30 || p[0] != 1) return false;
        ReadOnlySpan<byte> vorbis = "vorbis"u8;
        if (!p.Slice(1, 6).SequenceEqual(vorbis)) return false;
        return BinaryPrimitives.ReadUInt32LittleEndian(p.Slice(7, 4)) == 0;
    }
}
