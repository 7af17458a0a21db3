using System.IO.Compression;
using System.Security.Cryptography;
using Quorvel.Core;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Model;

namespace Quorvel.Desktop.Tests;

/// <summary>The import in the real window: a large save is checked and loaded while the window draws on.</summary>
public class ImportWindowTests
{
    [DisplayFact]
    public void A_large_import_is_checked_and_loaded_while_the_window_keeps_drawing()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // A late life with a large staff: a save of about 13 MB whose check takes a while (a second or more).
        var record = new GameFileModel { Id = "large-import", Relive = 3, AgeSumDays = 360 * 40, EmployeeList = new() };
        for (var i = 0; i < 60_000; i++)
            record.EmployeeList.Add(new EmployeeModel { Id = "staff-" + i, Name = "员工" + i, Quality = 1 + i % 3, Level = i % 50, Position = 1 + i % 2, Profession = 1 + i % 9, Salary = 120 + i % 1000 });
        var save = MessagePackSaveSerializer.Instance.Serialize(record);
        File.WriteAllText(dir.File("large-save.txt"), Line(save) + "\n");

        var script = $"""
            wait 1
            press 开始界面/主要按钮/开始游戏
            wait 0.5
            press 弹出框/游戏介绍弹出框/面板/下一步
            press 弹出框/首页引导弹出框/面板/关闭
            key 0
            wait 0.3
            press 页面/系统面板/系统内容/存档与设置/导入按钮
            wait 0.3
            press 弹出框/导入存档弹出框/内容/输入框/存档文本
            type {dir.File("large-save.txt")}
            press 弹出框/导入存档弹出框/内容/按钮框/检查
            expect 弹出框/导入存档弹出框/内容/消息 正在检查…
            shot {dir.File("checking.png")}
            wait 15
            expect 弹出框/导入存档弹出框/内容/确认框/重生 重生：3次
            press 弹出框/导入存档弹出框/内容/确认框/确定
            expect 弹出框/导入存档弹出框/内容/消息 正在导入…
            shot {dir.File("importing.png")}
            wait 15
            press 开始界面/主要按钮/开始游戏
            wait 0.5
            expect 游戏主页/头部/头部信息/详情/转世/文本 重生:3
            quit
            """;
        File.WriteAllText(dir.File("import.txt"), script);

        var run = HostProcess.Run("--data-dir", data, "--script", dir.File("import.txt"));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        // Frames were drawn while the check and the load ran: each state was on screen for its shot.
        Assert.True(File.Exists(dir.File("checking.png")));
        Assert.True(File.Exists(dir.File("importing.png")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "backups"), "*before-import*"));
    }

    [DisplayFact]
    public void A_save_of_five_million_empty_employees_is_set_aside_and_the_window_continues_from_the_backup()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // Long enough for two saves, so the backup exists.
        var id = WindowPlay.FirstGame(dir, data, 6);
        var save = Path.Combine(data, GameSaveFile.SaveName);
        var hostile = new byte[5_000_030];
        // {"Id": "hostile", "EmployeeList": [5,000,000 × {}]}
        byte[] head = [0x82, 0xa2, (byte)'I', (byte)'d', 0xa7, .. "hostile"u8, 0xac, .. "EmployeeList"u8, 0xdd, 0x00, 0x4c, 0x4b, 0x40];
        head.CopyTo(hostile, 0);
        hostile.AsSpan(head.Length).Fill(0x80);
        File.WriteAllBytes(save, hostile[..(head.Length + 5_000_000)]);

        var run = WindowPlay.Play(dir, data, "second.txt", WindowPlay.StartAndPlay(2));

        Assert.Contains("EmployeeList holds 5,000,000 entries", run.Output);
        Assert.Equal(id, MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(save)).Id);
        Assert.True(new FileInfo(save).Length < 64 << 10);
        Assert.Equal(5_000_000 + head.Length, new FileInfo(Assert.Single(Directory.GetFiles(data, "gmrk_1.txt.damaged-*"))).Length);
    }

    // The export's own form, compressed fast: the game's export takes its time over the smallest line.
    private static string Line(byte[] save)
    {
        using var output = new MemoryStream();
        using (var brotli = new BrotliStream(output, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(save);
        var payload = output.ToArray();
        return SaveTransfer.Prefix + Convert.ToHexStringLower(SHA256.HashData(payload).AsSpan(0, 8)) + ":" + Convert.ToBase64String(payload);
    }
}
