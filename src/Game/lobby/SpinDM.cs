/// <summary>The lucky wheel's data module; completed with its screen.</summary>
public class SpinDM : DataModule
{
    public override void Init()
    {
        base.Init();
    }
}
