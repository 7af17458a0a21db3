using System.Diagnostics;
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Clicks as the window system delivers them, from outside the game with xdotool: a press and
/// its release back to back, and several such clicks inside one poll of the window.
/// </summary>
// The pointer of the whole display is moved and clicked.
[Collection(AloneCollection.Name)]
public class QuickClickWindowTests
{
    // Canvas places from the layouts; at the 540 × 960 window of a 1280 × 1024 display a canvas
    // unit is a pixel. 开始游戏 is the first of 主要按钮 (box 120, 500; 300 × 68); the shop's first
    // row (金币礼包) is 296 units down and its price button spans 352–504 × 306–350.
    private const int StartX = 270, StartY = 534;
    private const int PriceX = 428, PriceY = 328;

    [DisplayFact]
    public void Back_to_back_clicks_start_the_game_and_five_in_one_burst_buy_five_gold_packs()
    {
        using var dir = new TempFolder();
        var ready = dir.File("ready.png");
        var inShop = dir.File("shop.png");
        var script = dir.File("play.txt");
        File.WriteAllText(script, string.Join('\n',
            "wait 1",
            $"shot {ready}",
            // The test clicks 开始游戏 while this runs (a loaded machine may take a while to).
            "wait 8",
            "expect 游戏主页/头部/头部信息/详情/钻石/文本 钻石:500",
            "key Escape",
            "key Escape",
            "key 4",
            "wait 0.5",
            "expect 页面/商城面板/商品区域/内容/Viewport/Content/4001/名称/文本 金币礼包",
            $"shot {inShop}",
            // Five clicks on the price meanwhile.
            "wait 8",
            "expect 页面/商城面板/商品区域/内容/Viewport/Content/4001/限购 限购(5/5)",
            "expect 游戏主页/头部/头部信息/详情/钻石/文本 钻石:450",
            "quit",
            ""));

        using var game = HostProcess.Start("--data-dir", dir.File("data"), "--script", script);
        var window = WindowOf(game, ready);
        Xdo("windowraise", window);
        Xdo("mousemove", "--window", window, StartX.ToString(), StartY.ToString());
        Xdo("click", "1");

        WaitFor(inShop, game);
        Xdo("mousemove", "--window", window, PriceX.ToString(), PriceY.ToString());
        // A millisecond apart: the five presses and releases reach the window within one poll.
        Xdo("click", "--repeat", "5", "--delay", "1", "1");

        var run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
    }

    private static string WindowOf(HostProcess.Running game, string ready)
    {
        WaitFor(ready, game);
        var found = Xdo("search", "--pid", game.Pid.ToString(), "--name", "^Quorvel$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(found.Length > 0, "the game's window was not found");
        return found[0].Trim();
    }

    private static void WaitFor(string file, HostProcess.Running game)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(file))
        {
            Assert.False(game.HasExited, $"the game ended early:\n{game.Output}");
            Assert.True(clock.Elapsed < HostProcess.Deadline, $"no {Path.GetFileName(file)} in time:\n{game.Output}");
            Thread.Sleep(50);
        }
    }

    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xdotool is needed to click the real window (apt-get install xdotool)");
            throw;
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEnd();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
            return output;
        }
    }
}
