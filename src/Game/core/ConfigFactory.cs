using Google.FlatBuffers;

namespace vx;

/// <summary>Turns the bytes of one table file into a sorted table of row views.</summary>
public static class ConfigFactory
{
    /// <summary>
    /// Parses one file: the root table's slot 0 is the vector of rows. The buffer is verified first, so a missing,
    /// truncated or garbage file is refused here, naming the file, rather than failing later in some screen.
    /// A type without a table (such as <c>PetCfg</c>) gives an empty table.
    /// </summary>
    /// <exception cref="InvalidDataException">No bytes, a buffer that does not verify, or two rows with one <c>Id</c>.</exception>
    public static ConfigTable CreateCfgByType(Type type, byte[]? bytes)
    {
        var item = ConfigMap.Find(type);
        string file = item?.RelativePath ?? type.Name;
        if (bytes == null) throw new InvalidDataException($"Config file \"{file}\" was not found.");
        if (item == null) return ConfigTable.Empty(type);

        var bb = new ByteBuffer(bytes);
        if (!IsValid(bb, item.Verify))
            throw new InvalidDataException($"Config file \"{file}\" is truncated or damaged ({bytes.Length} bytes): it is not a table of {type.Name}.");

        var root = new Table(bb.GetInt(0), bb);
        int o = root.__offset(4);
        int n = o != 0 ? root.__vector_len(o) : 0;
        var ids = new int[n];
        var rows = (ConfigRow[])Array.CreateInstance(type, n);
        int start = o != 0 ? root.__vector(o) : 0;
        bool sorted = true;
        for (int i = 0; i < n; i++)
        {
            int pos = root.__indirect(start + i * 4);
            var row = item.Create();
            row.__init(pos, bb);
            rows[i] = row;
            ids[i] = ReadId(bb, pos, item.WideId);
            if (i > 0 && ids[i] < ids[i - 1]) sorted = false;
        }
        if (!sorted) Array.Sort(ids, rows);
        for (int i = 1; i < n; i++)
            if (ids[i] == ids[i - 1])
                throw new InvalidDataException($"Config file \"{file}\" has two rows with Id {ids[i]}.");
        return new ConfigTable(type, ids, rows);
    }

    // The key is the Id widened to 32 bits; a 16-bit Id is sign-extended, an absent one is 0.
    private static int ReadId(ByteBuffer bb, int pos, bool wide)
    {
        var row = new Table(pos, bb);
        int o = row.__offset(4);
        if (o == 0) return 0;
        return wide ? bb.GetInt(pos + o) : bb.GetShort(pos + o);
    }

    // The game's own verifier: it never throws or prints, so garbage is simply a false here.
    private static bool IsValid(ByteBuffer bb, VerifyTableAction rowVerify) =>
        new Verifier(bb).VerifyBuffer((v, pos) => v.VerifyTableStart(pos)
            && v.TableVector(pos, 0, rowVerify)
            && v.VerifyTableEnd(pos));
}
