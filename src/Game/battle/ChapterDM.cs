/// <summary>The chapter run's data module; completed with the battle.</summary>
public class ChapterDM : DataModule
{
    public override void Init()
    {
        base.Init();
    }
}
