using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>"页面/任务面板": daily tasks and achievements.</summary>
public sealed class PageTaskController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "任务面板";

    private const string ListPath = "列表区域/内容/Viewport/Content";

    private UiElement? _rowTemplate;

    public PageTaskController(ScreenServices screens) : base(screens) { }

    /// <summary>The tab on show: 1 daily, 2 achievements.</summary>
    public int ShowType { get; private set; } = 1;

    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip => (FindAll(["切换按钮/日常", "切换按钮/成就"]), ShowType - 1);

    public const string DailyHint = "完成目标即可领取钻石，日常任务每天零点刷新";
    // Achievements never come back, so their tab must not promise a daily refresh.
    public const string AchievementHint = "完成目标即可领取钻石，每项成就只能领取一次";

    public void Initialize()
    {
        BindButton("切换按钮/日常", () => ShowTaskList(1));
        BindButton("切换按钮/成就", () => ShowTaskList(2));
        ShowTaskList(1);
    }

    public void ShowTaskList(int showType)
    {
        ShowType = showType;
        MarkTabs("切换按钮", showType == 1 ? "日常" : "成就", Screens.Palette);
        SetTextAt("说明", showType == 1 ? DailyHint : AchievementHint);
        var content = At(ListPath);
        if (content == null || Context.Player == null) return;
        DestroyChild(content);
        var template = _rowTemplate ??= Layouts.Load("Rows/任务列表行", Screens.Palette);
        foreach (var task in Context.GetTaskList(showType))
        {
            var code = task.Code ?? "";
            var row = UiElement.Instantiate(template, content, code);
            SetText(row, "名称", task.Name);
            SetPicture(row, "图标", showType == 1 ? "icons/row/task" : "icons/row/achievement");
            SetText(row, "奖励", $"奖励:{GameHelper.Plain(task.AwardValue)}钻石");
            ShowProgress(row, task);
            Bind(row, "领取按钮", () => Claim(code));
        }
    }

    /// <summary>
    /// Work, part-time jobs and the like move tasks on while the page is open; a task that is
    /// reached then offers its claim button without the player leaving the page.
    /// </summary>
    public override void Redraw() => ShowAllProgress();

    /// <summary>Rewrites the progress and state of every row on show; the order stays.</summary>
    public void ShowAllProgress()
    {
        var content = At(ListPath);
        if (content == null || Context.Player?.PlayerTaskList is not { } tasks) return;
        foreach (var row in content.Children)
            if (tasks.FirstOrDefault(t => t.Code == row.Name) is { } task)
                ShowProgress(row, task);
    }

    private void ShowProgress(UiElement row, TaskModel task)
    {
        SetText(row, "进度", $"进度:{GameHelper.Plain(task.ProcessValue)}/{GameHelper.Plain(task.Value)}");
        // A claimed task keeps its bar, full and in the colour of what is done.
        var claimed = task.Status == 3;
        var bar = Find(row, "进度条");
        ElementSetters.SetFill(bar, claimed ? 1 : task.Value > 0 ? task.ProcessValue / task.Value : 0);
        if (Find(bar, "填充")?.Image is { } fill) fill.Color = Screens.Palette.Resolve(claimed ? "success" : "gold", fill.Color);
        var reached = task.Status == 2;
        Find(row, "领取按钮")?.SetActive(reached);
        ShowState(row, reached ? null : task.Status == 1 ? "未完成" : "已完成");
    }

    /// <summary>Marks the row of a claimed task as done; the order stays until the list is shown again.</summary>
    public void UpdateTask(TaskModel item)
    {
        var row = At(ListPath + "/" + item.Code);
        if (row == null) return;
        Find(row, "领取按钮")?.SetActive(false);
        ShowState(row, "已完成");
    }

    private void Claim(string code)
    {
        // The claim saves; the press tells the other screens.
        var outcome = Context.ClaimTask(code);
        if (!outcome.Ok)
        {
            Show(Context, outcome);
            return;
        }
        var task = Context.Player?.PlayerTaskList?.FirstOrDefault(t => t.Code == code);
        if (task != null) UpdateTask(task);
        Show(Context, outcome);
    }

    private void ShowState(UiElement row, string? state)
    {
        var element = Find(row, "状态");
        if (element == null) return;
        element.SetActive(state != null);
        if (state == null) return;
        ElementSetters.SetText(element, state);
        element.AddText().Color = Screens.Palette.Resolve(state == "已完成" ? "success" : "muted", UiColor.White);
    }

}
