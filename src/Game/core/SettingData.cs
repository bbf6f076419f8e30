namespace vx;

/// <summary>The saved settings, file "vx.SettingData.data". Its members and their order are the file's.</summary>
[Serializable]
public class SettingData
{
    public bool onMusic = true;
    public bool onSound = true;
    public bool onShake = true;

    /// <summary>A system language value (6 Chinese, 10 English); -1 until the data hub sets it on a first start.</summary>
    public int language = -1;
}
