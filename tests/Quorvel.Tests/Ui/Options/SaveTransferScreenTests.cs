using Quorvel.Core;
using Quorvel.Tests.Core;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Options;

public sealed class SaveTransferScreenTests : IDisposable
{
    private const string Group = UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath;
    private const string Pop = "弹出框/导入存档弹出框/";

    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-transfer-").FullName;
    private readonly UiScene _s;
    private readonly List<string> _clipboard = new();

    public SaveTransferScreenTests()
    {
        _s = UiScene.Create(storage: new FileSaveStorage(_dir)).StartPastGuides();
        _s.Root.ClipboardWriter = _clipboard.Add;
        _s.Open("系统");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private string Export()
    {
        _s.ClearToasts();
        _s.Press(Group + "导出按钮");
        return Assert.Single(_clipboard);
    }

    private void OpenImportWith(string text)
    {
        _s.Press(Group + "导入按钮");
        _s.Find(Pop + PopImportController.FieldPath).Input!.Value = text;
        _s.Press(Pop + "内容/按钮框/检查");
    }

    [Fact]
    public void Export_then_import_through_the_screens_gives_back_the_record_field_for_field()
    {
        var p = _s.Player;
        p.Jb = 123456789;
        p.Relive = 3;
        p.AgeSumDays = 360 * 25 + 17;
        _s.Context.Stats().GoldByMonth!.AddRange([1, 2, 3]);
        _s.Context.Commit();
        var exported = MessagePackSaveSerializer.Instance.Deserialize(MessagePackSaveSerializer.Instance.Serialize(p));

        var line = Export();

        var file = Assert.Single(Directory.GetFiles(_dir, SaveTransfer.ExportPrefix + "*.txt"));
        Assert.Equal(line, File.ReadAllText(file).Trim());
        Assert.Equal(Path.GetFileName(file), _s.Text("弹出框/导出结果弹出框/" + PopExportController.FileNamePath));
        _s.Press("弹出框/导出结果弹出框/标题区域/关闭按钮");

        // The game moves on; the import brings the exported moment back.
        p.Jb = 1;
        p.Relive = 9;
        _s.Context.Commit();
        _s.Root.Clipboard = () => line;
        _s.Press(Group + "导入按钮");
        _s.Press(Pop + "内容/按钮框/粘贴");
        _s.Press(Pop + "内容/按钮框/检查");

        Assert.True(_s.IsShown(Pop + PopImportController.ConfirmPath));
        Assert.Equal(("年龄：25岁", "金币：" + GameHelper.FormatNumberWithUnit(123456789), "重生：3次"),
            (_s.Text(Pop + "内容/确认框/年龄"), _s.Text(Pop + "内容/确认框/金币"), _s.Text(Pop + "内容/确认框/重生")));
        Assert.Equal(1, _s.Player.Jb);

        _s.Press(Pop + "内容/确认框/确定");
        _s.Frame();

        Assert.Contains(GameGlobalContext.ImportDone, _s.Toasts);
        Assert.True(_s.IsShown(GameApp.StartScreenName));
        Assert.False(_s.IsShown(GameApp.HomeName));
        Assert.Empty(_s.OpenPopups);
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "backups"), "*before-import*"));

        _s.StartGame();
        var loaded = _s.Player;
        Assert.True(_s.IsShown(GameApp.HomeName));
        Assert.False(_s.IsShown(UiScene.Pages + "系统面板"));
        // The import is stamped when it loads, so the time the line lay in a file pays nothing.
        exported.LastModifyTime = loaded.LastModifyTime;
        RecordGraph.AssertEqual(exported, loaded);
        Assert.Equal("金币:" + GameHelper.FormatNumberWithUnit(123456789), _s.Text("游戏主页/头部/头部信息/详情/金币/文本"));
    }

    public static TheoryData<string, string> RefusedLines()
    {
        var good = SaveTransfer.Export(TestGame.Create().Player);
        var body = good[(SaveTransfer.Prefix.Length + 17)..];
        var flipped = body[..10] + (body[10] == 'A' ? 'B' : 'A') + body[11..];
        return new()
        {
            { "", SaveTransfer.EmptyInput },
            { "   ", SaveTransfer.EmptyInput },
            { "{\"Jb\": 1e308, \"Relive\": 99}", SaveTransfer.BadFormat },
            { "QVL1:zz", SaveTransfer.BadFormat },
            { "QVL2:" + good[SaveTransfer.Prefix.Length..], SaveTransfer.BadFormat },
            { good[..(SaveTransfer.Prefix.Length + 17)] + flipped, SaveTransfer.BadChecksum },
            // Cut by whole Base64 quads, so what is left still decodes and only the checksum can tell.
            { good[..^8], SaveTransfer.BadChecksum },
            { good[..(SaveTransfer.Prefix.Length + 10)], SaveTransfer.BadFormat },
            { SaveTransfer.ExportBytes([1, 2, 3, 4, 5, 6, 7, 8]), SaveTransfer.Unreadable },
            { SaveTransfer.Prefix + new string('A', SaveTransfer.MaxTextLength), SaveTransfer.TooLarge },
            { "/nowhere/存档导出-20260101-000000.txt", SaveTransfer.FileMissing },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedLines))]
    public void A_damaged_truncated_oversized_or_foreign_line_changes_nothing_and_says_why(string text, string message)
    {
        _s.Player.Jb = 4242;
        _s.Context.Commit();
        var before = _s.Snapshot();

        OpenImportWith(text);

        Assert.Equal(message, _s.Text(Pop + PopImportController.MessagePath));
        Assert.False(_s.IsShown(Pop + PopImportController.ConfirmPath));
        Assert.Null(_s.Find(Pop).GetBehaviour<PopImportController>()!.Pending);
        Assert.Equal(before, _s.Snapshot());
        // The daily copy of an ordinary save may be there; no copy kept for an import is.
        var backups = Path.Combine(_dir, "backups");
        Assert.Empty(Directory.Exists(backups) ? Directory.GetFiles(backups, "gmrk_1-before-import-*") : []);
        Assert.Equal(["导入存档弹出框"], _s.OpenPopups);
        Assert.True(_s.IsShown(UiScene.Pages + "系统面板"));
    }

    [Fact]
    public void An_oversized_paste_reads_as_too_large_not_as_damaged()
    {
        var before = _s.Snapshot();
        _s.Root.Clipboard = () => SaveTransfer.Prefix + new string('A', SaveTransfer.MaxTextLength + 100);
        _s.Press(Group + "导入按钮");
        _s.Press(Pop + "内容/按钮框/粘贴");
        _s.Press(Pop + "内容/按钮框/检查");

        Assert.Equal(SaveTransfer.TooLarge, _s.Text(Pop + PopImportController.MessagePath));
        Assert.Equal(before, _s.Snapshot());
    }

    [Fact]
    public void Cancelling_the_confirmation_or_closing_keeps_the_game()
    {
        var line = Export();
        _s.Player.Jb = 777;
        _s.Context.Commit();
        var before = _s.Snapshot();

        OpenImportWith(line);
        Assert.True(_s.IsShown(Pop + PopImportController.ConfirmPath));
        _s.Press(Pop + "内容/确认框/取消");
        Assert.False(_s.IsShown(Pop + PopImportController.ConfirmPath));

        _s.Press(Pop + "内容/按钮框/检查");
        _s.Press(Pop + "标题区域/关闭按钮");

        Assert.Equal(before, _s.Snapshot());
        Assert.Equal(777, _s.Player.Jb);
        Assert.True(_s.IsShown(GameApp.HomeName));
    }

    [Fact]
    public void An_import_by_file_path_is_read_the_same_way()
    {
        Export();
        var file = Assert.Single(Directory.GetFiles(_dir, SaveTransfer.ExportPrefix + "*.txt"));
        OpenImportWith("  " + file + "  ");
        Assert.True(_s.IsShown(Pop + PopImportController.ConfirmPath));
    }
}
