using System.Globalization;
using Engine;

namespace vx;

/// <summary>
/// The dialogue "UI/PlayDialogue": plays one dialogue group row after row, a portrait and a line typed out over 3 s,
/// advanced by taps. After the last row it closes and ends the battle (a finish dialogue) or lets play go on.
/// </summary>
public sealed class PlayDialogueWindow : BattlePopup
{
    public const string Path = "UI/PlayDialogue";

    private const float TypingSeconds = 3f;

    [TemplateField] public Button? btnNext;
    [TemplateField] public Image? imgRole;
    [TemplateField] public Label? txtDialogue;
    public List<DialogueCfg> dialogueGroup = new();
    public int showIndex;
    public bool isFinish;
    public Tween? tweener;

    private bool shown, ended;

    /// <summary>Plays dialogue group <paramref name="groupId"/>; a group without rows ends at once.</summary>
    public void Show(int groupId, bool isFinish)
    {
        if (shown || ended) return;
        shown = true;
        this.isFinish = isFinish;
        var rows = new List<DialogueCfg>();
        foreach (var row in ConfigMgr.GetConfigs<DialogueCfg>() ?? Array.Empty<DialogueCfg>())
            if (row.GroupId == groupId) rows.Add(row);
        rows.Sort((a, b) => a.Order.CompareTo(b.Order));
        dialogueGroup = rows;
        showIndex = -1;
        ShowNext();
        if (!ended) SetBtnFunc(btnNext, ShowNext);
    }

    /// <summary>A tap: completes the line being typed, else shows the next row, else ends the dialogue.</summary>
    public void ShowNext()
    {
        if (!shown || ended || IsDismissing) return;
        if (tweener is { IsPlaying: true })
        {
            tweener.Complete();
            tweener = null;
            return;
        }
        tweener = null;
        showIndex += 1;
        if (showIndex >= dialogueGroup.Count)
        {
            ended = true;
            Dismiss();
            if (isFinish) EventMgr.SendEvent(ET.GameEnd, true);
            else EventMgr.SendEvent(ET.GamePause, false);
            return;
        }
        var row = dialogueGroup[showIndex];
        if (imgRole != null) imgRole.Sprite = BattleSprites.Equip(row.Image);
        if (txtDialogue == null) return;
        var label = txtDialogue;
        Runtime.Tweens.KillAllOf(label);
        label.Text = string.Empty;
        // Real time: the line types out over a paused battle too.
        tweener = Runtime.Tweens.TypeText(Language.GetLang(row.GetContent), TypingSeconds, t => label.Text = t, label).InRealTime();
    }
}
