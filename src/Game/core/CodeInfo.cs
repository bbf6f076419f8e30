namespace vx;

/// <summary>A gift code and its reward text; nothing creates one.</summary>
[Serializable]
public class CodeInfo
{
    public string? code;
    public int type;
    public int id;
    public string? reward;
}
