/*
 * Walks from the start screen through the guides, the home menu and the settings, printing the
 * focus scope, focused element and focus candidates at each stop. It asserts nothing, so it fails
 * only when a step throws.
 */
using Quorvel.Core;
using Quorvel.Tests.Support;
using Quorvel.Ui.Kit;
using Xunit.Abstractions;
namespace Quorvel.Tests.Ui.Shell;
public class ZzExplore(ITestOutputHelper o)
{
    void Dump(UiScene s, string what)
    {
        o.WriteLine("== " + what + " scope=" + s.Root.ActiveFocusScope.Name + " focus=" + s.Root.Focused?.Path);
        // Cuts the first seven characters, the length of the root prefix, from each path.
        foreach (var e in s.Root.FocusCandidates()) o.WriteLine("  " + e.Path["Canvas/".Length..] + "  " + e.Bounds);
    }
    [Fact]
    public void Explore()
    {
        var s = UiScene.Create(catalogues: new EmbeddedCatalogueSource());
        Dump(s, "start");
        s.StartGame();
        Dump(s, "guide");
        s.Press("弹出框/游戏介绍弹出框/面板/下一步");
        s.Press("弹出框/首页引导弹出框/面板/关闭");
        Dump(s, "home");
        foreach (var m in new[]{"属性","背包","商城","任务","雇员","理财","奇遇","系统"}) {
            s.Press("游戏主页/底部菜单栏/" + m); s.Frame();
            Dump(s, m);
            // Closes pop-ups from the top down until none is left, so the next dump shows the page
            // beneath.
            while (s.App.PopFrm!.Topmost is {} t) { s.App.PopFrm.Close(t); }
            Dump(s, m + " page");
        }
        s.Press("页面/系统面板/系统内容/存档与设置/设置按钮"); s.Frame();
        Dump(s, "settings");
    }
}
