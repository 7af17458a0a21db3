using Microsoft.Extensions.Logging;
using Quorvel.Model;

namespace Quorvel.Core;

/// <summary>
/// The one object through which every screen and rule reaches the game's state. Each subsystem
/// adds its operations in a partial file of its own folder; this file holds the state itself,
/// the start of a game and the once-per-calendar-day reset.
/// </summary>
public sealed partial class GameGlobalContext
{
    private readonly GameServices _services;
    private DateTime _startDateTime = DateTime.MinValue;
    private TimeSpan _startElapsed;

    public int State { get; set; }
    public string? Name { get; set; }
    public string? Avatar { get; set; }
    public int ZmProfession { get; set; }
    public double FinalDaySeconds { get; set; }
    public bool IsGetSystemTime { get; set; }
    public List<CityModel>? CityList { get; set; }
    public List<string> CityCategory { get; }
    public List<string> PopGuideList { get; }
    public List<string> EmployeeAllName { get; }
    public List<string> EquipmentEffectName { get; }
    public List<double> ProfessionYyeRateSet { get; }
    public List<ProfessionModel>? ProfessionList { get; set; }
    public List<string> ProfessionCategory { get; }
    public List<TaskModel>? TaskList { get; set; }
    public List<FriendModel>? FriendList { get; set; }
    public List<EquipmentModel>? BagList { get; set; }
    public List<ShopModel>? ShopList { get; set; }
    public List<TzModel>? TzList { get; set; }
    public List<QyModel>? QyList { get; set; }
    public List<FlBigModel>? FlBigList { get; set; }
    public List<FlSmallModel>? FlSmallList { get; set; }
    public GameFileModel? Player { get; set; }
    public GameSaveFile? GameSave { get; set; }

    /// <summary>The pop-up manager, registered by the start screen.</summary>
    public IPopupManager? PopFrm { get; set; }

    /// <summary>The sink of every toast; the start screen registers itself here.</summary>
    public IToastSink GameRoot { get; set; }

    public List<AwardCodeModel>? AwardCodeList { get; set; }
    public bool IsDebug { get; set; }
    public TapTapModel? TapTapLogin { get; set; }

    /// <summary>
    /// "Now" for every calendar-day rule and for the offline span: the date-time obtained at
    /// start, carried forward by the time elapsed in this run, so saves stamp the moment they
    /// were made and the day changes at midnight during a long session.
    /// </summary>
    public DateTime CurrentDateTime
    {
        get
        {
            var elapsed = RunClock.Elapsed - _startElapsed;
            return DateTime.MaxValue - _startDateTime < elapsed ? DateTime.MaxValue : _startDateTime + elapsed;
        }
        set
        {
            _startDateTime = value;
            _startElapsed = RunClock.Elapsed;
        }
    }

    public IRandomSource Random => _services.Random;
    public IDeviceClock DeviceClock => _services.DeviceClock;
    public IRunClock RunClock => _services.RunClock;
    public ILogger Log => _services.Logger;
    public GameSettings Settings => _services.Settings;

    public GameGlobalContext(GameServices services)
    {
        _services = services;
        GameRoot = services.Toasts;
        CityCategory = new() { "全部", "一线", "二线", "三线", "四线", "五线" };
        PopGuideList = new() { "qianyan", "home", "attr", "employee", "lc", "qy", "firend" };
        EmployeeAllName = new()
        {
            "致远", "俊辉", "博远", "梓翰", "宇澄", "明轩", "皓宇", "启铭", "锦程", "逸飞",
            "雅琴", "静宜", "婉清", "诗涵", "梦琪", "紫菱", "雨薇", "芷兰", "语嫣", "妙音",
            "睿泽", "晨阳", "梓晨", "逸辰", "嘉豪", "俊熙", "烁航", "翊铭", "景铄", "柏然",
            "悦溪", "昕瑶", "诺萱", "楚汐", "羽昕", "可沁", "芷诺", "思韵", "依诺", "凌薇",
        };
        EquipmentEffectName = new() { "体力", "命格", "气运", "领悟力", "人格魅力", "管理能力", "体力回复速度", "财运", "声望", "遗产免税率" };
        ProfessionYyeRateSet = new() { 0.6, 0.8, 1.0, 1.2, 1.4, 1.6, 1.8, 2.0 };
        ProfessionCategory = new() { "互联网", "电子通信", "服务业", "地产建筑", "广告传媒", "制造业", "法律财务相关", "制药医疗", "汽车相关" };
        State = 1;
        FinalDaySeconds = Config.DaySeconds;
    }

    /// <summary>The current record; rules run only after Initialize has made one.</summary>
    internal GameFileModel P => Player ?? throw new InvalidOperationException("No player record: Initialize the context first.");

    /// <summary>Shows a toast over the current screen.</summary>
    public void Toast(string text) => GameRoot.Msg(text);

    public static readonly string[] AttrNames = { "体力上限", "命格", "气运", "财运", "领悟力", "人格魅力", "管理能力", "体力回复率", "遗产免税率" };

    public static readonly string[] SlotNames = { "选择帽子", "选择衣服", "选择手表", "选择腰带", "选择裤子", "选择鞋子", "选择住宅", "选择汽车", "选择游艇", "选择飞机" };

    /// <summary>
    /// Loads the catalogues and the saved record, or starts a new game when id is not blank or
    /// there is no save; repairs what an older save lacks and applies the calendar-day reset.
    /// Never loses a save silently: an unreadable save falls back to its backup, and when
    /// neither reads, both are moved aside before a new game begins.
    /// </summary>
    public void Initialize(string? id, string? path)
    {
        GameSave ??= new GameSaveFile(this, _services.SaveStorage, _services.Serializer, RunClock, Log, _services.SaveInBackground)
        {
            CopyBetweenUpdates = _services.SaveInBackground && _services.SaveCopiedBetweenUpdates,
        };
        // Saves still on their way must land before the files are read or tidied.
        GameSave.Flush();

        CityList = Load<CityModel>("city");
        ProfessionList = Load<ProfessionModel>("profession");
        BagList = Load<EquipmentModel>("equipment");
        ShopList = Load<ShopModel>("store");
        TaskList = Load<TaskModel>("task");
        TzList = Load<TzModel>("tz");
        QyList = Load<QyModel>("qy");
        FriendList = Load<FriendModel>("friend");
        FlBigList = Load<FlBigModel>("flmb");
        FlSmallList = Load<FlSmallModel>("fljl");

        GameSave.RemoveLeftovers();

        GameFileModel? record = null;
        // A missing save beside a backup is a lost save, read from the backup like a damaged one;
        // a new game there would rotate its own record over the only copy of the old one.
        if (string.IsNullOrWhiteSpace(id) && (GameSave.IsExistFile() || GameSave.IsExistBackup())) record = ReadSavedRecord(GameSave);
        if (record == null)
        {
            // A new game chosen over an existing save (the delete): the backup keeps the record
            // given up for the rest of this run, through the quit that follows.
            if (!string.IsNullOrWhiteSpace(id) && GameSave.IsExistFile())
            {
                GameSave.HoldBackupAfterNextSave();
                KeepDayBeforeDeletion(GameSave);
            }
            record = NewRecord(string.IsNullOrWhiteSpace(id) ? Guid.NewGuid().ToString("D") : id!);
            Player = record;
            ResetProfessionCompanySet();
        }
        Player = record;

        Repair(record);

        var speed = record.PlayerEventsList!.FirstOrDefault(e => e.Id == BoostIds.Speed);
        FinalDaySeconds = speed is { FinalTime: > 0 } ? SpeedDayLength() : Config.DaySeconds;

        AwardCodeList = AwardCodeHelper.GetAwardList(Settings);

        ApplyDailyResetIfDue();
    }

    /// <summary>
    /// The day length while a "16006" boost runs. A catalogue without that kind, or with an
    /// effect that is not above 0, leaves days at their normal length.
    /// </summary>
    internal double SpeedDayLength()
    {
        var kind = FlSmallList?.FirstOrDefault(k => k.Id == BoostIds.Speed);
        return kind is { Effect: > 0 } ? Config.DaySeconds / kind.Effect : Config.DaySeconds;
    }

    private List<T>? Load<T>(string name) => GameHelper.JsonRead<T>(_services.Catalogues, name);

    private GameFileModel? ReadSavedRecord(GameSaveFile save)
    {
        try
        {
            return save.ReadFile();
        }
        catch (Exception saveError)
        {
            var missing = !save.IsExistFile() && !save.IsSaveFolderEntry();
            if (missing) Log.LogError("The save is missing; a backup is there.");
            else Log.LogError(saveError, "Save could not be read: {Message}", saveError.Message);
            GameFileModel? fromBackup = null;
            if (save.IsExistBackup())
            {
                try
                {
                    fromBackup = save.ReadBackup();
                }
                catch (Exception backupError)
                {
                    Log.LogError(backupError, "Backup could not be read: {Message}", backupError.Message);
                }
            }

            var stamp = DeviceClock.Now;
            var movedSave = missing ? null : TryMoveAside(save, save.SavePath, stamp);
            if (fromBackup != null)
            {
                // Put the backup in the save's place at once: with no save file the next start
                // would begin a new game, and its first saves would then replace this backup.
                if (!save.IsExistFile()) save.RollbackSave();
                Toast(missing ? "存档文件不见了，已从备份恢复上一次的进度" : "存档损坏，已从备份恢复上一次的进度");
                return fromBackup;
            }

            if (save.IsExistBackup()) TryMoveAside(save, save.BackupPath, stamp);
            if (FromDailyCopy(save) is { } fromCopy) return fromCopy;
            Toast(movedSave != null
                ? $"存档无法读取，已另存为 {movedSave}，开始新游戏"
                : "存档无法读取，开始新游戏");
            return null;
        }
    }

    /// <summary>
    /// Neither the save nor the backup reads: the newest daily copy that does is continued from,
    /// put in the save's place at once (with both files moved aside, the next start would
    /// otherwise begin a new game whose first saves prune the copies away).
    /// </summary>
    private GameFileModel? FromDailyCopy(GameSaveFile save)
    {
        if (DatedCopies?.NewestReadable(bytes => _services.Serializer.Deserialize(bytes, m => Log.LogWarning("{Message}", m))) is not { } copy) return null;
        Log.LogWarning("Continuing from the daily copy {Name}", Path.GetFileName(copy.Path));
        try
        {
            save.PutInPlace(copy.Bytes);
        }
        catch (Exception e)
        {
            Log.LogError(e, "The daily copy could not be put in the save's place: {Message}", e.Message);
        }
        Toast(DailyCopyToast(copy.Day));
        return copy.Record;
    }

    /// <summary>The toast of a start that continued from a daily copy, naming its day.</summary>
    public static string DailyCopyToast(DateTime day) =>
        $"存档损坏，已从{day.Year}年{day.Month}月{day.Day}日的每日备份恢复";

    /// <summary>Before a new game replaces the save, the day's copy is made from it if the day has none.</summary>
    private void KeepDayBeforeDeletion(GameSaveFile save)
    {
        if (DatedCopies is not { } copies) return;
        try
        {
            copies.KeepDay(save.Storage.Read(save.SavePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogWarning(e, "The save could not be read for the day's copy: {Message}", e.Message);
        }
    }

    private string? TryMoveAside(GameSaveFile save, string name, DateTime stamp)
    {
        try
        {
            return save.MoveAside(name, stamp);
        }
        catch (Exception e)
        {
            Log.LogError(e, "Damaged file could not be moved aside: {Message}", e.Message);
            return null;
        }
    }

    private GameFileModel NewRecord(string id) => new()
    {
        Id = id,
        Jb = 10000,
        Zs = 500,
        CityCode = "1051",
        ProfessionCategory = 1,
        MyPopGuideList = new List<string>(),
        LastModifyTime = CurrentDateTime,
        PlayerTaskList = TaskList ?? new List<TaskModel>(),
        PlayerFlBigList = FlBigList ?? new List<FlBigModel>(),
        PlayerHomeAttr = new PlayerHomeAttrModel
        {
            Power = 100,
            MaxPower = 100,
            NowYear = 1001,
            NowMonth = 1,
            NowDay = 1,
            Season = "春",
            CompanyFocus = 50,
        },
        PlayerWorkInfo = new PlayerWorkInfoModel { IsWork = false, CityCode = "", Profession = 1, Code = "", Position = 0, Income = 0 },
        DataTime = CurrentDateTime,
        Version = "1.1",
        TextVersion = 2,
    };

    private void Repair(GameFileModel r)
    {
        // A record read ahead was looked at for duplicates while its lookup tables were built.
        if (!KnownFreeOfDuplicates(r)) RecordGuard.MergeDuplicates(r, Log);
        r.StoreInfoList ??= new();
        r.EmployeeList ??= new();
        r.PlayerAttrList ??= new();
        r.PlayerEquipmentList ??= new();
        r.PlayerExpList ??= new();
        r.PlayerBagList ??= new();
        r.PlayerShopZsBuyHistoryList ??= new();
        r.PlayerShopAdBuyHistoryList ??= new();
        r.PlayerLcList ??= new();
        r.PlayerEventsList ??= new();
        r.PlayerRecordList ??= new();
        r.CompanySetList ??= new();
        r.PlayerFlBigList ??= FlBigList ?? new();
        // Lists the rules read without a guard; an old save may lack them too.
        r.PlayerTaskList ??= new();
        r.MyPopGuideList ??= new();
        r.AwardCodeList ??= new();
        r.PlayerHomeAttr ??= new PlayerHomeAttrModel { Power = 100, MaxPower = 100, NowYear = 1001, NowMonth = 1, NowDay = 1, Season = "春", CompanyFocus = 50 };
        r.PlayerWorkInfo ??= new PlayerWorkInfoModel { CityCode = "", Profession = 1, Code = "" };
        RecordRanges.Mend(r, message => Log.LogWarning("{Message}", message));

        if (r.PlayerAttrList.Count == 0)
        {
            for (var sort = 1; sort <= 9; sort++) r.PlayerAttrList.Add(new PlayerAttrModel { Sort = sort, Name = AttrNames[sort - 1], Value = 0 });
        }
        if (r.PlayerEquipmentList.Count < 1)
        {
            for (var c = 1; c <= 10; c++) r.PlayerEquipmentList.Add(new PlayerEquipmentModel { Category = c, Id = "", Name = SlotNames[c - 1] });
        }
        // Every company figure needs the factor of its industry.
        if (r.CompanySetList.Count == 0) ResetProfessionCompanySet();
    }

    /// <summary>Whether the once-per-calendar-day reset is due now (see <see cref="RecordStamps.Daily"/>).</summary>
    public bool IsDailyResetDue() => RecordStamps.Daily(P.DataTime, CurrentDateTime, EarliestRealTime) == RecordStamps.DailyStep.Reset;

    /// <summary>The once-per-calendar-day reset; a record without a reset date is treated as due.</summary>
    public void ApplyDailyResetIfDue()
    {
        if (Player == null) return;
        var step = RecordStamps.Daily(Player.DataTime, CurrentDateTime, EarliestRealTime);
        if (step == RecordStamps.DailyStep.Restamp)
        {
            Log.LogWarning("The daily-reset stamp {Stamp:yyyy-MM-dd HH:mm} lies days after now: the clock was ahead in an earlier run; stamped now without a new day", Player.DataTime);
            Player.DataTime = CurrentDateTime;
            return;
        }
        if (step != RecordStamps.DailyStep.Reset) return;
        var p = Player;
        p.PlayerShopZsBuyHistoryList = new();
        p.PlayerShopAdBuyHistoryList = new();
        p.PlayerEventsList = new();
        // A fresh copy of the targets: the list of yesterday carries yesterday's completion flags.
        FlBigList = Load<FlBigModel>("flmb");
        p.PlayerFlBigList = FlBigList ?? new();
        if (p.PlayerRecordList is { Count: > 0 } records) p.PlayerRecordList = records.Where(r => !r.IsToday).ToList();
        foreach (var task in p.PlayerTaskList ?? Enumerable.Empty<TaskModel>())
        {
            if (task.ShowType != 1) continue;
            task.Status = 1;
            task.ProcessValue = 0;
        }
        p.QyAdCount = 0;
        p.AttrAdCount = 0;
        p.IsUploadFile = false;
        p.IsLoadFile = false;
        p.Zs += GiveZsPreDay();
        p.DataTime = CurrentDateTime;
        // Running boosts ended with the day.
        FinalDaySeconds = Config.DaySeconds;
    }

    /// <summary>Draws the nine industries' turnover factors anew.</summary>
    public void ResetProfessionCompanySet()
    {
        var list = new List<CompanySetModel>(9);
        for (var trade = 1; trade <= 9; trade++)
        {
            list.Add(new CompanySetModel { Trade = trade, Value = ProfessionYyeRateSet[Random.Next(0, ProfessionYyeRateSet.Count)] });
        }
        P.CompanySetList = list;
    }
}
