using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>
    /// Counts an action for today and in the running total, and moves every task of its kind
    /// that is still in progress.
    /// </summary>
    public void AddPlayerRecord(PlayerRecordModel recod)
    {
        var p = P;
        var list = p.PlayerRecordList ??= new();
        var type = recod.Type;
        var value = recod.Value;

        PlayerRecordModel? today = null, total = null;
        foreach (var r in list)
        {
            if (r.Type != type) continue;
            if (r.IsToday) today ??= r;
            else total ??= r;
        }

        if (today != null) today.Value += value;
        else list.Add(new PlayerRecordModel { Type = type, Value = value, IsToday = true });

        if (total != null) total.Value += value;
        else list.Add(new PlayerRecordModel { Type = type, Value = value, IsToday = false });

        if (p.PlayerTaskList == null) return;
        foreach (var task in p.PlayerTaskList)
        {
            if (task.Status != 1 || task.TaskType != (int)type) continue;
            task.ProcessValue += value;
            if (task.Value <= task.ProcessValue)
            {
                task.ProcessValue = task.Value;
                task.Status = 2;
            }
        }
    }

    /// <summary>Counts an action of one kind with the given amount for today.</summary>
    public void AddPlayerRecord(RecordTypeEnum type, double value = 1) =>
        AddPlayerRecord(new PlayerRecordModel { Type = type, Value = value, IsToday = true });

    /// <summary>Today's count of a kind, 0 when nothing was counted.</summary>
    public double TodayRecordValue(RecordTypeEnum type) =>
        P.PlayerRecordList?.FirstOrDefault(r => r.Type == type && r.IsToday)?.Value ?? 0;

    public void AddPlayerZsBuyHistory(string Code, int Type) => AddBuy(P.PlayerShopZsBuyHistoryList ??= new(), Code, Type);

    public void AddPlayerAdBuyHistory(string Code, int Type) => AddBuy(P.PlayerShopAdBuyHistoryList ??= new(), Code, Type);

    private static void AddBuy(List<ShopBuyHistoryModel> list, string code, int type)
    {
        var entry = list.FirstOrDefault(h => h.Code == code && h.Type == type);
        if (entry != null) entry.Num += 1;
        else list.Add(new ShopBuyHistoryModel { Code = code, Type = type, Num = 1 });
    }
}
