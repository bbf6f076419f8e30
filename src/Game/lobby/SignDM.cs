namespace vx;

/// <summary>The seven-day sign-in's data module; completed with its screen.</summary>
public class SignDM : DataModule
{
    public override void Init()
    {
        base.Init();
    }
}
