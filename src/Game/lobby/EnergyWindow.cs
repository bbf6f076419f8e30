/*
 * Pays energy for a watched video, then closes. The video button hands OnVideoComplete to DataMgr
 * as the callback, and the granted flag limits the payout. On the first login day, completed
 * videos are also counted in the player record and reported to Adjust.
 */
using Engine;
using vx;

/// <summary>"UI/Energy": a rewarded video for 5 energy, granted only when the video's reward arrives.</summary>
public sealed class EnergyWindow : UIWindow
{
    public const string Path = "UI/Energy";
    public const int VideoEnergy = 5;
    public const string FirstVideoTokenKey = "attribution.energyVideo1";
    public const string SecondVideoTokenKey = "attribution.energyVideo2";

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnVideo;

    private bool granted;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => Dismiss());
        SetBtnFunc(btnVideo, OnClickVideo);
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, nameof(KDVPoints.ADTrigger.energy), 0, 0);
    }

    public void OnClickVideo() => DataMgr.Instance.PlayVideo(OnVideoComplete, KDVPoints.ADTrigger.energy);

    public void OnVideoComplete()
    {
        // One reward per window: a second report of the same video must not pay again.
        if (granted || !Exists) return;
        granted = true;
        var hub = DataMgr.Instance;
        hub.SendReward((int)RewardType.Energy, VideoEnergy, 0);
        Dismiss();
        // The energy is already paid here; only the counting below is limited to the first login
        // day.
        if (!hub.IsFirstLoginDay()) return;
        var record = hub.playerData;
        record.successEnergyVideoNums += 1;
        // The count is kept in the player record, not the window: 1 and 2 each pick their own
        // token, and from 3 on the key is null and nothing is reported.
        string? key = record.successEnergyVideoNums switch { 1 => FirstVideoTokenKey, 2 => SecondVideoTokenKey, _ => null };
        if (key != null) SDKManager.LogByAdjust(Runtime.Settings.GetText(key), true);
    }
}
