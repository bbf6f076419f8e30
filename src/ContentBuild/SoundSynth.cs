using System.Buffers.Binary;
using System.Text;

namespace ContentBuild;

/// <summary>
/// The stand-in sounds of the build: small, made from the name alone, so the same content always gives the same
/// bytes. A sound is a short 16-bit mono PCM tone whose pitch follows the name; a music is an Ogg stream with the
/// Vorbis identification and comment headers and the length of its loop, no more (nothing here plays it aloud).
/// </summary>
public static class SoundSynth
{
    public const int Rate = 11025;

    /// <summary>A quarter of a second of a decaying triangle tone.</summary>
    public const int SoundSamples = Rate / 4;

    /// <summary>Eight seconds of loop.</summary>
    public const int MusicSamples = Rate * 8;

    public static byte[] Wav(string name)
    {
        uint hash = Fnv(name);
        int period = Rate / (220 + (int)(hash % 660));   // 220 to 880 Hz
        int half = Math.Max(1, period / 2);
        var data = new byte[SoundSamples * 2];
        for (int i = 0; i < SoundSamples; i++)
        {
            // Whole numbers only: the same bytes on every machine.
            int phase = i % period;
            int tri = phase < half ? phase * 2 * 16000 / half - 16000 : 16000 - (phase - half) * 2 * 16000 / Math.Max(1, period - half);
            int sample = tri * (SoundSamples - i) / SoundSamples;
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)sample);
        }
        var b = new byte[44 + data.Length];
        var s = b.AsSpan();
        Ascii(s, 0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data.Length);
        Ascii(s, 8, "WAVE");
        Ascii(s, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Rate * 2);   // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);          // block
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);         // bits
        Ascii(s, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(b, 44);
        return b;
    }

    public static byte[] Ogg(string name)
    {
        uint serial = Fnv(name);
        var id = new byte[30];
        id[0] = 1;
        Ascii(id, 1, "vorbis");
        // version 0, then channels and rate; bit rates left open; block sizes 256 and 2048; framing bit.
        id[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), Rate);
        id[28] = 0xB8;
        id[29] = 1;
        const string vendor = "Line Hero content build";
        var comment = new byte[7 + 4 + vendor.Length + 4 + 1];
        comment[0] = 3;
        Ascii(comment, 1, "vorbis");
        BinaryPrimitives.WriteInt32LittleEndian(comment.AsSpan(7), vendor.Length);
        Ascii(comment, 11, vendor);
        comment[^1] = 1;
        using var o = new MemoryStream();
        Page(o, serial, 0, 0x02, 0, id);
        Page(o, serial, 1, 0x00, 0, comment);
        Page(o, serial, 2, 0x04, MusicSamples, new byte[] { 0 });
        return o.ToArray();
    }

    private static void Page(Stream o, uint serial, uint sequence, byte flags, long granule, byte[] packet)
    {
        int segments = packet.Length / 255 + 1;
        var page = new byte[27 + segments + packet.Length];
        var s = page.AsSpan();
        Ascii(s, 0, "OggS");
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(s[6..], granule);
        BinaryPrimitives.WriteUInt32LittleEndian(s[14..], serial);
        BinaryPrimitives.WriteUInt32LittleEndian(s[18..], sequence);
        page[26] = (byte)segments;
        for (int i = 0; i < segments - 1; i++) page[27 + i] = 255;
        page[27 + segments - 1] = (byte)(packet.Length % 255);
        packet.CopyTo(page, 27 + segments);
        BinaryPrimitives.WriteUInt32LittleEndian(s[22..], Crc(page));
        o.Write(page);
    }

    /// <summary>The page checksum of the Ogg format: CRC-32, polynomial 0x04C11DB7, not reflected, starting at 0.</summary>
    private static uint Crc(byte[] page)
    {
        uint crc = 0;
        foreach (byte b in page)
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }

    private static uint Fnv(string name)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(name)) h = (h ^ b) * 16777619;
        return h;
    }

    private static void Ascii(Span<byte> at, int offset, string text) => Encoding.ASCII.GetBytes(text, at[offset..]);
}
