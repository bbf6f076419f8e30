namespace vx;

/// <summary>The payload of <see cref="ET.OnVideoCallBack"/>, sent boxed. Only <see cref="Reward"/> is ever sent.</summary>
public enum VideoCallBack
{
    Start = 0,
    End = 1,
    Fail = 2,
    Reward = 3,
    Close = 4,
}
