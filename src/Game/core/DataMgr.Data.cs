using Engine;

namespace vx;

/// <summary>
/// The hub's records and data modules: start-up, the per-frame update of the modules, and the time spent away
/// handed to the timed activities on start and resume.
/// </summary>
public sealed partial class DataMgr
{
    private PlayerData? _playerData;
    private EquipData? _equipData;
    private SettingData? _settingData;

    /// <summary>The persistent data folder followed by "/", taken when the hub is created.</summary>
    // The data folder as it is when the hub first saves or loads: the host settles its folders before that.
    private string? writePath;
    private string _writePath => writePath ??= FileUtils.GetPersistentPath();

    /// <summary>The data modules created so far, by type; <see cref="modules"/> keeps their creation order.</summary>
    public readonly Dictionary<Type, DataModule> mDMdic = new();
    private readonly List<DataModule> modules = new();

    /// <summary>The talent module, created during start-up.</summary>
    public TrainDM trainData = null!;

    /// <summary>Whole seconds between the stored leave time and the last start or resume; negative when the clock went back.</summary>
    public long leaveTime;

    /// <summary>
    /// The leave time the player record held when start-up read it (the previous run's), before start-up stamps it with
    /// now, in local time; year 1 when the record never stored one.
    /// </summary>
    public DateTime PreviousLeaveTime { get; private set; }

    /// <summary>The same moment as <see cref="PreviousLeaveTime"/> in UTC, for readers that need the instant.</summary>
    public DateTime PreviousLeaveUtc { get; private set; }

    /// <summary>The current battle's hits taken by the hero and its highest combo.</summary>
    public int byHitNum, maxComboNum;

    /// <summary>The speed a battle returns to after a pause.</summary>
    public float timeScale = 1f;

    public bool isGuideStart;

    /// <summary>Read by the screen layout; never set, so 0.</summary>
    public int NotchHeight;

    private DataMgr() { }

    /// <summary>The player record; there is none before <see cref="Init"/>.</summary>
    public PlayerData playerData => _playerData!;

    /// <summary>The equipment record; there is none before <see cref="Init"/>.</summary>
    public EquipData equipData => _equipData!;

    /// <summary>The settings record; there is none before <see cref="Init"/>.</summary>
    public SettingData settingData => _settingData!;

    /// <summary>
    /// Start-up, once: the network clock, then the settings (and their language), the player record with its
    /// repair and the battle record's settling, the talent module, the equipment record, and the time spent away.
    /// A record without a readable file is made new and saved at once.
    /// </summary>
    public void Init()
    {
        SyncTime(true);

        if (_settingData == null)
        {
            LoadData(out _settingData);
            if (_settingData == null)
            {
                _settingData = new SettingData { language = Language.GetSystemLanguage() };
                SaveData(_settingData);
            }
            else if (LoadOutcome<SettingData>() == SaveLoadOutcome.LoadedFromBackup)
            {
                // Written back, so the next start reads its own file again and not the backup.
                SaveData(_settingData);
            }
        }
        Runtime.Current.Startup.Mark("settings record");
        ConfigMgr.ChangeLanguage(_settingData.language);
        Runtime.Current.Startup.Mark("languages");

        if (_playerData == null)
        {
            LoadData(out PlayerData? loaded);
            var record = _playerData = loaded ?? new PlayerData();
            RememberPreviousLeave(record.leaveTime);
            // Opened beside the record it belongs to; a new one goes to disk with the record's first save.
            _ = Ledger;
            chapter = record.chapter;
            stage = record.stage;
            exp = record.exp;
            record.Check();
            if (ChapterDM.RepairAtStart(record))
            {
                SaveData(record);
            }
            else if (loaded == null)
            {
                SaveData(record);
            }
        }

        trainData = GetDataModule<TrainDM>();

        if (_equipData == null)
        {
            LoadData(out _equipData);
            if (_equipData != null)
            {
                _equipData.Check();
                // Written back, so the next start reads its own file again and not the backup.
                if (LoadOutcome<EquipData>() == SaveLoadOutcome.LoadedFromBackup) SaveData(_equipData);
            }
            else
            {
                _equipData = new EquipData();
                _equipData.Check();
                SaveData(_equipData);
            }
        }

        CheckQuitTime(false);
    }

    /// <summary>Every frame: each module's update, in the order the modules were created.</summary>
    public void Update()
    {
        // By index: a module created during an update joins the list without breaking the walk.
        for (int i = 0; i < modules.Count; i++) modules[i].Update();
    }

    /// <summary>Pause (true), resume (false) and quit (true).</summary>
    public void OnApplicationPause(bool state) => CheckQuitTime(state);

    /// <summary>
    /// How long the quit waits for the saves still being written before it warns of them and goes on (the system may
    /// end a quitting app); a host that waits for them longer at its end gives its own wait, so that the quit does not
    /// warn of saves that are then written. Closing the saves and clearing a file warn after it too, but wait on.
    /// </summary>
    public TimeSpan QuitWait { get; set; } = QuitSaveWait;

    /// <summary>Quit: the pause handling, then a bounded wait for the saves still being written.</summary>
    public void OnApplicationQuit()
    {
        CheckQuitTime(true);
        if (!WaitForSaves(QuitWait)) Log.Warning("[save] saves were still being written at quit");
    }

    /// <summary>The module of type <typeparamref name="T"/>; the first request creates it and runs its <c>Init</c>.</summary>
    public T GetDataModule<T>() where T : DataModule, new()
    {
        if (mDMdic.TryGetValue(typeof(T), out var known)) return (T)known;
        var module = new T();
        mDMdic[typeof(T)] = module;
        modules.Add(module);
        module.Init();
        return module;
    }

    private void RememberPreviousLeave(DateTime stored)
    {
        var clock = Runtime.Current.WallClock;
        bool known = TimeAway.IsLeaveTime(clock, stored);
        PreviousLeaveUtc = known ? clock.ToUtc(stored) : stored;
        PreviousLeaveTime = known && stored.Kind == DateTimeKind.Utc ? clock.ToLocal(stored) : stored;
    }

    /// <summary>
    /// Leaving (true: pause or quit) tells the task and shop modules; returning (false: start-up or resume) hands the
    /// seconds spent away to the timed activities. Either way the leave time becomes now, unless it is later (the
    /// clock was set back), and the record is saved.
    /// </summary>
    public void CheckQuitTime(bool state)
    {
        var record = _playerData;
        if (record == null)
        {
            Log.Info("[zt] CheckQuitTime playerData is null!!!");
            return;
        }
        // The file keeps the UTC moment; the span away is measured between UTC moments, so a daylight-saving
        // change or a new time zone while away does not add or take an hour.
        var clock = Runtime.Current.WallClock;
        if (state)
        {
            GetDataModule<TaskDM>().OnApplicationPause(true);
            GetDataModule<ShopDM>().OnApplicationPause(true);
        }
        else if (TimeAway.IsLeaveTime(clock, record.leaveTime))
        {
            // A record that never stored a leave time (year 1) is skipped by the year test.
            leaveTime = TimeAway.Measure(clock, record.leaveTime);
            int seconds = AwaySeconds(leaveTime);
            GetDataModule<TaskDM>().CheckTimer(seconds);
            GetDataModule<EnergyDM>().CheckTimer(seconds);
            var shop = GetDataModule<ShopDM>();
            shop.CheckTimer(seconds);
            shop.CheckTimerGift(seconds);
            GetDataModule<RankDM>().CheckTimer(seconds);
        }
        record.leaveTime = TimeAway.Stamp(clock, record.leaveTime);
        SaveData(record);
    }

    /// <summary>
    /// The seconds handed to the activities: a clock set back gives a negative span, which would lengthen their
    /// countdowns, so it counts as no time away.
    /// </summary>
    internal static int AwaySeconds(long measured) => (int)Math.Clamp(measured, 0, int.MaxValue);
}
