using MessagePack;

namespace Quorvel.Model;

/// <summary>
/// The whole state of one player, and the whole content of the save. Lists may be absent in a
/// record read from an older save; the context fills them in when it loads one.
/// </summary>
[MessagePackObject(true)]
public sealed class GameFileModel
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public string? Avatar { get; set; }
    public double Jb { get; set; }
    public double Zs { get; set; }
    public double AdCard { get; set; }
    public int AgeSumDays { get; set; }
    public int ManagerPoint { get; set; }
    public int MaxAge { get; set; }
    public int Relive { get; set; }
    public double Reputation { get; set; }
    public double JbTotalSpend { get; set; }
    public PlayerHomeAttrModel? PlayerHomeAttr { get; set; }
    public int CurrentSeconds { get; set; }
    public int CurrentYears { get; set; }
    public int CurrentWorkDays { get; set; }
    public int CurrentPowerTotalSpend { get; set; }
    public List<string>? AwardCodeList { get; set; }
    public List<string>? MyPopGuideList { get; set; }
    public int ShopLevel { get; set; }
    public int QyAdCount { get; set; }
    public int AttrAdCount { get; set; }
    public double AttrPoint { get; set; }
    public int QyCheckPoint { get; set; }
    public double ExpPoint { get; set; }
    public int CityCategory { get; set; }
    public string? CityCode { get; set; }
    public int ProfessionCategory { get; set; }
    public string? ProfessionCode { get; set; }
    public int QyCount { get; set; }
    public PlayerWorkInfoModel? PlayerWorkInfo { get; set; }
    public List<PlayerAttrModel>? PlayerAttrList { get; set; }
    public List<PlayerBagModel>? PlayerBagList { get; set; }
    public List<PlayerEquipmentModel>? PlayerEquipmentList { get; set; }
    public List<PlayerExpModel>? PlayerExpList { get; set; }
    public List<CompanySetModel>? CompanySetList { get; set; }
    public List<ShopBuyHistoryModel>? PlayerShopZsBuyHistoryList { get; set; }
    public List<ShopBuyHistoryModel>? PlayerShopAdBuyHistoryList { get; set; }
    public List<EmployeeModel>? EmployeeList { get; set; }
    public List<StoreInfoModel>? StoreInfoList { get; set; }
    public List<LcModel>? PlayerLcList { get; set; }
    public List<EventsModel>? PlayerEventsList { get; set; }
    public List<FlBigModel>? PlayerFlBigList { get; set; }
    public string? Version { get; set; }
    public int TextVersion { get; set; } = 1;
    public DateTime? LastModifyTime { get; set; }
    public List<TaskModel>? PlayerTaskList { get; set; }
    public List<PlayerRecordModel>? PlayerRecordList { get; set; }
    public double VipFinalSeconds { get; set; }
    public DateTime? DataTime { get; set; }
    public int? IsUpload { get; set; } = 0;
    public int? VType { get; set; }
    public int VersionLevel { get; set; }
    public bool IsGetGood { get; set; }
    public int CQCount { get; set; }
    public bool IsUploadFile { get; set; }
    public bool IsAudioOn { get; set; } = true;
    public bool IsLoadFile { get; set; }
    public DateTime? UploadFileTime { get; set; }
    public DateTime? LoadFileTime { get; set; }
    public string? OpenId { get; set; }

    /// <summary>The VIP level bought with real money, 0–6. Nothing in the game raises it.</summary>
    public int RechargeVipLevel { get; set; }

    /// <summary>The player bought the removal of video ads.</summary>
    public bool IsAdFree { get; set; }

    /// <summary>The statistics pop-up's figures and month samples; absent in older saves.</summary>
    public PlayerStatsModel? PlayerStats { get; set; }
}
