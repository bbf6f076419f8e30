using System.Buffers.Binary;
using System.Text;

/// <summary>Writes small WAV and Ogg Vorbis files in memory, so no binary samples need to be kept in the repository.</summary>
internal static class SoundFiles
{
    /// <summary>A PCM WAV file; with <paramref name="listChunk"/> an odd-sized chunk sits before the data.</summary>
    public static byte[] Wav(int rate, short channels, short bits, int samples, bool listChunk = false)
    {
        short blockAlign = (short)(channels * bits / 8);
        var data = new byte[samples * blockAlign];
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0); // patched below
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write(blockAlign);
        w.Write(bits);
        if (listChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(5);
            w.Write(Encoding.ASCII.GetBytes("INFOx"));
            w.Write((byte)0); // pad byte of the odd-sized chunk
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// An Ogg Vorbis stream: identification, comment and setup headers, then audio pages whose granule positions
    /// end at <paramref name="samples"/>; one page in the middle ends no packet (granule -1).
    /// </summary>
    public static byte[] Ogg(int rate, byte channels, long samples, int audioPages = 3)
    {
        var ms = new MemoryStream();
        uint serial = 0x1234abcd;
        int seq = 0;

        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(20), 128000);
        id[28] = 0xB8;
        id[29] = 1;
        Page(ms, serial, seq++, 0x02, 0, id);

        var comment = new byte[] { 3, (byte)'v', (byte)'o', (byte)'r', (byte)'b', (byte)'i', (byte)'s', 0, 0, 0, 0, 0, 0, 0, 0, 1 };
        var setup = new byte[300];
        setup[0] = 5;
        Page(ms, serial, seq++, 0, 0, comment.Concat(setup).ToArray(), splitAt: comment.Length);

        for (int i = 1; i <= audioPages; i++)
        {
            long granule = i == 2 && audioPages > 2 ? -1 : samples * i / audioPages;
            Page(ms, serial, seq++, (byte)(i == audioPages ? 0x04 : 0), granule, new byte[400 + i]);
        }
        return ms.ToArray();
    }

    private static void Page(Stream s, uint serial, int seq, byte flags, long granule, byte[] body, int splitAt = -1)
    {
        var lacing = new List<byte>();
        void Lace(int length)
        {
            while (length >= 255) { lacing.Add(255); length -= 255; }
            lacing.Add((byte)length);
        }
        if (splitAt > 0) { Lace(splitAt); Lace(body.Length - splitAt); }
        else Lace(body.Length);

        var header = new byte[27 + lacing.Count];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        header[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(14), serial);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), seq);
        header[26] = (byte)lacing.Count;
        lacing.CopyTo(header, 27);
        uint crc = Crc(Crc(0, header), body);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(22), crc);
        s.Write(header);
        s.Write(body);
    }

    /// <summary>The page checksum of the Ogg format (polynomial 0x04C11DB7, no reflection, initial 0).</summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc ^= (uint)b << 24;
            for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }
}
