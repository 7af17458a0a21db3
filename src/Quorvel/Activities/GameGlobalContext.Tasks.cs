using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    public const string TaskNotClaimable = "任务未达成/已领取";

    /// <summary>The tasks of one tab: claimable first, then in progress, then claimed; ties keep the list order.</summary>
    public List<TaskModel> GetTaskList(int showType)
    {
        var tasks = (P.PlayerTaskList ?? new()).Where(t => t.ShowType == showType).ToList();
        // OrderBy is stable, so equal states keep the order of the record's list.
        return tasks.Where(t => t.Status == 2).Concat(tasks.Where(t => t.Status != 2).OrderBy(t => t.Status)).ToList();
    }

    /// <summary>Diamonds a task pays now: its reward raised by the VIP task perk, rounded down.</summary>
    public double TaskGain(TaskModel task) => Math.Floor(task.AwardValue * (1 + GetVipTaskRise() / 100));

    /// <summary>
    /// Pays a reached task once. The outcome carries the diamonds paid and the toast;
    /// a stale row (already claimed, or not reached) changes nothing.
    /// </summary>
    public ActionOutcome<double> ClaimTask(string code)
    {
        var task = P.PlayerTaskList?.FirstOrDefault(t => t.Code == code);
        if (task == null || task.Status != 2) return ActionOutcome<double>.Refused(TaskNotClaimable);
        task.Status = 3;
        var gain = TaskGain(task);
        P.Zs += gain;
        Save();
        return ActionOutcome<double>.Done(gain, "领取任务奖励：" + GameHelper.Plain(gain) + "钻石");
    }
}
