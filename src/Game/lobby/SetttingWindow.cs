/*
 * Binds the settings dialog to the shared setting and player records. OnWindowCreated fetches both
 * through DataMgr, wires the buttons and shows the stored values, so it must run before the other
 * instance methods. A switch flips its flag in the live setting record and passes it to
 * ChangeSetting, which sets the audio pause, saves and redraws in one go. A language button goes
 * through AskLanguage and a confirm window to onChangeLanguage, while typing in the name field
 * goes through OnNameChanged to the player record. Both of those end in an event that tells the
 * rest of the game to refresh.
 */
using System.Globalization;
using Engine;
using vx;

/// <summary>
/// "UI/Setting": sound, music and vibration switches, the player's name, the language after a confirmation, the
/// privacy page. A banner shows while it is open.
/// </summary>
public sealed class SetttingWindow : UIWindow
{
    public const string Path = "UI/Setting";
    /// <summary>The setting that holds the privacy page's address.</summary>
    public const string PrivacyUrlKey = "app.privacyUrl";
    /// <summary>The longest name, in characters as the player sees them.</summary>
    public const int MaxNameLength = 12;

    [TemplateField] public Button? btnClose;
    [TemplateField] public Button? btnSound;
    [TemplateField] public Button? btnMusic;
    [TemplateField] public Button? btnShake;
    [TemplateField] public Label? txtSound;
    [TemplateField] public Label? txtMusic;
    [TemplateField] public Label? txtShake;
    [TemplateField(Optional = true)] public Sprite? activeSprite;
    [TemplateField(Optional = true)] public Sprite? disableSprite;
    [TemplateField] public TextField? mName;
    [TemplateField] public Button? btnLanEn;
    [TemplateField] public Button? btnLanCn;
    [TemplateField] public Image? imgSelect;
    [TemplateField] public Button? btnPriv;

    private DataMgr dataMgr = null!;

    protected override void OnWindowCreated()
    {
        dataMgr = DataMgr.Instance;
        var settings = dataMgr.settingData;
        SetBtnFunc(btnClose, () => Dismiss());
        SetBtnFunc(btnSound, () => { settings.onSound = !settings.onSound; ChangeSetting(settings); });
        SetBtnFunc(btnMusic, () =>
        {
            settings.onMusic = !settings.onMusic;
            ChangeSetting(settings);
            // Sent after ChangeSetting, so the flag is saved and the audio pause is settled before
            // listeners react.
            EventMgr.SendEvent(ET.Main_BgMusic, settings.onMusic);
        });
        SetBtnFunc(btnShake, () => { settings.onShake = !settings.onShake; ChangeSetting(settings); });
        SetBtnFunc(btnLanEn, () => AskLanguage(Language.English));
        SetBtnFunc(btnLanCn, () => AskLanguage(Language.Chinese));
        SetBtnFunc(btnPriv, () =>
        {
            string url = Runtime.Settings.GetText(PrivacyUrlKey);
            if (url.Length > 0) Runtime.Links.Open(url);
        });
        // Draws the three switches from the stored flags and brings the audio pause into line with
        // them; it also saves, as any call of ChangeSetting does.
        ChangeSetting(settings);
        if (mName != null)
        {
            // Filled silently and before the handler is added, so showing the stored name does not
            // count as an edit.
            mName.SetTextSilently(dataMgr.playerData.mName ?? string.Empty);
            mName.TextChanged.Add(OnNameChanged);
        }
        // A language other than Chinese puts the marker on the English button. The marker is
        // placed just here, because both answers to the language question dismiss this window.
        var marker = settings.language == Language.Chinese ? btnLanCn : btnLanEn;
        if (imgSelect != null && marker != null)
        {
            imgSelect.Node.SetParent(marker.Node, false);
            imgSelect.Node.LocalNormalize();
        }
        SDKManager.Instance?.ShowBanner();
    }

    protected override void OnDismissed() => SDKManager.Instance?.SetBannerState(false);

    /// <summary>Applies, saves and shows the settings.</summary>
    public void ChangeSetting(SettingData settingData)
    {
        var audio = Runtime.Audio;
        // Audio pauses when both flags are off: music off with sound on keeps it running, and
        // turning sound off as well pauses it. Paused is written only when it has to change.
        bool silent = !settingData.onMusic && !settingData.onSound;
        if (!audio.Paused && silent) audio.Paused = true;
        else if (audio.Paused && !silent) audio.Paused = false;
        dataMgr.SaveData(settingData);
        Show(btnSound, txtSound, settingData.onSound);
        Show(btnMusic, txtMusic, settingData.onMusic);
        Show(btnShake, txtShake, settingData.onShake);
    }

    private void Show(Button? button, Label? label, bool on)
    {
        var image = button?.Node.GetComponent<Image>();
        if (image != null) image.Sprite = on ? activeSprite : disableSprite;
        // The switch's words come from the window's texts, so they follow the language.
        if (label != null) label.Text = GetLang(on ? "Setting_On" : "Setting_Off");
    }

    private void AskLanguage(int language)
    {
        // Choosing the current language asks nothing and leaves the window open.
        if (dataMgr.settingData.language == language) return;
        var confirm = Utils.OpenUI<ConfirmWindow>(ConfirmWindow.Path);
        confirm.onYes = () =>
        {
            onChangeLanguage(language);
            Dismiss();
        };
        confirm.onCancle = () => Dismiss();
        confirm.Show(onShown: () => confirm.Init(Language.GetCustomLang("Language_Title"),
            Language.GetCustomLang("Language_Content", Utils.GetStringByLanguage(language)), "Yes", "No"));
    }

    public void onChangeLanguage(int language)
    {
        var settings = dataMgr.settingData;
        if (language != settings.language)
        {
            settings.language = language;
            ConfigMgr.ChangeLanguage(language);
            dataMgr.SaveData(settings);
        }
        // Moves enterGame from 1 to 2 and leaves other values alone.
        if (dataMgr.playerData.enterGame == 1) dataMgr.playerData.enterGame = 2;
        // Sent after ConfigMgr has switched, so listeners that reload their texts get the new
        // language.
        EventMgr.SendEvent(ET.Main_ChangeLanguage);
    }

    /// <summary>The name as typed, limited in length and kept as plain text; the header follows every change.</summary>
    public void OnNameChanged(string c)
    {
        string name = CleanName(c);
        // The field is rewritten only if cleaning changed the text, and silently, so this handler
        // is not entered again.
        if (mName != null && name != c) mName.SetTextSilently(name);
        dataMgr.playerData.mName = name;
        EventMgr.SendEvent(ET.RefreshPlayerName);
    }

    /// <summary>Control characters dropped and at most <see cref="MaxNameLength"/> characters kept.</summary>
    public static string CleanName(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var kept = new System.Text.StringBuilder(text.Length);
        int count = 0;
        // Counts text elements, not chars, so a letter with a combining accent is one of the
        // twelve and is not cut in half.
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext() && count < MaxNameLength)
        {
            string element = e.GetTextElement();
            // Skipped before the count goes up, so a control character uses no place: "A", tab,
            // "B" gives "AB" with a count of 2.
            if (char.IsControl(element[0])) continue;
            kept.Append(element);
            count++;
        }
        return kept.ToString();
    }
}
