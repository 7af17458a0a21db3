/*
 * Shows the rewards reached by watching videos and the boosts a video can grant, with a running
 * countdown for timed boosts. BuildLists creates both lists from the record; Redraw rewrites the
 * rows in place while their ids still match and rebuilds them otherwise. OnEnable starts a
 * one-second loop that rewrites only the remaining times. A boost's button leads to Watch, which
 * shows the video and, once its reward arrives, applies the boost and builds the lists again. Rows
 * are named by id, and that is how Redraw and the countdown find them.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Pop;

/// <summary>The welfare pop-up "福利弹出框": targets to claim and boosts to watch for.</summary>
public sealed class PopEventsController : ScreenBehaviour, IScreen, IPopup
{
    public static string LayoutName => "福利弹出框";

    private const string BoostListPath = "广告列表/Viewport/Content";

    /// <summary>
    /// Both row templates are loaded on the first build and reused, so they keep the palette in
    /// force at that time.
    /// </summary>
    private UiElement? _targetTemplate;
    private UiElement? _boostTemplate;
    private UiLoop? _countdown;

    public PopEventsController(ScreenServices screens) : base(screens) { }

    public AdController Ad => Screens.Ad;

    public void Initialize()
    {
        Element.SetActive(true);
        BuildLists();
        BindButton("关闭按钮", ClosePopup);
    }

    /// <summary>
    /// The day's views, the targets reached and the boosts watched follow the record: a video
    /// watched elsewhere counts here, and midnight starts the targets and boosts afresh.
    /// </summary>
    public override void Redraw()
    {
        if (Context.Player is not { } p) return;
        var targets = At("奖励内容");
        var boosts = At(BoostListPath);
        if (targets == null || boosts == null) return;
        var targetList = p.PlayerFlBigList ?? new List<FlBigModel>();
        var boostList = Context.FlSmallList ?? new List<FlSmallModel>();
        // Ids must agree in number and order. Rows a, b against a record of a, b, c cause a
        // rebuild, which also binds the new row's button.
        if (!SameRows(targets, targetList.Select(t => t.Id ?? "")) || !SameRows(boosts, boostList.Select(b => b.Id ?? "")))
        {
            BuildLists();
            return;
        }
        var views = Context.TodayRecordValue(RecordTypeEnum.AdView);
        // Destroyed children are left out just as in SameRows, so live[i] is the row of
        // targetList[i] and the index stays in range.
        var live = targets.Children.Where(c => !c.Destroyed).ToList();
        for (var i = 0; i < targetList.Count; i++) WriteTarget(live[i], targetList[i], views);
        foreach (var kind in boostList)
            if (boosts.FindChild(kind.Id ?? "") is { Destroyed: false } row) WriteBoost(row, kind);
    }

    private static bool SameRows(UiElement content, IEnumerable<string> keys) =>
        content.Children.Where(c => !c.Destroyed).Select(c => c.Name).SequenceEqual(keys);

    protected internal override void OnEnable()
    {
        // The loop belongs to the root, so without one there is nothing to start.
        if (Element.Root == null) return;
        // Each opening starts its own run a whole second before its first refresh; the earlier run ends.
        _countdown?.Stop();
        _countdown = Element.Root.Every(Element, 1f, ShowCountdown);
    }

    /// <summary>Only displays the time left; the day clock does the counting.</summary>
    private void ShowCountdown()
    {
        if (Context.Player == null) return;
        foreach (var kind in Context.FlSmallList ?? Enumerable.Empty<FlSmallModel>())
        {
            // Untimed boosts, boosts without an event and events with a negative time are skipped,
            // leaving their text unchanged.
            if (!GameGlobalContext.IsTimedBoost(kind) || Context.FindEvent(kind.Id ?? "") is not { FinalTime: >= 0 } ev) continue;
            ElementSetters.SetText(At(BoostListPath + "/" + kind.Id + "/时间"), $"剩余:{ev.FinalTime}秒");
        }
    }

    private void BuildLists()
    {
        if (Context.Player == null) return;
        BuildTargets(Context.Player);
        BuildBoosts();
    }

    private void BuildTargets(GameFileModel p)
    {
        var content = At("奖励内容");
        if (content == null) return;
        DestroyChild(content);
        var template = _targetTemplate ??= LoadTemplate("Rows/福利目标行");
        var views = Context.TodayRecordValue(RecordTypeEnum.AdView);
        foreach (var target in p.PlayerFlBigList ?? Enumerable.Empty<FlBigModel>())
            WriteTarget(UiElement.Instantiate(template, content, target.Id ?? ""), target, views);
    }

    /// <summary>
    /// Writes the day's views against the number required. The completed mark comes from the
    /// target's own IsComplete flag, not from comparing those two numbers.
    /// </summary>
    private void WriteTarget(UiElement row, FlBigModel target, double views)
    {
        var reward = target.RewardType == 3
            ? $"2小时{target.Name}(vip{Context.TrialLevelOf(target)})"
            : target.Name ?? "";
        SetText(row, "奖励", reward);
        SetText(row, "目标", $"{GameHelper.Plain(views)}/{target.AdRequest}");
        var status = Find(row, "状态");
        ElementSetters.SetText(status, target.IsComplete ? "已完成" : "未完成");
        if (status != null) status.AddText().Color = Role(target.IsComplete ? "success" : "muted");
    }

    private void BuildBoosts()
    {
        var content = At(BoostListPath);
        if (content == null) return;
        DestroyChild(content);
        var template = _boostTemplate ??= LoadTemplate("Rows/福利加成行");
        foreach (var kind in Context.FlSmallList ?? Enumerable.Empty<FlSmallModel>())
        {
            var id = kind.Id ?? "";
            var row = UiElement.Instantiate(template, content, id);
            WriteBoost(row, kind);
            Bind(row, "观看", () => Watch(id));
        }
    }

    /// <summary>
    /// A timed boost of type 6 reads as a factor, so an effect of 2 gives "X2"; other timed ones
    /// read as a percentage, so 20 gives "+20%". An untimed effect grows by half its base with each
    /// view today: 100 after two views is 100 * (1 + 0.5 * 2), shown as "+200".
    /// </summary>
    private void WriteBoost(UiElement row, FlSmallModel kind)
    {
        var id = kind.Id ?? "";
        var views = Context.BoostViewsToday(id);
        var timed = GameGlobalContext.IsTimedBoost(kind);
        SetText(row, "名称", kind.Name);
        SetText(row, "效果", timed
            ? (kind.Type == 6 ? "X" : "+") + GameHelper.Plain(kind.Effect) + (kind.Type == 6 ? "" : "%")
            : "+" + GameHelper.Plain(kind.Effect * (1 + 0.5 * views)));
        // A timed boost with no event yet shows 0 seconds.
        SetText(row, "时间", timed ? $"剩余:{Context.FindEvent(id)?.FinalTime ?? 0}秒" : "");
        SetText(row, "观看/文本", $"观看({views}/{GameHelper.Plain(kind.Limit)})");
    }

    private void Watch(string id)
    {
        if (!Context.CanWatchBoost(id)) return;
        // The reward handler is registered before the video is shown, so it is in place when the
        // reward comes. Nothing is applied on the click itself.
        Ad.SetRewardValue("", _ =>
        {
            Context.ApplyBoostReward(id);
            BuildLists();
        });
        Ad.ShowAd();
    }

    private UiColor Role(string role) => Palette().Resolve(role, UiColor.White);

    /// <summary>
    /// Uses the root's palette only if it defines "panel"; with no root, or a palette lacking that
    /// role, the game's palette is created instead.
    /// </summary>
    private UiPalette Palette()
    {
        var palette = Element.Root?.Palette;
        return palette != null && palette.TryGet("panel", out _) ? palette : GamePalette.Create();
    }

    private UiElement LoadTemplate(string name) => Layouts.Load(name, Palette());
}
