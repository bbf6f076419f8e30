namespace vx;

/// <summary>Gift codes and their rewards side by side; nothing creates one.</summary>
[Serializable]
public class CodeData
{
    public string[]? code;
    public string[]? reward;
}
