/*
 * Shows either the wider network or the player's friends in one list, rebuilt from Context
 * whenever a tab is pressed. ShowFriendList picks the row layout by tab and fills the common
 * texts; friend rows then get their income, while network rows go to ShowRequestState, which sets
 * texts and buttons by request status.
 */
using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Ui.Kit;

namespace Quorvel.Ui.Page;

/// <summary>The friends page.</summary>
public sealed class PageFriendController : ScreenBehaviour, IPage, IScreen
{
    public static string LayoutName => "好友面板";

    private const string ListPath = "列表/Viewport/Content";

    /// <summary>
    /// The two tabs use different row layouts, so each has its own template, loaded when its tab is
    /// first shown.
    /// </summary>
    private UiElement? _networkTemplate;
    private UiElement? _friendTemplate;

    public PageFriendController(ScreenServices screens) : base(screens) { }

    /// <summary>The tab on show: 1 the wider network, 2 the friends.</summary>
    public int ShowType { get; private set; } = 1;

    /// <summary>
    /// ShowType counts from 1 and the tab index from 0, hence the subtraction.
    /// </summary>
    public override (IReadOnlyList<UiElement?> Tabs, int Shown) TabStrip => (FindAll(["切换按钮/人脉圈", "切换按钮/我的好友"]), ShowType - 1);

    public void Initialize()
    {
        Context.PopFrm?.PopSmFirendFrm();
        BindButton("切换按钮/人脉圈", () => ShowFriendList(1));
        BindButton("切换按钮/我的好友", () => ShowFriendList(2));
        ShowFriendList(1);
    }

    public void ShowFriendList(int showType)
    {
        // Set before the content check, so TabStrip and the marked tab agree even when the list
        // can't be drawn.
        ShowType = showType;
        MarkTabs("切换按钮", showType == 1 ? "人脉圈" : "我的好友", Screens.Palette);
        var content = At(ListPath);
        if (content == null) return;
        DestroyChild(content);
        var template = showType == 1
            ? _networkTemplate ??= Layouts.Load("Rows/好友人脉行", Screens.Palette)
            : _friendTemplate ??= Layouts.Load("Rows/好友好友行", Screens.Palette);
        foreach (var friend in Context.GetFriendList(showType))
        {
            var row = UiElement.Instantiate(template, content, friend.Id ?? "");
            SetText(row, "名称", friend.Name);
            SetText(row, "登录时间", "上次登录:" + friend.Login.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
            SetText(row, "声望", "声望:" + GameHelper.Plain(friend.Repotation));
            if (showType == 2)
            {
                SetText(row, "状态", $"收益:{GameHelper.Plain(friend.Income)}/月");
                // Friend rows end here; the request buttons concern the network tab.
                continue;
            }
            ShowRequestState(row, friend.Status);
        }
    }

    private void ShowRequestState(UiElement row, int status)
    {
        var state = Find(row, "状态");
        // Statuses 2 and 5 replace the buttons with a text, and 3 swaps the request button for
        // refuse and accept. Other values leave the row as its template has it, which works
        // because rows are newly made on each showing.
        switch (status)
        {
            case 5:
            case 2:
                Find(row, "按钮区域")?.SetActive(false);
                state?.SetActive(true);
                ElementSetters.SetText(state, status == 5 ? "被拒绝" : "待通过");
                break;
            case 3:
                Find(row, "按钮区域/申请交友")?.SetActive(false);
                state?.SetActive(false);
                Find(row, "按钮区域/拒绝按钮")?.SetActive(true);
                Find(row, "按钮区域/同意按钮")?.SetActive(true);
                Bind(row, "按钮区域/同意按钮", () =>
                {
                    Context.Save();
                    Context.Toast("");
                });
                break;
        }
    }

}
