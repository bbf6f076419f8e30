namespace vx;

/// <summary>One file packed by <see cref="FileZipUtils"/>: its name and its bytes.</summary>
[Serializable]
public class SerializableFileInfo
{
    public string? FileName;
    public byte[]? FileBuffer;
}
