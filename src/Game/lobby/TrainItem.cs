using Engine;

namespace vx;

/// <summary>One talent row of the training page; after a level-up it may offer the next level for a video.</summary>
public sealed class TrainItem : ItemBase
{
    /// <summary>The video offer shown: 0 none, 1 when the next level is not affordable, 2 in place of the coin button.</summary>
    public int videoType;
    public int index;

    [TemplateField] public Label? hpT;
    [TemplateField] public Label? atkT;
    [TemplateField] public Label? lvlT;
    [TemplateField] public Label? lockT;
    [TemplateField] public Node? normal;
    [TemplateField] public Node? max;
    [TemplateField] public Button? darkBtn;
    [TemplateField] public Button? btnLeran;
    [TemplateField] public Image? moneyIcon;
    [TemplateField] public Button? lockBtn;
    [TemplateField] public Node? eff;
    [TemplateField] public Button? btnVideo;

    private static TrainDM Train => DataMgr.Instance.GetDataModule<TrainDM>();

    /// <summary>Reads the two offers' settings: "chapter;chance in percent;cool-down in seconds".</summary>
    public static void InitData()
    {
        var train = Train;
        var v1 = Tuning.VIDEO_MISSION_TYP1.FloatList();
        (train.v1UnlockChapter, train.v1Power, train.v1CD) = (v1[0], v1[1], v1[2]);
        var v2 = Tuning.VIDEO_MISSION_TYP2.FloatList();
        (train.v2UnlockChapter, train.v2Power, train.v2CD) = (v2[0], v2[1], v2[2]);
    }

    /// <summary>
    /// Draws the row's offer right after it gained a level. Each offer cools down from its own last showing, so a
    /// type-1 offer is not held back by a type-2 one or the other way round.
    /// </summary>
    public void RandVideo(bool isEnough)
    {
        var train = Train;
        float now = (float)Runtime.Time.GameTime;
        int chapter = DataMgr.Instance.playerData.maxChapter;
        videoType = 0;
        if (!isEnough && train.v1UnlockChapter <= chapter && now - train.v1Time > train.v1CD && SkillMgr.Chance(train.v1Power * 0.01f))
        {
            videoType = 1;
            train.v1Time = now;
        }
        if (videoType == 0 && train.v2UnlockChapter <= chapter && now - train.v2Time > train.v2CD && SkillMgr.Chance(train.v2Power * 0.01f))
        {
            videoType = 2;
            train.v2Time = now;
        }
        if (videoType != 0)
            SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, GetTrigger().ToString(), 0, 0);
    }

    public KDVPoints.ADTrigger GetTrigger() => videoType switch
    {
        1 => KDVPoints.ADTrigger.train_1,
        2 => KDVPoints.ADTrigger.train_2,
        _ => KDVPoints.ADTrigger.Defalut,
    };
}
