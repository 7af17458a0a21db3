/*
 * Plays export and import of a save through the system page's buttons and pop-ups, against real
 * files in a temporary folder. Export yields a line on a captured clipboard; OpenImportWith puts a
 * text into the import field and presses check, and Settle runs frames until the background work
 * has answered. A good line leads to a confirmation, and only confirming replaces the game and
 * returns to the start screen. Refused, cancelled or abandoned imports are compared with a
 * snapshot taken beforehand to show that nothing changed.
 */
using Quorvel.Core;
using Quorvel.Model;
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

    /// <summary>
    /// xUnit makes a new instance for each test, so the folder, scene and clipboard list below are
    /// not shared between tests and file counts start from nothing.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-transfer-").FullName;
    private readonly UiScene _s;
    private readonly List<string> _clipboard = new();

    public SaveTransferScreenTests()
    {
        _s = UiScene.Create(storage: new FileSaveStorage(_dir)).StartPastGuides();
        // Copied text goes into a list instead of the system clipboard, so a test can see both
        // what was copied and how often.
        _s.Root.ClipboardWriter = _clipboard.Add;
        _s.Open("系统");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Presses the export button and returns the copied line. The list is not emptied, so Single
    /// allows one export per test; a second call would fail on two entries.
    /// </summary>
    private string Export()
    {
        _s.ClearToasts();
        _s.Press(Group + "导出按钮");
        return Assert.Single(_clipboard);
    }

    /// <summary>
    /// Writes straight into the field, bypassing the paste button, and returns once the check has
    /// answered, with either a message or the confirmation on show.
    /// </summary>
    private void OpenImportWith(string text)
    {
        _s.Press(Group + "导入按钮");
        _s.Find(Pop + PopImportController.FieldPath).Input!.Value = text;
        _s.Press(Pop + "内容/按钮框/检查");
        Settle();
    }

    private PopImportController Popup => _s.Find(Pop).GetBehaviour<PopImportController>()!;

    /// <summary>Runs frames until the check or the load that runs beside the frames has come back.</summary>
    private void Settle()
    {
        // Both steps are needed: the sleep gives the background thread time, and the frame lets
        // the scene take up the answer. At 1 ms or more a round, 10,000 rounds wait at least ten
        // seconds before the assertion below reports a hang.
        for (var i = 0; i < 10_000 && Popup.IsBusy; i++)
        {
            Thread.Sleep(1);
            _s.Frame();
        }
        Assert.False(Popup.IsBusy, "the import pop-up never came back");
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
        // Serializing and reading back makes a separate copy; p itself is changed further down, so
        // keeping only the reference would compare the import with the altered record.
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
        // Sets what the paste button will read; the writer captured in the constructor does not
        // feed it.
        _s.Root.Clipboard = () => line;
        _s.Press(Group + "导入按钮");
        _s.Press(Pop + "内容/按钮框/粘贴");
        _s.Press(Pop + "内容/按钮框/检查");
        Settle();

        // The confirmation describes the line, not the running game: 360 * 25 + 17 days is 25 full
        // years of 360 days, and the gold and 3 rebirths are the exported ones.
        Assert.True(_s.IsShown(Pop + PopImportController.ConfirmPath));
        Assert.Equal(("年龄：25岁", "金币：" + GameHelper.FormatNumberWithUnit(123456789), "重生：3次"),
            (_s.Text(Pop + "内容/确认框/年龄"), _s.Text(Pop + "内容/确认框/金币"), _s.Text(Pop + "内容/确认框/重生")));
        // Checking alone must not load anything, so the gold is still the 1 set after the export.
        Assert.Equal(1, _s.Player.Jb);

        _s.Press(Pop + "内容/确认框/确定");
        Settle();
        _s.Frame();

        Assert.Contains(GameGlobalContext.ImportDone, _s.Toasts);
        Assert.True(_s.IsShown(GameApp.StartScreenName));
        Assert.False(_s.IsShown(GameApp.HomeName));
        Assert.Empty(_s.OpenPopups);
        // One copy of the replaced game must be kept, made by the import itself.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "backups"), "*before-import*"));

        // The import ends on the start screen, so the game has to be started before the loaded
        // record can be seen at play.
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
        // The body starts 17 characters after the prefix. Rows that damage only the body keep
        // those 17 as they were.
        var body = good[(SaveTransfer.Prefix.Length + 17)..];
        // Swaps one character for another valid Base64 one, A for B or anything else for A. The
        // length and alphabet stay right, so only the checksum can give the change away.
        var flipped = body[..10] + (body[10] == 'A' ? 'B' : 'A') + body[11..];
        // Pairs each bad input with the constant it must be answered with. The oversized row
        // exceeds the limit by just the prefix's length, and cutting 8 characters removes two
        // whole quads while cutting 3 leaves a broken one.
        return new()
        {
            { "", SaveTransfer.EmptyInput },
            { "   ", SaveTransfer.EmptyInput },
            { "{\"Jb\": 1e308, \"Relive\": 99}", SaveTransfer.BadFormat },
            { "QVL1:zz", SaveTransfer.BadFormat },
            { "QVL1:0123", SaveTransfer.Incomplete },
            { "QVL2:" + good[SaveTransfer.Prefix.Length..], SaveTransfer.BadFormat },
            { good[..(SaveTransfer.Prefix.Length + 17)] + flipped, SaveTransfer.BadChecksum },
            // Cut by whole Base64 quads, so what is left still decodes: the stream stopping early tells.
            { good[..^8], SaveTransfer.Incomplete },
            { good[..^3], SaveTransfer.Incomplete },
            { good[..(SaveTransfer.Prefix.Length + 10)], SaveTransfer.Incomplete },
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
        // Committed first, so that the snapshot holds the 4242 and a later difference can only
        // come from the import.
        _s.Context.Commit();
        var before = _s.Snapshot();

        OpenImportWith(text);

        Assert.Equal(message, _s.Text(Pop + PopImportController.MessagePath));
        Assert.False(_s.IsShown(Pop + PopImportController.ConfirmPath));
        // With no record pending there is nothing a later confirmation could load.
        Assert.Null(_s.Find(Pop).GetBehaviour<PopImportController>()!.Pending);
        Assert.Equal(before, _s.Snapshot());
        // The daily copy of an ordinary save may be there; no copy kept for an import is.
        var backups = Path.Combine(_dir, "backups");
        // The folder may not exist at all, and GetFiles would throw then, so its absence counts as
        // no backup.
        Assert.Empty(Directory.Exists(backups) ? Directory.GetFiles(backups, "gmrk_1-before-import-*") : []);
        Assert.Equal(["导入存档弹出框"], _s.OpenPopups);
        Assert.True(_s.IsShown(UiScene.Pages + "系统面板"));
    }

    [Fact]
    public void An_oversized_paste_reads_as_too_large_not_as_damaged()
    {
        var before = _s.Snapshot();
        // Goes through the paste button, unlike the row in RefusedLines that sets the field
        // directly, so a text shortened on its way into the field would show up as a different
        // message.
        _s.Root.Clipboard = () => SaveTransfer.Prefix + new string('A', SaveTransfer.MaxTextLength + 100);
        _s.Press(Group + "导入按钮");
        _s.Press(Pop + "内容/按钮框/粘贴");
        _s.Press(Pop + "内容/按钮框/检查");
        Settle();

        Assert.Equal(SaveTransfer.TooLarge, _s.Text(Pop + PopImportController.MessagePath));
        Assert.Equal(before, _s.Snapshot());
    }

    [Fact]
    public void Cancelling_the_confirmation_or_closing_keeps_the_game()
    {
        var line = Export();
        // The gold is changed after the export, so the line and the game differ and an unwanted
        // import would show.
        _s.Player.Jb = 777;
        _s.Context.Commit();
        var before = _s.Snapshot();

        OpenImportWith(line);
        Assert.True(_s.IsShown(Pop + PopImportController.ConfirmPath));
        _s.Press(Pop + "内容/确认框/取消");
        Assert.False(_s.IsShown(Pop + PopImportController.ConfirmPath));

        // The text is still in the field after cancelling, so the same line can be checked again;
        // this time the pop-up is closed with the confirmation open.
        _s.Press(Pop + "内容/按钮框/检查");
        Settle();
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
        // The added spaces show that a path is accepted with blanks around it.
        OpenImportWith("  " + file + "  ");
        Assert.True(_s.IsShown(Pop + PopImportController.ConfirmPath));
    }

    /// <summary>A record with many employees: a save of a few megabytes whose check takes a while.</summary>
    private static string LargeLine(int employees)
    {
        var record = TestGame.Create().Player;
        for (var i = 0; i < employees; i++)
            record.EmployeeList!.Add(new EmployeeModel { Id = "staff-" + i, Name = "员工" + i, Quality = 1 + i % 3, Level = i % 50, Position = 1 + i % 2, Profession = 1 + i % 9, Salary = 120 + i % 1000, IsOwn = i % 7 == 0 });
        // A value that a fresh record does not have, so the tests can tell by 重生：4次 that this line
        // was the one read.
        record.Relive = 4;
        return SaveTransfer.Export(record);
    }

    [Fact]
    public void The_check_and_the_load_run_beside_the_frames_with_their_state_on_show()
    {
        var line = LargeLine(30_000);
        _s.Player.Jb = 4242;
        _s.Context.Commit();
        var before = _s.Snapshot();
        _s.Press(Group + "导入按钮");
        _s.Find(Pop + PopImportController.FieldPath).Input!.Value = line;

        // The counter covers the current thread only, so work handed to another thread is not
        // counted. The limit below is 1 << 20, or 1,048,576 bytes.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _s.Press(Pop + "内容/按钮框/检查");
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // The press only starts the check: reading a 6 MB save would allocate far more than this on the frame thread.
        Assert.True(allocated < 1 << 20, $"the press allocated {allocated:N0} bytes");
        Assert.True(Popup.IsBusy);
        Assert.Equal(PopImportController.Checking, _s.Text(Pop + PopImportController.MessagePath));
        Assert.False(_s.IsShown(Pop + PopImportController.ConfirmPath));
        // Frames go on meanwhile, and a second press waits for the first.
        _s.Frame();
        _s.Press(Pop + "内容/按钮框/检查");
        _s.Frame();
        Settle();

        Assert.Equal("重生：4次", _s.Text(Pop + "内容/确认框/重生"));
        Assert.Equal(before, _s.Snapshot());

        _s.Press(Pop + "内容/确认框/确定");

        Assert.True(Popup.IsBusy);
        Assert.Equal(PopImportController.Importing, _s.Text(Pop + PopImportController.MessagePath));
        // The day clock (and its saves) wait for the import; the game in play is untouched until it is done.
        Assert.Equal(0, _s.Context.State);
        Assert.Equal(4242, _s.Player.Jb);
        Assert.Equal(before, _s.Snapshot());
        Settle();
        _s.Frame();

        Assert.Contains(GameGlobalContext.ImportDone, _s.Toasts);
        Assert.True(_s.IsShown(GameApp.StartScreenName));
        // Both values come from LargeLine, so the whole list arrived and not only the head of the
        // record.
        Assert.Equal(4, _s.Player.Relive);
        Assert.Equal(30_000, _s.Player.EmployeeList!.Count);
    }

    [Fact]
    public void A_check_that_comes_back_after_the_pop_up_was_closed_shows_nothing()
    {
        var line = LargeLine(30_000);
        // Opens the pop-up with a quick empty check, whose refusal leaves a message that must be
        // gone by the end.
        OpenImportWith("");
        _s.Find(Pop + PopImportController.FieldPath).Input!.Value = line;
        _s.Press(Pop + "内容/按钮框/检查");
        // Closes while the large check may still be running, then opens the pop-up again at once:
        // the old answer must not land in the new visit.
        _s.Press(Pop + "标题区域/关闭按钮");
        _s.Press(Group + "导入按钮");
        Settle();
        // Give a late answer every chance to arrive.
        for (var i = 0; i < 200; i++)
        {
            Thread.Sleep(5);
            _s.Frame();
        }

        Assert.False(_s.IsShown(Pop + PopImportController.ConfirmPath));
        Assert.Equal("", _s.Text(Pop + PopImportController.MessagePath));
        Assert.Null(Popup.Pending);
    }

    /// <summary>Each refusal says what is wrong, what to do, and that the game was not touched, in these words.</summary>
    public static TheoryData<string, string> RefusalTexts()
    {
        var good = SaveTransfer.Export(TestGame.Create().Player);
        // Same split as in RefusedLines: the first 17 characters after the prefix stay whole, so
        // the altered row fails on its checksum and not on its form.
        var body = good[(SaveTransfer.Prefix.Length + 17)..];
        return new()
        {
            { "", "输入框是空的：请粘贴导出的存档文本，或输入存档文件的路径。当前进度没有改变" },
            { "随便写的字", "这不是导出的存档文本：请复制导出时得到的整段文本（以 QVL1: 开头）。当前进度没有改变" },
            { good[..(good.Length / 2)], "存档文本不完整，像是只复制了一部分：请重新复制整段文本再导入。当前进度没有改变" },
            { good[..(SaveTransfer.Prefix.Length + 17)] + body[..20] + (body[20] == 'Q' ? 'R' : 'Q') + body[21..], "存档文本被改动过，校验不符：请重新复制原始的导出文本，不要修改其中的字符。当前进度没有改变" },
            { SaveTransfer.Prefix + new string('A', SaveTransfer.MaxTextLength), "存档文本过大，不是本游戏导出的存档：请导入游戏自己导出的文本。当前进度没有改变" },
            { SaveTransfer.ExportBytes([1, 2, 3]), "这段文本校验无误，但不是本游戏能读的存档：请换一份由游戏导出的存档。当前进度没有改变" },
            { SaveTransfer.ExportBytes(Quorvel.Tests.Reliability.HostileRecordTests.RecordWithList("PlayerAttrList", 1_001, [0x81, 0xa4, (byte)'S', (byte)'o', (byte)'r', (byte)'t', 0x01])), "存档里的内容超出了游戏能产生的范围（列表过长或大多是空条目）：请换一份由游戏导出的存档。当前进度没有改变" },
            { "/nowhere/quorvel-save-20260101-000000.txt", "找不到这个存档文件：请检查路径，或打开文件复制其中的文本粘贴进来。当前进度没有改变" },
            { "/", "这不是存档文件（是文件夹或空文件）：请给出导出的 .txt 存档文件。当前进度没有改变" },
        };
    }

    /// <summary>
    /// The expected sentences are written out in full, where RefusedLines compares with the
    /// constants, so a changed wording fails here even if the code and its constant still agree.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusalTexts))]
    public void Every_refusal_says_what_is_wrong_what_to_do_and_that_nothing_changed(string text, string shown)
    {
        var before = _s.Snapshot();

        OpenImportWith(text);

        Assert.Equal(shown, _s.Text(Pop + PopImportController.MessagePath));
        Assert.Equal(before, _s.Snapshot());
        // Three lines at most fit the message's box; the layout wraps them there.
        Assert.True(shown.Length <= 3 * 24, shown);
    }

    [Fact]
    public void The_confirmation_names_the_backup_folder_in_chinese()
    {
        // Needs a line that passes the check, since the reminder belongs to the confirmation.
        OpenImportWith(Export());

        var reminder = _s.Text(Pop + "内容/确认框/提醒");
        Assert.Equal("当前进度会先备份到存档文件夹里的“备份”文件夹，导入后回到开始界面", reminder);
        Assert.DoesNotContain("backups", reminder, StringComparison.Ordinal);
    }
}
